/*
 * Checks the chest tab's counters and the daily chest's cycle of waiting, ready, unlocking and
 * collect. Most tests open the shop on its chest tab, often with preference keys written
 * beforehand, then press buttons or move the fixed clock and read the visible panel. A panel
 * follows a clock change only after a frame has run, so tests advance the clock first and run a
 * frame next. Others work on the daily chest's record directly, to check a second holder of the
 * same stored state and the number of writes to disk.
 */
using System.Globalization;
using State = Kelvaro.DailyChest.DailyChestData.DAILY_CHEST_STATE;

namespace Kelvaro.Tests.Screens.Chests;

/// <summary>The chest tab and the daily chest in the shop scene, on the fixed clock of the test host.</summary>
public class ChestTabTests
{
    private static FixedClock Clock => (FixedClock)Kelvaro.Engine.Clock.Current;

    /// <summary>
    /// Opens the shop on its chest tab. The arranging step runs inside the scene's own setup, so
    /// keys written there decide what the tab shows first; two frames then let the panels settle.
    /// </summary>
    private static ShopScene OpenTab(Action? arrange = null, string? data = null)
    {
        var shop = ShopScene.Open(() =>
        {
            Shop.shouldOpenChestsShop = true;
            arrange?.Invoke();
        }, data);
        shop.RunFrames(2);
        return shop;
    }

    private static DailyChest Daily => ShopScene.Find<DailyChest>("ChestsMenu/DailyChest");

    /// <summary>
    /// Reads the state from the panel on screen, not from the stored data. The panels are listed in
    /// the order of the enum's values (WAITING, READY, UNLOCKING, COLLECT), so the index of the
    /// visible one is the state; keep the two in step. It fails unless exactly one panel is active.
    /// </summary>
    private static State Shown()
    {
        var daily = Daily;
        var shown = new[] { daily.timeUntilNextAvailableChest, daily.startUnlockingChest, daily.unlockingChest, daily.collect }
            .Select((panel, index) => (panel, index)).Where(pair => pair.panel!.activeSelf).ToList();
        Assert.Single(shown);
        return (State)shown[0].index;
    }

    /// <summary>
    /// Writes the daily chest's keys as the game stores them. The two spans are ages, counted back
    /// from the fixed clock: an unlocking of 10 minutes is a start 10 minutes ago. A span left null
    /// leaves its key unwritten.
    /// </summary>
    private static void StoreState(string state, TimeSpan? lastCollected = null, TimeSpan? unlocking = null)
    {
        PlayerPrefs.SetString("currentState", state);
        var now = DailyChest.DailyChestData.UtcNow();
        if (lastCollected is { } ago)
        {
            PlayerPrefs.SetString("timeOfLastUnlock", (now - ago).ToBinary().ToString(CultureInfo.InvariantCulture));
        }
        if (unlocking is { } since)
        {
            PlayerPrefs.SetString("timeStartedUnlocking", (now - since).ToBinary().ToString(CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void The_tab_counts_chests_and_star_chests_every_frame()
    {
        using var shop = OpenTab();
        var menu = ShopScene.Find<ChestMenu>("ChestsMenu");
        Assert.False(menu.openNextLootBox!.interactable);
        Assert.True(menu.buyChestsPanel!.activeSelf);
        Assert.False(menu.collectStarChestsPanel!.activeSelf);

        ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 3);
        PlayerPrefs.SetString(LootBoxData.RecordKey, "{\"lootBoxUnlockWithStars\":5,\"lootBoxesToCollect\":2}");
        // Clearing the flag makes the next reader take the star record written above from the
        // preferences instead of keeping the one in memory.
        LootBoxData.isLoaded = false;
        shop.RunFrames(1);

        Assert.Equal("3", menu.lootBoxCount!.text);
        Assert.Equal("3", menu.numberOfbox!.text);
        Assert.Equal("2 x", menu.numberOfStars!.text);
        Assert.True(menu.collectStarChestsPanel.activeSelf);
        Assert.True(menu.openNextLootBox.interactable);
        Assert.False(menu.buyChestsPanel.activeSelf);
        Assert.Equal("3", ShopScene.Find<Text>("OpenChestPanel/Badge/Count").text);
        Assert.Equal("5/20", ShopScene.Find<Text>("Stars/Text").text);

        ShopScene.Press("CollectStarChestsButton");
        shop.RunFrames(1);
        // The two star chests join the three already held: 3 + 2 = 5.
        Assert.Equal("5", menu.lootBoxCount.text);
        Assert.False(menu.collectStarChestsPanel.activeSelf);

        ShopScene.Press("OpenChestButton");
        shop.RunFrames(1);
        Assert.True(OpenLootBoxScreen.IsShowing());
        // The tab's button opens kind 4, which is paid with a held chest, so the count goes from 5
        // to 4.
        Assert.Equal(4, (int)LootBoxData.Boxtype);
        Assert.Equal("4", menu.lootBoxCount.text);
    }

    [Fact]
    public void The_daily_chest_goes_from_ready_through_unlocking_to_collected_and_waits_again()
    {
        using var shop = OpenTab();
        Assert.Equal(State.READY, Shown());

        ShopScene.Press("StartUnlockingButton");
        shop.RunFrames(1);
        Assert.Equal(State.UNLOCKING, Shown());
        // The whole wait is left: 6 hours are 21600 seconds, and a gem for each ten seconds makes
        // 2160.
        Assert.Equal("2160", Daily.gemCostToSkip!.text);
        Assert.Equal("6 Hours until Chest unlocked", Daily.timeLeftToUnlock!.text);
        Assert.Equal(1f, Daily.unlockTimerBar!.fillAmount);

        // One second past the six hours, because a wait that has just reached its end may still
        // count as running, as the twelve-hour wait below shows.
        Clock.Advance(TimeSpan.FromHours(6) + TimeSpan.FromSeconds(1));
        shop.RunFrames(1);
        Assert.Equal(State.COLLECT, Shown());

        ShopScene.Press("CollectDailyChestButton");
        shop.RunFrames(1);
        Assert.Equal(State.WAITING, Shown());
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
        Assert.Equal("12 Hours until next Chest available", Daily.timeLeftToWait!.text);
        Assert.True(Debug.Contains("Award chest"));

        Clock.Advance(TimeSpan.FromHours(12));
        shop.RunFrames(1);
        // At exactly twelve hours the chest is still waiting, with nothing left to show; the next
        // second makes it ready.
        Assert.Equal("0 Minutes until next Chest available", Daily.timeLeftToWait.text);
        Clock.Advance(TimeSpan.FromSeconds(1));
        shop.RunFrames(1);
        Assert.Equal(State.READY, Shown());
    }

    /// <summary>
    /// The first number is the time already unlocked. At 5:59:55 there are 5 seconds left, which
    /// cost 1 gem; at 5:59:45 there are 15 left, which round up to 2; at 0 the full 21600 seconds
    /// cost 2160.
    /// </summary>
    [Theory]
    [InlineData(5 * 3600 + 59 * 60 + 55, 1)]
    [InlineData(5 * 3600 + 59 * 60 + 45, 2)]
    [InlineData(0, 2160)]
    public void The_skip_costs_a_gem_per_started_ten_seconds_left(int unlockedFor, int price)
    {
        using var shop = OpenTab(() => StoreState("UNLOCKING", unlocking: TimeSpan.FromSeconds(unlockedFor)));
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), Daily.gemCostToSkip!.text);

        // Exactly the price is given, so a balance of 0 afterwards proves the amount taken.
        ShopData.GiveGems(price);
        ShopScene.Press("SkipUnlockingButton");
        shop.RunFrames(1);

        Assert.Equal(0, (int)ShopData.gems);
        Assert.Equal(State.COLLECT, Shown());
        // A second press before the panel shows the change pays nothing (the wait is already over).
        ShopData.GiveGems(5000);
        Daily.SkipUnlocking();
        Assert.Equal(5000, (int)ShopData.gems);
    }

    [Fact]
    public void Too_few_gems_for_the_skip_change_nothing()
    {
        using var shop = OpenTab(() => StoreState("UNLOCKING", unlocking: TimeSpan.Zero));
        // One gem short of the full price of 2160.
        ShopData.GiveGems(2159);
        ShopScene.Press("SkipUnlockingButton");
        shop.RunFrames(1);
        Assert.Equal(2159, (int)ShopData.gems);
        Assert.Equal(State.UNLOCKING, Shown());
    }

    [Fact]
    public void Double_presses_and_a_second_panel_collect_and_start_only_once()
    {
        using var shop = OpenTab(() => StoreState("COLLECT"));
        // A second record is loaded while the stored state is still COLLECT, and it stays behind
        // when the panel collects.
        var other = DailyChest.DailyChestData.Load();
        Assert.Equal(State.COLLECT, other.GetCurrentState());

        Daily.Collect();
        Daily.Collect();
        other.Collect(); // this record still says COLLECT, but the stored state has moved on
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));

        // Thirteen hours are past the twelve-hour wait, so the frame brings the panel back to
        // ready before it is started.
        Clock.Advance(TimeSpan.FromHours(13));
        shop.RunFrames(1);
        Daily.StartUnlocking();
        var started = PlayerPrefs.GetString("timeStartedUnlocking");
        // The clock moves on so that a second start, if it were accepted, would store a different
        // date and fail the comparison.
        Clock.Advance(TimeSpan.FromMinutes(5));
        Daily.StartUnlocking();
        other.StartUnlocking();
        Assert.Equal(started, PlayerPrefs.GetString("timeStartedUnlocking"));
    }

    [Theory]
    [InlineData("COLLECT", null, null, State.COLLECT)] // a stored state without dates still shows
    [InlineData("UNLOCKING", null, 6 * 60 + 1, State.COLLECT)] // the game was closed over the unlocking
    [InlineData("UNLOCKING", null, 6 * 60 - 1, State.UNLOCKING)]
    [InlineData("WAITING", 11 * 60, null, State.WAITING)]
    [InlineData("Ready", null, null, State.READY)] // an unknown name is WAITING, two days after the last chest
    [InlineData("WAITING", 13 * 60, null, State.READY)]
    public void The_stored_keys_decide_the_first_frame(string stored, int? minutesSinceCollected, int? minutesUnlocking, State shown)
    {
        // Null minutes leave the date's key out. The minute values sit on both sides of the
        // limits: 361 and 359 around the six hours of unlocking, 13 and 11 hours around the twelve
        // of waiting.
        using var shop = OpenTab(() => StoreState(stored,
            minutesSinceCollected is { } collected ? TimeSpan.FromMinutes(collected) : null,
            minutesUnlocking is { } unlocking ? TimeSpan.FromMinutes(unlocking) : null));
        Assert.Equal(shown, Shown());
    }

    [Fact]
    public void Dates_are_stored_as_utc_binary_and_an_unreadable_one_counts_as_absent()
    {
        // With no readable date the last chest counts as long ago, so the daily chest is ready at
        // once.
        using var shop = OpenTab(() => PlayerPrefs.SetString("timeOfLastUnlock", "yesterday"));
        Assert.Equal(State.READY, Shown());
        Assert.True(Debug.Contains("does not read"));

        ShopScene.Press("StartUnlockingButton");
        var stored = long.Parse(PlayerPrefs.GetString("timeStartedUnlocking"), CultureInfo.InvariantCulture);
        // A DateTime in binary form keeps its kind in the top two bits and its ticks in the lower
        // 62. UTC is 01, so masking with 3 shifted by 62 must leave 1 shifted by 62.
        Assert.Equal(1L << 62, stored & (3L << 62));
        // Clearing the two kind bits leaves the plain ticks, which must be the time of the fixed
        // clock.
        Assert.Equal(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc).Ticks, stored & ~(3L << 62));
        // No frame has run since the press, so the press itself writes the keys.
        Assert.Equal("UNLOCKING", PlayerPrefs.GetString("currentState"));
        Assert.Equal(1, PlayerPrefs.GetInt("hasBeenOpened"));
    }

    [Theory]
    [InlineData("WAITING", "timeOfLastUnlock", State.READY)]
    [InlineData("UNLOCKING", "timeStartedUnlocking", State.COLLECT)]
    public void A_date_too_late_to_add_a_wait_to_counts_as_absent(string stored, string key, State shown)
    {
        using var shop = OpenTab(() =>
        {
            PlayerPrefs.SetString("currentState", stored);
            // Adding the wait to the largest date would overflow DateTime. Treated as absent, the
            // date ends either wait: WAITING becomes READY and UNLOCKING becomes COLLECT.
            PlayerPrefs.SetString(key, DateTime.MaxValue.ToBinary().ToString(CultureInfo.InvariantCulture));
        });
        shop.RunFrames(2);
        Assert.Equal(shown, Shown());
        Assert.True(Debug.Contains("does not read"));
    }

    [Fact]
    public void A_collect_writes_the_chest_and_the_keys_in_one_flush()
    {
        var files = new CountingPreferenceFiles();
        var data = BattleFixture.NewDataDirectory();
        Debug.Clear();
        // Building a host makes it the current one, so the preferences below go through the
        // counting files.
        _ = new EngineHost(BattleFixture.Options(dataDirectory: data, preferenceFiles: files));
        StoreState("COLLECT");
        ShopData.Load();
        // Counted after the setup, so only the writes of the collect itself are measured.
        var writes = files.Writes;

        DailyChest.DailyChestData.Load().Collect();

        Assert.Equal(writes + 1, files.Writes);
        // A new host on the same folder sees only what reached the disk. Chest and state must both
        // be there, so a quit after the collect can't keep one without the other.
        _ = new EngineHost(BattleFixture.Options(dataDirectory: data));
        ShopData.Load();
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
        Assert.Equal(State.WAITING, DailyChest.DailyChestData.Load().GetCurrentState());
    }

    /// <summary>
    /// Both units are cut off, not rounded: 5:59:00 shows 5 hours, and 40 seconds show 0 minutes.
    /// </summary>
    [Theory]
    [InlineData(5 * 3600 + 59 * 60, "5 Hours")]
    [InlineData(59 * 60 + 59, "59 Minutes")]
    [InlineData(40, "0 Minutes")]
    public void A_time_left_shows_its_hours_or_else_its_minutes(int seconds, string shown) =>
        Assert.Equal(shown, DailyChest.FormatTimeSpan(TimeSpan.FromSeconds(seconds)));
}
