/*
 * Checks each campaign level by setting the stored progress to just before and just after its win,
 * taking the kinds that differ as opened, and searching the win message for each kind's word. The
 * progress lives in static CampaignData fields that the lock tests read, so OpenWith must return a
 * finished list before it is called again. Mismatches are gathered over all levels and languages
 * and reported by one assertion.
 */
namespace Kelvaro.Tests.Content;

/// <summary>A campaign level's win message tells the player what that win opens, in every language of the terms.</summary>
public class WinMessageTests
{
    /// <summary>The kinds campaign progress locks, the lock test, and the word naming the kind by language.</summary>
    private static readonly (string Kind, Func<bool> IsOpen, Dictionary<string, string> Words)[] LockedKinds =
    {
        ("archers", CampaignData.CanUseArcherOfLevel, new() { ["English"] = "archers", ["French"] = "archers" }),
        ("spearmen", CampaignData.CanUseRidizozaOfLevel, new() { ["English"] = "spearmen", ["French"] = "lanciers" }),
        ("mages", CampaignData.CanUserarevudaOfLevel, new() { ["English"] = "mages", ["French"] = "mages" }),
        ("giants", CampaignData.CanUseGiantOfLevel, new() { ["English"] = "giants", ["French"] = "géants" }),
    };

    [Fact]
    public void Every_campaign_win_message_names_the_kinds_its_win_opens_and_no_other()
    {
        BattleFixture.CreateHost();
        var terms = Resources.Load<LocalizationTable>(GameTerms.TERMS_PATH)!;
        var wrong = new List<string>();
        for (var level = 1; level <= CampaignData.NUMBER_OF_LEVELS; level++)
        {
            // For level 1 this stores level 1 and the next call level 2; a kind open in both is
            // not news and drops out.
            var before = OpenWith(finished: level - 1);
            var opened = OpenWith(finished: level).Except(before).ToList();
            var message = Resources.Load<Level>("Levels/Level" + level)!.winMessage;
            foreach (var language in terms.Languages)
            {
                var text = terms.GetText(message, terms.IndexOfLanguage(language));
                // Both lists keep the order of LockedKinds, so SequenceEqual compares them as
                // sets. A language of the terms without a word in that table throws here.
                var named = LockedKinds
                    .Where(kind => text.Contains(kind.Words[language], StringComparison.OrdinalIgnoreCase))
                    .Select(kind => kind.Kind)
                    .ToList();
                if (!named.SequenceEqual(opened))
                {
                    wrong.Add($"Level{level} opens [{string.Join(", ", opened)}]; its {language} \"{text}\" names [{string.Join(", ", named)}]");
                }
            }
        }
        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    /// <summary>The locked kinds open once the first stored campaign has finished so many levels.</summary>
    private static List<string> OpenWith(int finished)
    {
        CampaignData.SetSaveSlot(0);
        // The last win has no next level: finishing the last two counts stores the same level, and
        // only the finished flag tells them apart.
        CampaignData.level = Math.Min(finished + 1, CampaignData.NUMBER_OF_LEVELS);
        CampaignData.isCampaignFinished = finished == CampaignData.NUMBER_OF_LEVELS;
        CampaignData.Save();
        return LockedKinds.Where(kind => kind.IsOpen()).Select(kind => kind.Kind).ToList();
    }
}
