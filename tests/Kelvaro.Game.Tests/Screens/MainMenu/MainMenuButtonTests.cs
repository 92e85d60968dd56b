/*
 * Presses the buttons and keys of the main menu and the mode select and checks the scene reached,
 * the static flags left for that scene, the records sent and the fate of the menu music.
 * MenuVisits.Start opens the menu after an optional setup. Press carries a scene change through,
 * while PressOnly stops at the press and leaves the test to run LoadFrames itself. That split
 * matters wherever a flag has to be read before the scene that uses it starts. The shop and army
 * tabs are chosen through static fields on Shop and Army.
 */
namespace Kelvaro.Tests.Screens.MainMenu;

/// <summary>The menus' buttons: the scene each loads, the intent flags it sets, the music it stops.</summary>
public class MainMenuButtonTests
{
    /// <summary>
    /// The gem flag and the music come from the row, while the skin flag is expected for "Skins"
    /// alone and the other tab flags must stay false for every row. Both "Gems" and "Encyclopedia"
    /// open the shop with the gem flag set.
    /// </summary>
    [Theory]
    // button -> scene loaded, shop tab flags (gems, chests, cards), army skin tab flag, menu music stopped
    [InlineData("Play", "CampaignMenu", false, false)]
    [InlineData("Modes", "PlayMenu", false, false)]
    [InlineData("Store", "Shop", false, true)]
    [InlineData("Gems", "Shop", true, true)]
    [InlineData("Encyclopedia", "Shop", true, true)]
    [InlineData("Skins", "Army", false, true)]
    [InlineData("Achievements", "Achievements", false, false)]
    [InlineData("Help", "GameGuide", false, false)]
    [InlineData("Credits", "Credits", false, false)]
    public void Each_button_sets_its_intent_flags_stops_the_music_or_not_and_loads_its_scene(string button, string scene, bool gemTab, bool stopsMusic)
    {
        var menus = MenuVisits.Start();
        // The reference is kept from before the press because a destroyed engine object tests as
        // false even while a variable still holds it; that is how the stopped music is detected
        // below.
        var music = MenuMusic.instance;
        Assert.True(music);

        Assert.True(menus.PressOnly(button));

        // The flags and the music are settled at the press, before the next scene starts and reads them.
        Assert.Equal(gemTab, Shop.shouldOpenGemShop);
        Assert.Equal(button == "Skins", Army.shouldOpenSkinShop);
        Assert.False(Shop.shouldOpenChestsShop || Shop.shouldOpenCardShop || Army.shouldOpenSkillShop || Army.shouldOpenArmyShop);
        Assert.Equal(stopsMusic, !music);
        menus.Host.RunFrames(MenuVisits.LoadFrames);
        Assert.Equal(scene, menus.Scene);
        // Only calls whose first argument is 71 are compared, so other ShowAdv calls do not
        // disturb the check. "Help" must make exactly one with these arguments, and the remaining
        // buttons none.
        Assert.Equal(button == "Help" ? new[] { "ShowAdv(71, 2, 1, 5, \"\", 0, -1, -1)" } : new string[0],
            QvCallback.CallsOf("ShowAdv").FindAll(call => call.IntAt(0) == 71).ConvertAll(call => call.ToString()));
    }

    [Fact]
    public void The_leaderboards_button_opens_the_active_game_services_leaderboards_without_a_sign_in()
    {
        var menus = MenuVisits.Start();
        var services = RecordingGameServices.SignIn();
        // The recorder stays the active service but now reports no sign-in, so the press must open
        // the leaderboards regardless.
        services.IsAuthenticated = false;

        menus.Press("Leaderboards");

        Assert.Equal(new[] { "leaderboards" }, services.Opened);
        Assert.Equal("MainMenu", menus.Scene);
    }

    /// <summary>
    /// The two menus differ when the tutorial is unseen: both show the panel and stay, but the mode
    /// select has already stopped the music at the press, while on the main menu it plays on. Once
    /// the tutorial is seen, the press goes straight to the tournament.
    /// </summary>
    [Theory]
    // scene, tutorial seen -> confirmation panel shown, scene after the press, music still playing
    [InlineData("MainMenu", false, true, "MainMenu", true)]
    [InlineData("MainMenu", true, false, "Tournament", false)]
    [InlineData("PlayMenu", false, true, "PlayMenu", false)]
    [InlineData("PlayMenu", true, false, "Tournament", false)]
    public void The_tournament_waits_behind_its_confirmation_until_the_tutorial_is_seen_and_only_the_mode_select_stops_the_music(string from, bool seenTutorial, bool panel, string scene, bool musicPlays)
    {
        var menus = MenuVisits.Start(() => PlayerPrefs.SetInt("hasSeenTheTutorial", seenTutorial ? 1 : 0), scene: from);
        var confirmation = UiDriver.Find<AreYouSureForTournament>("AreYouSureForTournament");
        Assert.Null(confirmation);

        menus.Press("Tournament");

        Assert.Equal(scene, menus.Scene);
        // The play mode is recorded at the press, even when only the confirmation has opened.
        Assert.Equal("B", RecordData.PlayMode);
        // The music reaches the tournament only if it was still playing; that scene is no menu scene and ends it.
        Assert.Equal(musicPlays, (bool)MenuMusic.instance);
        Assert.Equal(panel, (bool)UiDriver.Find<AreYouSureForTournament>("AreYouSureForTournament"));
        if (panel)
        {
            // Confirming is enough to enter; the tutorial is still marked unseen at this point.
            menus.Press("ContinueToTournament");
            Assert.Equal("Tournament", menus.Scene);
        }
    }

    /// <summary>
    /// Numbers 3, 2 and 1 pick a tab. Both 0 and the unknown 7 set no flag, yet the shop still
    /// loads.
    /// </summary>
    [Theory]
    // typeidx -> shop tab flag set (gems, chests, cards; none means the items tab)
    [InlineData(3, true, false, false)]
    [InlineData(2, false, true, false)]
    [InlineData(1, false, false, true)]
    [InlineData(0, false, false, false)]
    [InlineData(7, false, false, false)]
    public void The_sign_in_screens_open_the_shop_on_a_tab_by_its_number(int typeidx, bool gems, bool chests, bool cards)
    {
        var menus = MenuVisits.Start();
        // A nonzero link id is planted so that the 0 expected below proves OpenShopMenu resets it.
        Shop.LinkSrcid = 4;

        menus.Menu.OpenShopMenu(typeidx);

        Assert.Equal((0, gems, chests, cards, false), (Shop.LinkSrcid, Shop.shouldOpenGemShop, Shop.shouldOpenChestsShop, Shop.shouldOpenCardShop, (bool)MenuMusic.instance));
        menus.Host.RunFrames(MenuVisits.LoadFrames);
        Assert.Equal("Shop", menus.Scene);
    }

    /// <summary>
    /// The numbering differs from the shop's: here 0 has a flag of its own, the army tab, and a
    /// number outside the range such as -1 sets none but still loads the hub.
    /// </summary>
    [Theory]
    // typeidx -> army tab flag set (skins, skills, army)
    [InlineData(2, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(0, false, false, true)]
    [InlineData(-1, false, false, false)]
    public void The_sign_in_screens_open_the_army_hub_on_a_tab_by_its_number(int typeidx, bool skins, bool skills, bool army)
    {
        var menus = MenuVisits.Start();
        // As with the shop, the planted 3 has to be back at 0 after the call.
        Army.LinkSrcid = 3;

        menus.Menu.OpenArmyMenu(typeidx);

        Assert.Equal((0, skins, skills, army), (Army.LinkSrcid, Army.shouldOpenSkinShop, Army.shouldOpenSkillShop, Army.shouldOpenArmyShop));
        menus.Host.RunFrames(MenuVisits.LoadFrames);
        Assert.Equal("Army", menus.Scene);
    }

    /// <summary>
    /// Reaching the campaign through the mode select must leave the count at 0. Two presses of
    /// "Play" on the same host then give 1, not 2, since the record is made once per run and not
    /// once per visit.
    /// </summary>
    [Fact]
    public void Only_the_main_menus_campaign_button_records_its_first_press_of_the_run()
    {
        var menus = MenuVisits.Start();
        menus.Press("Modes");
        menus.Press("Campaign");
        Assert.Equal(("CampaignMenu", 0), (menus.Scene, MenuVisits.Records("login_beb")));

        menus.Visit();
        menus.Press("Play");
        menus.Visit();
        menus.Press("Play");

        Assert.Equal(1, MenuVisits.Records("login_beb"));
        Assert.Equal("A", RecordData.PlayMode);
    }

    [Theory]
    // through the back key or the back button; the endless button sets its mode and stops the music
    [InlineData("key")]
    [InlineData("Back")]
    public void The_mode_select_goes_back_to_the_main_menu_by_its_back_key_and_button(string way)
    {
        var menus = MenuVisits.Start(scene: "PlayMenu");

        if (way == "key")
        {
            InputFeed.TapKey(KeyCode.Escape);
            // A tapped key is only queued as input, so the frames that Press would run for a
            // button have to be run here.
            menus.Host.RunFrames(MenuVisits.LoadFrames);
        }
        else
        {
            menus.Press(way);
        }

        Assert.Equal("MainMenu", menus.Scene);
    }

    /// <summary>
    /// The mode and the music are read straight after the press, before the endless menu has
    /// loaded.
    /// </summary>
    [Fact]
    public void The_endless_button_sets_its_mode_and_stops_the_music()
    {
        // One who has seen the endless intro stays on the endless menu.
        var menus = MenuVisits.Start(() => PlayerPrefs.SetInt(EndlessNightsData.INTRO_SEEN_KEY, 1), scene: "PlayMenu");
        var music = MenuMusic.instance;

        Assert.True(menus.PressOnly("EndlessNights"));

        Assert.Equal(("C", false), (RecordData.PlayMode, (bool)music));
        menus.Host.RunFrames(MenuVisits.LoadFrames);
        Assert.Equal("EndlessNightsPlay", menus.Scene);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 0 and 39 are replaced by 31 and reported, while 40
    /// is kept and not reported. The layer closes and the banner call is made in either case.
    /// </summary>
    [Theory]
    // consume type standing -> reported as 31
    [InlineData(0, true)]
    [InlineData(39, true)]
    [InlineData(40, false)]
    public void Closing_the_sign_in_layer_with_todays_reward_open_reports_it_below_code_40(int consumeType, bool reported)
    {
        var menus = MenuVisits.Start(() =>
        {
            // Loading comes first so that it cannot overwrite the consume type set on the next
            // line.
            CampaignData.LoadgData();
            CampaignData.ConsumeType = consumeType;
        });
        // The reward layer must already be open, or the press below would prove nothing about
        // closing it.
        Assert.True(menus.Menu.bonuslayer!.activeSelf);

        menus.Press("CloseBonusLayer");

        Assert.False(menus.Menu.bonuslayer.activeSelf);
        Assert.Equal(reported ? 31 : consumeType, CampaignData.ConsumeType);
        Assert.Equal(reported, QvCallback.CallsOf("SetUserQvState").Exists(call => call.ToString() == "SetUserQvState(-1, -1, -1, 31, true)"));
        Assert.Equal(-1, QvCallback.CallsOf("CloseBanner").Last().IntAt(0));
    }

    /// <summary>
    /// The two keys have different conditions. S gives three stars only in the editor with
    /// developer mode on, while Escape leads to the debug scene in the editor whatever that mode
    /// is. In the player neither key has an effect.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxEditor, true, 3, "Debug")]
    [InlineData(RuntimePlatform.LinuxEditor, false, 0, "Debug")]
    [InlineData(RuntimePlatform.LinuxPlayer, true, 0, "MainMenu")]
    [InlineData(RuntimePlatform.LinuxPlayer, false, 0, "MainMenu")]
    public void The_editor_keys_award_stars_and_go_to_the_debug_scene_only_in_the_editor(RuntimePlatform platform, bool developer, int stars, string scene)
    {
        var menus = MenuVisits.Start(() => Application.isDeveloperMode = developer, platform);

        // S gets its own frames before Escape is tapped, so the stars are awarded while the main
        // menu is still the active scene.
        InputFeed.TapKey(KeyCode.S);
        menus.Host.RunFrames(2);
        InputFeed.TapKey(KeyCode.Escape);
        menus.Host.RunFrames(2);

        Assert.Equal(stars, LootBoxData.GetCurrentStars());
        Assert.Equal(scene, menus.Scene);
    }
}
