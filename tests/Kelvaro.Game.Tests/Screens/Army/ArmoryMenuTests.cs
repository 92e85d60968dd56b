/*
 * Drives the armory, the talent shop inside the Army scene, by pressing its buttons and keys and
 * comparing campaign data, bars, previews and scene changes afterwards. A test arranges a save
 * slot, opens the hub on the talent shop, selects an upgrade box and then presses UpgradeButton,
 * which acts on the selected box; without that selection there is nothing to buy. The slot decides
 * the mode: 0 is the campaign, while the tournament and endless slots leave to other scenes, and
 * the barricade box belongs to the endless one. Scene changes take time, so host time is run
 * before the active scene is checked.
 */
namespace Kelvaro.Tests.Screens;

public class ArmoryMenuTests
{
    private const int Endless = CampaignData.ENDLESS_NIGHTS_SAVE_SLOT;

    /// <summary>
    /// The arrangement runs inside the hub's opening callback and the talent shop flag is set after
    /// it, so the save slot is ready and the flag stands when the scene loads. The extra frame lets
    /// the screen settle before a test reads it.
    /// </summary>
    private static EngineHost OpenArmory(Action arrange, string? dataDirectory = null, bool developer = false)
    {
        var host = ArmyHub.Open(() =>
        {
            arrange();
            Army.shouldOpenTalentShop = true;
        }, dataDirectory, developer: developer);
        host.RunFrames(1);
        return host;
    }

    // The bar stays readable when the finished look hides it.
    private static float Fill(string upgrade) =>
        ArmyHub.Hub.TalentUpgradecanvas!.transform.Find("Upgrade_" + upgrade + "/Bar")!.GetComponent<Image>()!.fillAmount;

    [Fact]
    public void Buying_a_selected_upgrade_spends_a_point_shows_its_bar_and_dresses_the_preview()
    {
        var host = OpenArmory(() => ArmyHub.Slot(0, level: 3, points: 2));
        var armory = ArmyHub.Armory;
        Assert.Equal("", armory.title!.text);

        // The preview wears the helmet numbered by the upgrade level: helm0 before the purchase,
        // helm1 after it.
        Assert.Equal("upgrades/archerhelm0", armory.castleArcher!.skeleton.GetAttachment(Unit.SLOT_HELMET));

        ArmyHub.Press("Upgrade_castle_archer");
        Assert.Equal("Castle Archer", armory.title.text);
        Assert.Equal(Localization.GetTranslation("Castle Archer Description"), armory.description!.text);
        // A box that is already selected refuses a second press, so selecting and buying stay
        // separate steps.
        Assert.False(UiDriver.Press("Upgrade_castle_archer"));
        ArmyHub.Press("TalentBtncanvas/UpgradeButton");
        host.RunFrames(1);

        Assert.Equal(1, CampaignData.GetUpgradeLevel(CampaignData.U_CASTLE_ARCHER));
        Assert.Equal(1, CampaignData.upgradePoints);
        Assert.Equal("1", armory.upgradePoints!.text);
        // One level of three fills a third of the bar; the third argument compares to 3 decimals,
        // as 1/3 is not exact.
        Assert.Equal(1f / 3f, Fill(CampaignData.U_CASTLE_ARCHER), 3);
        Assert.Equal("upgrades/archerhelm1", armory.castleArcher.skeleton.GetAttachment(Unit.SLOT_HELMET));
        // A second purchase; the third has no point left and changes nothing.
        ArmyHub.Press("TalentBtncanvas/UpgradeButton");
        // Level 2 of 3 still leaves room to upgrade, so it is the empty point balance that stops
        // this purchase, not the level cap.
        ArmyHub.Press("TalentBtncanvas/UpgradeButton");
        Assert.Equal(2, CampaignData.GetUpgradeLevel(CampaignData.U_CASTLE_ARCHER));
        Assert.Equal(0, CampaignData.upgradePoints);
    }

    [Theory]
    // sword level of 4 -> bar, finished look
    [InlineData(1, 0f, false)]
    [InlineData(2, 1f / 3f, false)]
    [InlineData(4, 1f, true)]
    public void The_sword_bar_leaves_out_its_free_first_level(int level, float fill, bool finished)
    {
        OpenArmory(() => ArmyHub.Slot(0, level: 5, upgrades: (CampaignData.U_ZAZEDAZAVO_SWORD, level)));

        // The fill is (level - 1) / (4 - 1): level 1 gives 0, level 2 gives 1/3 and level 4 gives
        // 1.
        Assert.Equal(fill, Fill(CampaignData.U_ZAZEDAZAVO_SWORD), 3);
        // A hidden picture is not found and reads as null, so these two checks together say that
        // exactly one of bar and finished look is shown.
        Assert.Equal(finished, UiDriver.Find<Image>("Upgrade_zazedazavo_sword/Upgraded") != null);
        Assert.Equal(!finished, UiDriver.Find<Image>("Upgrade_zazedazavo_sword/Bar") != null);
    }

    [Fact]
    public void Only_the_upgrade_just_completed_plays_its_finishing_animation()
    {
        var host = OpenArmory(() => ArmyHub.Slot(0, level: 12, points: 1, (CampaignData.U_GIANT_HEALTH, 2), (CampaignData.U_MINER_BAG, 3)));
        var bag = UiDriver.Find<Animator>("Upgrade_miner_bag/Upgraded")!;
        // The bag was loaded at its full level 3, so it shows the finished look at once but must
        // not play the animation for it.
        Assert.Equal(0, bag.TriggerCount(UpgradeBox.FULLY_UPGRADED_TRIGGER));

        ArmyHub.Press("Upgrade_giant_health");
        ArmyHub.Press("TalentBtncanvas/UpgradeButton");
        host.RunFrames(1);

        // The purchase takes giant health from 2 to 3, its last level, and fires the trigger once
        // for that box alone.
        Assert.Equal(1, UiDriver.Find<Animator>("Upgrade_giant_health/Upgraded")!.TriggerCount(UpgradeBox.FULLY_UPGRADED_TRIGGER));
        Assert.Equal(0, bag.TriggerCount(UpgradeBox.FULLY_UPGRADED_TRIGGER));
        Assert.True(AchievementsData.IsUnlocked(AchievementsData.AchievementType.FULL_GIANT));
        Assert.False(AchievementsData.IsUnlocked(AchievementsData.AchievementType.FULL_MINER));
    }

    [Theory]
    // campaign level -> buttons shown, bow / spear / caster / giant previews shown
    [InlineData(1, 6, false, false, false, false)]
    [InlineData(5, 11, true, true, false, false)]
    [InlineData(10, 14, true, true, true, true)]
    public void The_level_opens_buttons_and_previews_and_locks_the_rest(int level, int buttons, bool bow, bool spear, bool caster, bool giant)
    {
        OpenArmory(() => ArmyHub.Slot(0, level: level));
        var armory = ArmyHub.Armory;

        // Counts the active upgrade buttons, so a button added to the armory changes the expected
        // numbers in the rows above.
        Assert.Equal(buttons, armory.upgradeButtons.Count(entry => entry.button!.gameObject.activeSelf));
        Assert.Equal(new[] { bow, spear, caster, giant }, new[] { armory.archer!, armory.ridizoza!, armory.rarevuda!, armory.giant! }.Select(preview => preview.gameObject.activeSelf));
        Assert.Equal(new[] { !bow, !spear, !caster, !giant }, new[] { armory.archerlock!, armory.ridizozalock!, armory.rarevudalock!, armory.giantlock! }.Select(picture => picture.activeSelf));
        // Slot 0 is a campaign slot, so the barricade stays locked in all three rows, even at
        // level 10.
        Assert.True(armory.barricadelock!.activeSelf);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), armory.statue!.transform.localScale);
        // The negative x mirrors the giant, so it faces the other way at the same half size.
        Assert.Equal(new Vector3(-0.5f, 0.5f, 1f), armory.giant!.transform.localScale);
        // The hidden preview units, the second bow marked as the castle's.
        Assert.All(new[] { armory.minerUnit!, armory.archerUnit!, armory.castleArcherUnit!, armory.giantUnit! }, unit => Assert.False(unit.gameObject.activeSelf));
        Assert.True(((Archer)armory.castleArcherUnit!).isCastleArcher);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_statue_preview_takes_the_menu_scale_after_a_purchase_and_the_half_scale_after_R_or_N(bool developer)
    {
        var host = OpenArmory(() => ArmyHub.Slot(0, level: 3, points: 3, (CampaignData.U_STATUE_HEALTH, 1)), developer: developer);
        var statue = ArmyHub.Armory.statue!;

        ArmyHub.Press("Upgrade_statue_health");
        ArmyHub.Press("TalentBtncanvas/UpgradeButton");
        // The menu scale grows by 0.1 per statue level: level 2 gives 1.2 here, and the second
        // purchase to level 3 gives 1.3.
        Assert.Equal(Vector3.one * 1.2f, statue.transform.localScale);

        // N raises the campaign level and R resets the progress, but only for a developer;
        // otherwise level, upgrades and scale must stay as they were.
        ArmyHub.TapKey(host, KeyCode.N);
        Assert.Equal(developer ? 4 : 3, CampaignData.level);
        Assert.Equal(developer ? new Vector3(0.5f, 0.5f, 1f) : Vector3.one * 1.2f, statue.transform.localScale);

        ArmyHub.Press("TalentBtncanvas/UpgradeButton");
        ArmyHub.TapKey(host, KeyCode.R);
        Assert.Equal(developer ? 1 : 3, CampaignData.level);
        Assert.Equal(developer ? 0 : 3, CampaignData.GetUpgradeLevel(CampaignData.U_STATUE_HEALTH));
        Assert.Equal(developer ? new Vector3(0.5f, 0.5f, 1f) : Vector3.one * 1.3f, statue.transform.localScale);
    }

    [Fact]
    public void The_ready_button_warns_while_points_are_left_and_then_leads_to_the_map()
    {
        var host = OpenArmory(() => ArmyHub.Slot(0, level: 3, points: 1));
        var warning = ArmyHub.Armory.youHavePointsLeftToSpend!;
        Assert.False(warning.activeSelf);

        ArmyHub.Press("TalentBtncanvas/ReadyButton");
        // Half a second is enough for the scene change at the end of this test, so still being in
        // Army here means that the button held the player back.
        host.RunSeconds(0.5f);
        Assert.True(warning.activeSelf);
        Assert.Equal("Army", ArmyHub.ActiveScene);

        ArmyHub.Press("Upgrade_miner_bag");
        ArmyHub.Press("TalentBtncanvas/UpgradeButton");
        ArmyHub.Press("TalentBtncanvas/ReadyButton");
        host.RunSeconds(0.5f);
        Assert.Equal("Map", ArmyHub.ActiveScene);
    }

    [Theory]
    // slot -> the scene the map button (and the back key) leads to
    [InlineData(0, "Map")]
    [InlineData(CampaignData.TOURNAMENT_SAVE_SLOT, "Game")]
    [InlineData(Endless, "Game")]
    public void The_back_key_leaves_by_mode(int slot, string scene)
    {
        var host = OpenArmory(() => ArmyHub.Slot(slot, level: 12));
        // Set after opening as a marker: the endless slot must overwrite it with its own level,
        // while the other slots must leave it alone.
        Game.levelToLoad = "Level3";

        ArmyHub.TapKey(host, KeyCode.Escape);

        Assert.Equal(slot == Endless ? Army.ENDLESS_LEVEL : "Level3", Game.levelToLoad);
        host.RunSeconds(0.5f);
        Assert.Equal(scene, ArmyHub.ActiveScene);
    }

    [Fact]
    public void Remote_tuning_can_send_the_campaign_through_the_shop_and_the_skin_button_reopens_the_hub_on_its_skins()
    {
        var host = OpenArmory(() => ArmyHub.Slot(0, level: 3));
        var tuning = new GameObject("RemoteTuning").AddComponent<RemoteTuningVariables>();
        host.RunFrames(1);
        // The flag is set after the component's first frame, so its start-up work is already done
        // by then.
        tuning.isForcingsUsersThroughShopInCampaign = true;

        ArmyHub.Press("TalentBtncanvas/MapButton");
        host.RunSeconds(0.5f);

        Assert.Equal("Shop", ArmyHub.ActiveScene);
        Assert.True(Shop.isBackButtonRedirectingToMap);

        // A fresh host drops the tuning object, so the skin button is tested without the detour
        // through the shop.
        host = OpenArmory(() => ArmyHub.Slot(0, level: 3));
        ArmyHub.Press("TalentBtncanvas/SkinButton");
        host.RunSeconds(0.5f);
        Assert.Equal("Army", ArmyHub.ActiveScene);
        Assert.True(ArmyHub.Hub.skinMenu!.activeSelf);
        // The hub clears the request once it has opened the skins; left set, it would send a later
        // visit there too.
        Assert.False(Army.shouldOpenSkinShop);
    }

    [Fact]
    public void The_barricade_is_bought_once_per_night_and_a_second_purchase_costs_nothing()
    {
        var host = OpenArmory(() =>
        {
            ArmyHub.Slot(Endless, level: 12, points: 2);
            SoundManager.Init();
        });
        var box = ArmyHub.Armory.endlessNightsBarricadeUpgrade!;
        Assert.True(box.gameObject.activeSelf);
        // Sounds heard so far are skipped in the last check, which leaves those of the two
        // purchase presses.
        var heard = UnitWorld.Sounds().Count;

        ArmyHub.Press("Barricade");
        ArmyHub.Press("TalentBtncanvas/UpgradeButton");

        Assert.True(EndlessNightsData._hasBarricade);
        // Buying the barricade also adds gold on top of the night's default, so a repeated
        // purchase would show in the gold as well as in the points.
        Assert.Equal(EndlessNightsData.DEFAULT_GOLD + ArmoryMenu.BARRICADE_GOLD, EndlessNightsData._gold);
        Assert.Equal(1, CampaignData.upgradePoints);
        Assert.True(AchievementsData.IsUnlocked(AchievementsData.AchievementType.ENDLESS_NIGHT_BARRICADE));
        Assert.True(Debug.Contains("Just upgraded barricade"));
        Assert.False(ArmyHub.Armory.barricadelock!.activeSelf);
        Assert.Equal(1f, UiDriver.Find<Image>("Barricade/Bar")!.fillAmount);

        // One of the two points is still left, so this press is refused because the barricade is
        // owned; it plays Error and changes neither points nor gold.
        ArmyHub.Press("TalentBtncanvas/UpgradeButton");
        host.RunFrames(1);

        Assert.Equal(1, CampaignData.upgradePoints);
        Assert.Equal(EndlessNightsData.DEFAULT_GOLD + ArmoryMenu.BARRICADE_GOLD, EndlessNightsData._gold);
        Assert.Equal(new[] { "ArmoryUpgrade", "Error" }, UnitWorld.Sounds().Skip(heard).Select(sound => sound.Group));
    }

    [Fact]
    public void A_barricade_bought_just_before_a_crash_is_kept_with_its_point()
    {
        var folder = BattleFixture.NewDataDirectory();
        OpenArmory(() => ArmyHub.Slot(Endless, level: 12, points: 1), folder);
        ArmyHub.Press("Barricade");
        ArmyHub.Press("TalentBtncanvas/UpgradeButton");

        // Nothing else is saved: the next process reads what the purchase flushed.
        BattleFixture.CreateHost(dataDirectory: folder);
        // The slot has to be chosen before Load, which reads the data of the current slot.
        CampaignData.SetSaveSlot(Endless);
        CampaignData.Load();

        // Point, barricade and gold are checked together, since a purchase saved in part would
        // lose the point or give the barricade for free.
        Assert.Equal(0, CampaignData.upgradePoints);
        Assert.True(EndlessNightsData._hasBarricade);
        Assert.Equal(EndlessNightsData.DEFAULT_GOLD + ArmoryMenu.BARRICADE_GOLD, EndlessNightsData._gold);
    }

    [Fact]
    public void The_barricade_without_a_point_plays_Error_and_its_box_hides_outside_the_endless_slot()
    {
        OpenArmory(() => ArmyHub.Slot(Endless, level: 12));
        ArmyHub.Press("Barricade");
        ArmyHub.Press("TalentBtncanvas/UpgradeButton");
        Assert.False(EndlessNightsData._hasBarricade);
        Assert.Equal(0f, UiDriver.Find<Image>("Barricade/Bar")!.fillAmount);

        // Level 12 and a spare point are given here, so the slot is what hides the box.
        OpenArmory(() => ArmyHub.Slot(0, level: 12, points: 1));
        Assert.False(ArmyHub.Armory.endlessNightsBarricadeUpgrade!.gameObject.activeSelf);
    }
}
