/*
 * Drives the Army scene through its buttons and checks the tab it opens on, its hints and offers,
 * and the scene it leads to. The tests set static records and links, usually in the arrange step
 * that runs before the scene loads, then press buttons by path and run frames so that a requested
 * scene change can finish. Army.LinkSrcid, Game.levelToLoad and LoadingScreen.previousLevel carry
 * the outcome from one scene to the next, so they are checked beside the active scene. One test
 * calls Army.Return from a running battle, with no hub opened.
 */
namespace Kelvaro.Tests.Screens;

public class ArmyHubTests
{
    private const int Campaign = 0;
    private const int Tournament = CampaignData.TOURNAMENT_SAVE_SLOT;
    private const int Endless = CampaignData.ENDLESS_NIGHTS_SAVE_SLOT;

    [Theory]
    // link, active slot, a tournament opponent waiting, scene left before the hub -> scene reached
    [InlineData(0, Campaign, false, "Map", "MainMenu")]
    [InlineData(-3, Campaign, false, "Map", "MainMenu")]
    [InlineData(2, Campaign, false, "Map", "Shop")]
    [InlineData(3, Campaign, false, "Map", "Map")]
    [InlineData(3, Tournament, true, "Map", "Game")]
    [InlineData(3, Endless, false, "Map", "Game")]
    [InlineData(4, Tournament, true, "Tournament", "Game")]
    // A tournament link whose opponent the battle has used (the armory's map button started it).
    [InlineData(4, Tournament, false, "Tournament", "MainMenu")]
    [InlineData(4, Campaign, true, "Tournament", "MainMenu")]
    [InlineData(5, Endless, false, "EndlessNightsPlay", "Game")]
    // An endless link left over on a campaign slot.
    [InlineData(5, Campaign, false, "MainMenu", "MainMenu")]
    [InlineData(6, Endless, false, "Game", "Game")]
    // After a detour through the shop the scene left is the shop: the night is still where it leads.
    [InlineData(6, Endless, false, "Shop", "Game")]
    [InlineData(6, Campaign, false, "Game", "MainMenu")]
    [InlineData(1, Campaign, false, "Map", "Map")]
    [InlineData(7, Campaign, false, "Map", "Map")]
    [InlineData(1, Campaign, false, "", "Army")]
    public void The_currency_bar_leaves_by_the_link_and_consumes_it(int link, int slot, bool opponent, string previous, string scene)
    {
        var host = ArmyHub.Open(() =>
        {
            ArmyHub.Slot(slot, level: CampaignData.NUMBER_OF_LEVELS);
            Army.LinkSrcid = link;
            Game.personalityToLoad = opponent ? Resources.Load<Personality>("Personalities/TestOpponent") : null;
        });
        // Both are set once the hub is open, so the press sees these values whatever opening the
        // scene left in them.
        LoadingScreen.previousLevel = previous;
        Game.levelToLoad = "Level3";

        ArmyHub.Press("CurrencyBar/BackButton");

        // The press itself clears the link, before another frame runs, even in the row with no
        // previous scene, where the hub stays open.
        Assert.Equal(0, Army.LinkSrcid);
        // Reaching the battle is not enough to change the level. Link 3 leads to Game on both the
        // tournament and the endless slot, but the tournament keeps "Level3" while the endless
        // slot switches to ENDLESS_LEVEL.
        var endlessNight = scene == "Game" && slot == Endless;
        Assert.Equal(endlessNight ? Army.ENDLESS_LEVEL : "Level3", Game.levelToLoad);
        // The level was already set by the press; the scene change needs these frames to complete.
        host.RunSeconds(0.5f);
        Assert.Equal(scene, ArmyHub.ActiveScene);
    }

    [Fact]
    public void After_a_won_night_and_a_detour_through_the_shop_the_back_button_still_leads_to_the_next_night()
    {
        var host = ArmyHub.Open(() =>
        {
            ArmyHub.Slot(Endless, level: CampaignData.NUMBER_OF_LEVELS);
            Army.LinkSrcid = 6;
        });
        ArmyHub.Press("Tabs/SkillButton");
        ArmyHub.Press("SkillMenu/ShopButton");
        host.RunSeconds(0.5f);
        Assert.Equal("Shop", ArmyHub.ActiveScene);

        Shop.Return();
        host.RunSeconds(0.5f);
        Assert.Equal("Army", ArmyHub.ActiveScene);
        // The scene left is no longer the battle, so the next press can reach the night only
        // because link 6 survived the trip to the shop and back.
        Assert.Equal("Shop", LoadingScreen.previousLevel);
        ArmyHub.Press("CurrencyBar/BackButton");

        Assert.Equal(Army.ENDLESS_LEVEL, Game.levelToLoad);
        host.RunSeconds(0.5f);
        Assert.Equal("Game", ArmyHub.ActiveScene);
    }

    [Fact]
    public void Inside_the_battle_the_shops_link_resumes_the_battle()
    {
        using var battle = BattleFixture.Start("Level3");
        // The battle begins with its clock stopped, which is what makes the resume below visible.
        Assert.Equal(0f, Time.timeScale);
        Army.LinkSrcid = 1;

        // In the table above, link 1 leads an open hub back to the previous scene. Here it
        // restarts the clock and uses up the link, and the Game scene stays active.
        Army.Return();

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Army.LinkSrcid);
        battle.RunSeconds(0.5f);
        Assert.Equal("Game", ArmyHub.ActiveScene);
    }

    [Fact]
    public void The_currency_bar_back_does_nothing_while_a_chest_is_being_opened()
    {
        var host = ArmyHub.Open(() => Army.LinkSrcid = 3);
        // The presence of an OpenLootBoxScreen is enough to block the back button; no chest has to
        // be set up on it.
        var chest = new GameObject("OpenLootBox");
        chest.AddComponent<OpenLootBoxScreen>();

        ArmyHub.Press("CurrencyBar/BackButton");
        host.RunSeconds(0.5f);

        Assert.Equal("Army", ArmyHub.ActiveScene);
        // A refused press must not use up the link, because the press after the chest has gone
        // still needs it to reach the map.
        Assert.Equal(3, Army.LinkSrcid);

        // The frame after Destroy lets the object go before the button is pressed again.
        EngineObject.Destroy(chest);
        host.RunFrames(1);
        ArmyHub.Press("CurrencyBar/BackButton");
        host.RunSeconds(0.5f);
        Assert.Equal("Map", ArmyHub.ActiveScene);
    }

    /// <summary>
    /// When several flags are set, the army tab wins over the other three, and the skin or skill
    /// tab wins over talent. With no flag set the hub opens on the army tab.
    /// </summary>
    [Theory]
    // flags set before the hub opens (army, skin, skill, talent) -> the tab shown
    [InlineData(false, false, false, false, "ArmyMenu")]
    [InlineData(false, true, false, true, "SkinMenu")]
    [InlineData(true, true, true, true, "ArmyMenu")]
    [InlineData(false, false, true, true, "SkillMenu")]
    [InlineData(false, false, false, true, "TalentMenu")]
    public void The_first_intent_flag_picks_the_tab_and_all_four_are_cleared(bool army, bool skin, bool skill, bool talent, string tab)
    {
        ArmyHub.Open(() =>
        {
            Army.shouldOpenArmyShop = army;
            Army.shouldOpenSkinShop = skin;
            Army.shouldOpenSkillShop = skill;
            Army.shouldOpenTalentShop = talent;
        });
        var hub = ArmyHub.Hub;

        var tabs = new[] { hub.ArmyMenu!, hub.skinMenu!, hub.SkillMenu!, hub.TalentMenu! };
        // Single also fails when two menus are active, so this proves that the other three are
        // hidden.
        Assert.Equal(tab, Assert.Single(tabs, menu => menu.activeSelf).name);
        Assert.Equal(tab == "ArmyMenu", hub.ArmyClickMenu!.activeSelf);
        Assert.Equal(tab == "TalentMenu", hub.TalentBtncanvas!.activeSelf);
        Assert.False(Army.shouldOpenArmyShop || Army.shouldOpenSkinShop || Army.shouldOpenSkillShop || Army.shouldOpenTalentShop);
        // The open tab's two buttons refuse the press; the others take it.
        var prefix = tab.Replace("Menu", "");
        // The button names come from the menu's name: "SkinMenu" gives "Skin", hence
        // "Tabs/SkinButton" and "Tabs/SkinButtonLocalized".
        Assert.False(UiDriver.Press("Tabs/" + prefix + "Button"));
        Assert.False(UiDriver.Press("Tabs/" + prefix + "ButtonLocalized"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_army_and_skill_tabs_open_their_video_offer_only_while_the_free_type_is_positive(int freeType)
    {
        var host = ArmyHub.Open(() =>
        {
            CampaignData.QvFreetype = freeType;
            // The 7 passed here is the value curgroupserialid takes while an offer is open; -1
            // stands for no open group.
            QvScript.ShowAdvOpens(52, 7);
        });
        var hub = ArmyHub.Hub;
        var opened = freeType > 0 ? 7 : -1;
        Assert.Equal(opened, hub.curgroupserialid);

        ArmyHub.Press("Tabs/SkillButton");
        Assert.Equal(opened, hub.curgroupserialid);
        ArmyHub.Press("Tabs/SkinButton");
        Assert.Equal(-1, hub.curgroupserialid);

        // Each call is flattened to one string, so the order of the offers and their arguments are
        // compared together; the skin tab must add none. In the closes checked next, the start has
        // nothing to close and passes -1, then the skill and skin presses each close group 7. With
        // a free type of 0, all three pass -1.
        var offers = QvCallback.CallsOf("ShowAdv").Select(call => call.TextAt(4) + " at " + call.IntAt(3) + "/" + call.IntAt(5));
        Assert.Equal(freeType > 0 ? new[] { Army.ARMY_OFFER + " at 14/1", Army.SKILL_OFFER + " at 13/0" } : Array.Empty<string>(), offers);
        // Every switch closes the group open before it; one group at most is open at a time.
        Assert.Equal(freeType > 0 ? new[] { -1, 7, 7 } : new[] { -1, -1, -1 }, QvCallback.CallsOf("CloseBanner").Select(call => call.IntAt(0)));
        host.RunFrames(1);
        // Returning to the army tab opens group 7 a third time, and leaving closes it, which
        // brings the closes with 7 from two to three. With a free type of 0 the group never opens,
        // so that count stays 0.
        ArmyHub.Press("Tabs/ArmyButton");
        ArmyHub.Press("CurrencyBar/BackButton");
        host.RunSeconds(0.5f);
        // Leaving closes the army offer opened again.
        Assert.Equal(freeType > 0 ? 3 : 0, QvCallback.CallsOf("CloseBanner").Count(call => call.IntAt(0) == 7));
        // No link was set before the hub opened, and link 0 leads to the main menu.
        Assert.Equal("MainMenu", ArmyHub.ActiveScene);
    }

    /// <summary>
    /// The limit is strict: 30 gems without a card leave the hint off and 31 turn it on, while a
    /// single card is enough with no gems at all.
    /// </summary>
    [Theory]
    // gems, skill cards -> the skill hint shows
    [InlineData(31, 0, true)]
    [InlineData(30, 0, false)]
    [InlineData(0, 1, true)]
    public void The_skill_hint_shows_above_30_gems_or_with_a_skill_card(int gems, int cards, bool shown)
    {
        ArmyHub.Open(() =>
        {
            ArmyHub.Gems(gems);
            CampaignData.SkillCard = cards;
        });

        Assert.Equal(shown, ArmyHub.Hub.skilltip!.activeSelf);
    }

    [Fact]
    public void The_hints_and_points_follow_the_records_every_frame()
    {
        var host = ArmyHub.Open(() => ArmyHub.Slot(Campaign, level: 3, points: 2));
        var hub = ArmyHub.Hub;
        Assert.True(hub.herotip!.activeSelf);
        Assert.Equal("2", hub.talnettext!.text);
        // The ready button stays hidden because isBackButtonRedirectingToMap was not set before
        // the hub opened.
        Assert.False(hub.readyButton!.activeSelf);

        // The records change under the open hub and only a frame follows, so the new values can
        // show only if the hub reads them again while it runs.
        ArmyHub.Slot(Campaign, level: 10, points: 5);
        host.RunFrames(1);

        Assert.False(hub.herotip.activeSelf);
        Assert.Equal("5", hub.talnettext.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_gem_and_chest_keys_act_only_with_the_developer_setting(bool developer)
    {
        var host = ArmyHub.Open(() => ArmyHub.Gems(5), developer: developer);

        ArmyHub.TapKey(host, KeyCode.B);
        ArmyHub.TapKey(host, KeyCode.G);

        // Both keys are tapped before anything is checked. With the setting on, the pair adds
        // 10000 gems to the 5 at the start and ten basic chests; with it off, neither record
        // moves.
        Assert.Equal(developer ? 10005 : 5, (int)ShopData.gems);
        Assert.Equal(developer ? 10 : 0, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
    }

    [Fact]
    public void The_shop_button_leaves_a_link_back_to_the_hub_and_the_ready_button_leads_to_the_map()
    {
        var host = ArmyHub.Open(() => Army.isBackButtonRedirectingToMap = true);
        Assert.True(ArmyHub.Hub.readyButton!.activeSelf);
        ArmyHub.Press("Tabs/SkillButton");

        ArmyHub.Press("SkillMenu/ShopButton");
        host.RunSeconds(0.5f);

        Assert.Equal("Shop", ArmyHub.ActiveScene);
        Assert.Equal(1, Shop.LinkSrcid);
        // The hub has gone: the map's flag with it.
        Assert.False(Army.isBackButtonRedirectingToMap);
        // This goes through the object's truth conversion, as ArmyHub.Hub does, so a destroyed hub
        // counts as gone even if the static field still holds a reference.
        Assert.False(Army.instance);
    }
}
