/*
 * Checks that the tournament's content is enough for a draw and that its opponents are complete.
 * The first test loads TournamentData, counts the templates by tier and then generates
 * tournaments, looking up the drawn kinds among those templates. The theory takes its cases from
 * the Personalities file list and compares an opponent's abilities with the spell templates.
 */
namespace Kelvaro.Tests.Content;

/// <summary>
/// The tournament's own content, read on a host of the game's content alone: the test content holds an
/// opponent of a kind the game has, which would stand in for the game's one.
/// </summary>
public class TournamentContentTests
{
    public static TheoryData<string> Personalities()
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(BattleFixture.ContentRoot, TournamentData.PERSONALITIES_FOLDER), "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            names.Add(Path.GetFileNameWithoutExtension(file));
        }
        return names;
    }

    [Fact]
    public void The_game_content_offers_what_a_whole_draw_takes_and_every_entry_it_draws_has_a_template()
    {
        BattleFixture.CreateHost(testContent: false);
        TournamentData.Load();
        var templates = TournamentData.data!.personalities;
        // Counts named opponents of one tier; fillers are counted apart, by key.
        int Named(Personality.Tier tier) => templates.Values.Count(personality => TournamentData.IsNamedOpponent(personality.type) && personality.tier == tier);

        // The minimums add up to 2 + 4 + 2 = 8 named opponents, with 7 fillers beside them.
        Assert.True(Named(Personality.Tier.TOP) >= 2, "TOP opponents: " + Named(Personality.Tier.TOP));
        Assert.True(Named(Personality.Tier.MID) >= 4, "MID opponents: " + Named(Personality.Tier.MID));
        Assert.True(Named(Personality.Tier.BOTTOM) >= 2, "BOTTOM opponents: " + Named(Personality.Tier.BOTTOM));
        Assert.True(templates.Keys.Count(TournamentData.IsFiller) >= 7, "fillers: " + templates.Keys.Count(TournamentData.IsFiller));
        // A kind name the record does not know reads as FILLER, so FILLER itself has a template.
        Assert.True(templates.ContainsKey(Personality.Type.FILLER));
        Assert.True(templates.ContainsKey(Personality.Type.PLAYER));
        Assert.True(TournamentData.data.levels.Count >= TournamentData.NUM_ROUNDS, "levels: " + TournamentData.data.levels.Count);
        // Several draws are made, so that a kind picked only in some of them has more chances to
        // show up without a template.
        for (var draw = 0; draw < 8; draw++)
        {
            TournamentData.GenerateTournament();
            Assert.All(TournamentData.tournamentTree.SelectMany(level => level), kind => Assert.True(templates.ContainsKey(kind), kind + " has no template"));
        }
        // Has to follow the draws, whose log it reads. The phrase is matched word for word, so a
        // change to the logged message has to be made here too.
        Assert.DoesNotContain(Debug.Entries, entry => entry.Message.Contains("a full draw wants", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Personalities))]
    public void Every_opponent_has_a_display_name_and_a_spell_template_for_each_ability(string name)
    {
        BattleFixture.CreateHost(testContent: false);
        var personality = Resources.Load<Personality>(TournamentData.PERSONALITIES_FOLDER + "/" + name);
        var spells = Resources.LoadAll<Spell>("Spells").Select(spell => spell.item).ToHashSet();

        Assert.True(personality, "no Personality component");
        Assert.NotEqual("", personality!.name);
        // An opponent without abilities passes, as nothing is left to look up.
        var missing = personality.specialAbilities.Select(ability => ability.spell).Where(item => !spells.Contains(item)).ToList();
        Assert.True(missing.Count == 0, "no spell template for " + string.Join(", ", missing));
    }
}
