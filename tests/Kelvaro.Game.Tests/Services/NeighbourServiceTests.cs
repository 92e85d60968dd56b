/*
 * Checks rules of the stores around the battle: skins, tournament, shop, achievements, star
 * chests, analytics and campaign. The stores are static, so nearly every test creates a host
 * first, then sets or calls a store and reads the result back from it, from the debug log or from
 * a recording analytics service. Only the skin-name test needs no host, as it works on a single
 * object.
 */
namespace Kelvaro.Tests.Services;


public class NeighbourServiceTests
{
    /// <summary>
    /// Skin has its own GetType, which returns text. "zazedazavoLeafGreen" is cut at the L and only
    /// that letter is lowered, giving "leafGreen"; "Purple" has its capital at the start and keeps
    /// its whole length; "default" has no capital and comes back whole.
    /// </summary>
    [Theory]
    [InlineData("minerIce", "ice")]
    [InlineData("zazedazavoLeafGreen", "leafGreen")]
    [InlineData("Purple", "purple")]
    [InlineData("default", "default")]
    public void A_skins_family_word_starts_at_its_first_capital(string skinName, string expected) =>
        Assert.Equal(expected, new Skin { name = skinName }.GetType());

    /// <summary>
    /// Both kinds must return the very same None object, and an attachment lookup for a giant gives
    /// null even with a miner skin's name.
    /// </summary>
    [Fact]
    public void Kinds_without_skin_assets_wear_the_one_placeholder()
    {
        BattleFixture.CreateHost();

        Assert.Same(SkinData.None, SkinData.GetCurrentSkin(Unit.Type.GIANT));
        Assert.Same(SkinData.None, SkinData.GetCurrentSkin(Unit.Type.BARRICADE));
        Assert.False(SkinData.None.hasLifeSteal);
        Assert.Null(SkinData.GetAttachment(Skin.SkinableUnit.GIANT, "minerIce", "helm", 1));
    }

    /// <summary>
    /// A name outside the known avatars, or an empty one, falls back to NONE instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Miner", TournamentData.AvatarType.MINER)]
    [InlineData("Zazarodu", TournamentData.AvatarType.ZAZARODU)]
    [InlineData("Giant", TournamentData.AvatarType.GIANT)]
    [InlineData("Archer", TournamentData.AvatarType.NONE)]
    [InlineData("", TournamentData.AvatarType.NONE)]
    public void The_avatar_is_read_from_its_stored_name(string stored, TournamentData.AvatarType expected)
    {
        BattleFixture.CreateHost();
        TournamentData.avatar = stored;
        Assert.Equal(expected, TournamentData.GetAvatarType());
    }

    [Fact]
    public void Rounds_progress_down_to_a_won_final_and_never_below_minus_one()
    {
        BattleFixture.CreateHost();
        // Read first: a store that has not read its record reads it before a change, and a folder without one draws a bracket at tier 4.
        TournamentData.Load();
        TournamentData.tier = 1;

        // From tier 1 the first step wins the tournament. Counting one tier a call, the steps go
        // to 0 and -1, and the third must stay at -1 where plain subtraction would give -2.
        TournamentData.ProgressToNextRound();
        Assert.True(TournamentData.HasWonTournament());
        Assert.True(Debug.Contains("Progress to next round: 1"));
        TournamentData.ProgressToNextRound();
        TournamentData.ProgressToNextRound();
        Assert.Equal(-1, TournamentData.tier);
    }

    [Fact]
    public void Gem_rewards_stay_within_the_catalogue_and_are_halved_in_the_endless_slot()
    {
        BattleFixture.CreateHost();
        var rewards = new List<int>();
        for (var i = 0; i < 200; i++)
        {
            rewards.Add(ShopData.GenerateGems(0, 0));
        }
        Assert.InRange(rewards.Min(), 2, 10);
        Assert.InRange(rewards.Max(), 2, 10);
        // GenerateGems pays the wallet itself as well as returning the amount, so on a fresh host
        // the 200 results add up to the balance.
        Assert.Equal(rewards.Sum(), ShopData.gems.Value);

        // Halving the 2 to 10 range gives 1 to 5, so even the smallest reward still pays a gem.
        CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
        for (var i = 0; i < 200; i++)
        {
            Assert.InRange(ShopData.GenerateGems(0, 0), 1, 5);
        }
    }

    [Fact]
    public void An_item_is_consumed_only_while_one_is_owned()
    {
        BattleFixture.CreateHost();

        Assert.False(ShopData.ConsumeItem(ShopData.Item.ZAZEDAZAVO_RAGE));
        ShopData.GiveItem(ShopData.Item.ZAZEDAZAVO_RAGE, 1);
        Assert.True(ShopData.ConsumeItem(ShopData.Item.ZAZEDAZAVO_RAGE));
        Assert.Equal(0, ShopData.GetNumberOfItemInInventory(ShopData.Item.ZAZEDAZAVO_RAGE));
        // The only one owned is used up, so the second try is refused like the one made before any
        // was given.
        Assert.False(ShopData.ConsumeItem(ShopData.Item.ZAZEDAZAVO_RAGE));
    }

    [Fact]
    public void An_achievement_is_recorded_and_logged_once()
    {
        BattleFixture.CreateHost();

        AchievementsData.Unlock(AchievementsData.AchievementType.PHALANX);
        AchievementsData.Unlock(AchievementsData.AchievementType.PHALANX);

        Assert.True(AchievementsData.IsUnlocked(AchievementsData.AchievementType.PHALANX));
        // The second Unlock of the same achievement must add no log line.
        Assert.Single(Debug.Entries, entry => entry.Message == "Unlock: PHALANX");
    }

    [Fact]
    public void Every_twenty_stars_make_a_chest_and_each_award_is_reported()
    {
        BattleFixture.CreateHost();
        var analytics = new RecordingAnalytics();
        KelvaroAnalytics.Service = analytics;

        for (var i = 0; i < 7; i++)
        {
            // Seven awards of 3 stars make 21: one chest of 20 and 1 star left over.
            LootBoxData.AwardStars(LootBoxData.STARS_FOR_CAMPAIGN);
        }

        Assert.Equal(1, LootBoxData.GetNumberOfStarChestsToCollect());
        Assert.Equal(1, LootBoxData.GetCurrentStars());
        // The award that completes the chest is reported like the other six.
        Assert.Equal(7, analytics.Events.Count(name => name == "Award Stars"));
        Assert.Equal(3, analytics.Data[0]!["stars"]);
    }

    [Fact]
    public void Analytics_sends_nothing_without_an_event_name_and_logs_a_refused_event()
    {
        BattleFixture.CreateHost();
        var analytics = new RecordingAnalytics { Result = AnalyticsResult.TooManyRequests };
        KelvaroAnalytics.Service = analytics;

        // The null name stops the call before the service, so the refusing result set above plays
        // no part yet.
        KelvaroAnalytics.ReportEvent(null, "game-services-id", 3);
        Assert.Empty(analytics.Events);

        KelvaroAnalytics.ReportEvent("Play Classic");
        Assert.True(Debug.Contains("Analytics fail: Play Classic - TooManyRequests"));

        // A named increment still carries its data.
        KelvaroAnalytics.ReportEvent("Gems Spent", null, 5);
        // "Play Classic" is in the list although its result was a refusal: the service received
        // it, and only the log tells of the failure.
        Assert.Equal(new[] { "Play Classic", "Gems Spent" }, analytics.Events);
        Assert.Equal(5, analytics.Data[1]!["increment"]);
    }

    /// <summary>
    /// Difficulty 7 reads as 2, the highest step. The tournament slot is no fixed addition: 1
    /// becomes 1.1 but 1.3 becomes 1.45. The health value is compared exactly, without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1f)]
    [InlineData(1, false, 1.15f)]
    [InlineData(2, false, 1.3f)]
    [InlineData(7, false, 1.3f)]
    [InlineData(0, true, 1.1f)]
    [InlineData(2, true, 1.45f)]
    public void The_difficulty_modifiers_follow_the_difficulty_and_the_slot(int difficulty, bool tournament, float expectedHealth)
    {
        BattleFixture.CreateHost();
        CampaignData.difficulty = difficulty;
        if (tournament)
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        }

        Assert.Equal(expectedHealth, CampaignData.GetDifficultyModifier().health);
    }

    [Fact]
    public void The_campaign_finishes_past_its_last_level()
    {
        BattleFixture.CreateHost();
        // From 11 one step reaches 12 and the campaign is still open; the next step returns false,
        // leaves the level at 12 and marks the campaign finished.
        CampaignData.level = 11;

        Assert.True(CampaignData.NextLevel());
        Assert.False(CampaignData.isCampaignFinished);
        Assert.False(CampaignData.NextLevel());
        Assert.Equal(12, CampaignData.level);
        Assert.True(CampaignData.isCampaignFinished);
    }
}
