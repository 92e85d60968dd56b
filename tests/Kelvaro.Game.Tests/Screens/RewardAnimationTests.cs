/*
 * Checks that star, chest, gem and item rewards play to their end while Time.timeScale is 0, which
 * works only if they run on unscaled time. Each test stops a battle, starts a reward through a
 * static call such as AwardStars or GemRewardEffect.Create, steps frames by hand and then reads
 * the popup, the label or the stored balance. Finished effects are tested by their conversion to
 * bool, which turns false once the object is destroyed. Shown values and stored balances are
 * checked apart, because the shown ones lag behind or can be removed early.
 */
namespace Kelvaro.Tests.Screens;

/// <summary>The reward animations run in the battle scene with time stopped, as on the win screen.</summary>
public class RewardAnimationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The battle starts before time is stopped, so Start itself does not run at scale 0. The
    /// caller owns the result and has to dispose of it.
    /// </summary>
    private static BattleFixture StoppedBattle()
    {
        var battle = BattleFixture.Start();
        Time.timeScale = 0f;
        return battle;
    }

    [Fact]
    public void Awarded_stars_fly_in_on_their_timings_while_time_stands_still()
    {
        using var battle = StoppedBattle();
        var start = Time.unscaledTime;
        LootBoxData.AwardStars(3);
        var popup = AwardStarsPopup.instance;
        Assert.True(popup);

        var landed = new List<float>();
        // The cap of 300 frames is 5 s at 60 frames a second, past the last landing at about 3.3
        // s, so a star that never lands fails the count below instead of hanging the test.
        for (var frame = 0; frame < 300 && landed.Count < 3; frame++)
        {
            // Comparing the count around a single frame gives the landing time to within that
            // frame. Launches lie at least 0.34 s apart (0.54 less the 0.2 s of spread), so two
            // stars do not share a frame and each gets its own entry.
            var before = popup!.currentStars;
            battle.RunFrames(1);
            if (popup.currentStars > before)
            {
                landed.Add(Time.unscaledTime - start);
            }
        }

        Assert.Equal(3, landed.Count);
        // For the third star (i = 2) the window runs from 3.08 s to about 3.31 s, the last two
        // frames being allowance for landing on a whole frame.
        for (var i = 0; i < 3; i++)
        {
            // launched 1.5 + 0.54 i s plus up to 0.2 s, landing on the first frame more than 0.5 s later
            Assert.InRange(landed[i], 2.0f + 0.54f * i, 2.2f + 0.54f * i + 2 * Frame);
        }
        // The landings count only if the popup did not get them by setting time going again.
        Assert.Equal(0f, Time.timeScale);
        battle.RunFrames(1);
        Assert.Equal("3/20", popup!.progressText!.text);
    }

    [Fact]
    public void Stars_awarded_while_the_popup_shows_remove_it_and_show_nothing()
    {
        using var battle = StoppedBattle();
        LootBoxData.AwardStars(3);
        battle.RunFrames(1);
        LootBoxData.AwardStars(3);
        battle.RunFrames(1);

        Assert.False(AwardStarsPopup.instance);
        // The stored stars grow by both awards (3 + 3) even though the second one removed the
        // popup.
        Assert.Equal(6, LootBoxData.GetCurrentStars());
    }

    [Fact]
    public void The_twentieth_star_announces_a_chest_and_the_bar_starts_again()
    {
        using var battle = StoppedBattle();
        // Starting the popup directly at 18 with 2 to fly reaches the twentieth star without saved
        // stars. The second star lands by about 2.8 s, inside the 3.5 s run.
        AwardStarsPopup.Init(18, 2);
        battle.RunSeconds(3.5f);

        var popup = AwardStarsPopup.instance!;
        // The popup's own count stays at 20; only the label and the bar wrap round to 0.
        Assert.Equal(20, popup.currentStars);
        Assert.Equal("0/20", popup.progressText!.text);
        Assert.Equal(0f, popup.progressBar!.fillAmount);
        Assert.True(Debug.Contains("Award chest"));
        Assert.NotNull(EngineObject.FindObjectOfType<AwardedChestPopup>());
    }

    [Fact]
    public void Two_chests_announced_at_once_show_one_after_the_other()
    {
        using var battle = StoppedBattle();
        AwardedChestPopup.AwardedChest(false);
        AwardedChestPopup.AwardedChest(false);
        // The first chest is shown at once and does not count as queued, so two announcements
        // leave one waiting.
        Assert.Equal(1, AwardedChestPopup.chestsInQueue);

        var shown = new List<AwardedChestPopup>();
        for (var frame = 0; frame < 8 * 60; frame++)
        {
            var popup = EngineObject.FindObjectOfType<AwardedChestPopup>();
            // A popup stays up for many frames, so only instances not met before are added. Two
            // entries therefore mean two separate popups.
            if (popup != null && !shown.Contains(popup))
            {
                shown.Add(popup);
            }
            battle.RunFrames(1);
        }

        Assert.Equal(2, shown.Count);
        Assert.Equal(0, AwardedChestPopup.chestsInQueue);
        Assert.Null(EngineObject.FindObjectOfType<AwardedChestPopup>());
    }

    /// <summary>
    /// Gems times increment has to give back the gain: 48 gems at about 20.83 each make 1000. With
    /// no gain there are no gems and the increment stays 1.
    /// </summary>
    [Theory]
    // gain, gems flying, each adds
    [InlineData(50, 50, 1f)]
    [InlineData(1000, 48, 1000f / 48f)]
    [InlineData(0, 0, 1f)]
    public void A_gem_fly_in_counts_the_shown_gems_up_as_they_land(int gain, int gems, float increment)
    {
        using var battle = StoppedBattle();
        // The pad and the counter are not passed to Create; they are known only by their tags, so
        // both are set up before the effect starts.
        var pad = new GameObject("Pad") { tag = GemRewardEffect.LANDING_PAD_TAG };
        pad.transform.position = new Vector3(300f, 200f, 0f);
        var counter = new GameObject("Counter") { tag = GemRewardEffect.TEXT_TAG }.AddComponent<Text>();
        ShopData.gemsToDisplay = 0f;

        var effect = GemRewardEffect.Create(0, gain, null)!;
        Assert.Equal((gems, increment), (effect.gemsAvatarsToCollect, effect.gemIncrementPerGem));
        // Without gems to wait for, the effect has to be gone after one frame.
        battle.RunSeconds(gain == 0 ? Frame : 8f);

        Assert.False(effect);
        // The total is a sum of float steps such as 1000/48, so it is compared to two decimals.
        Assert.Equal(gain, ShopData.gemsToDisplay, 2);
        Assert.Equal(gain.ToString(), counter.text);
    }

    [Fact]
    public void Only_started_gem_fly_ins_count_as_playing_not_the_copies_a_battle_keeps_in_its_pools()
    {
        using var battle = StoppedBattle();
        // Zero right after the start shows that creating the battle, pooled copies included, does
        // not raise the counter.
        Assert.Equal(0, GemRewardEffect.playing);

        var effect = GemRewardEffect.Create(0, 5, null)!;
        Assert.Equal(1, GemRewardEffect.playing);
        battle.RunSeconds(8f);

        Assert.False(effect);
        Assert.Equal(0, GemRewardEffect.playing);
    }

    [Fact]
    public void An_item_given_outside_a_shop_flies_to_the_gem_counter()
    {
        using var battle = StoppedBattle();
        var pad = new GameObject("Pad") { tag = GemRewardEffect.LANDING_PAD_TAG };
        pad.transform.position = new Vector3(300f, 200f, 0f);

        ShopData.GiveItem(ShopData.Item.THE_ELITE, 1, true);
        var effect = EngineObject.FindObjectOfType<ItemRewardEffect>()!;
        // No shop is open here, so there is no item card to fly to and the tagged pad becomes the
        // target.
        Assert.Equal(pad.transform.position, effect.itemsLandingPad);
        battle.RunSeconds(5f);

        Assert.False(effect);
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE));
    }

    [Fact]
    public void The_gem_counter_follows_the_balance_not_the_shown_count()
    {
        using var battle = StoppedBattle();
        var display = new GameObject("Gems").AddComponent<GemsDisplay>();
        display.text = display.gameObject.AddComponent<Text>();
        battle.RunFrames(1);
        // The balance and the shown count are set far apart, so the label's final 100 can only
        // come from the balance.
        ShopData.gems = 100;
        ShopData.gemsToDisplay = 3f;
        battle.RunSeconds(2f);

        Assert.Equal("100", display.text.text);
    }
}
