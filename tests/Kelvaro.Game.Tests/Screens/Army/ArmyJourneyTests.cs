/*
 * Plays whole paths across scenes instead of single screens. The first test goes from the main
 * menu through the hub's tabs into a battle, and what it spends on the way must show on the units
 * there. The other two run the host's menu command with a list of presses and check the text it
 * prints. Order matters in the first: records are saved before the main menu loads, and the
 * purchases are made before the battle scene loads.
 */
namespace Kelvaro.Tests.Screens;

public class ArmyJourneyTests
{
    [Fact]
    public void From_the_main_menu_a_player_spends_a_point_tries_the_giant_and_wears_a_new_skin_into_the_next_battle()
    {
        var folder = BattleFixture.NewDataDirectory();
        var host = BattleFixture.CreateHost(dataDirectory: folder);
        // The means are exact: one point for one upgrade, 100 gems for the leaf skin and six hero
        // cards for the giant. Each purchase below must therefore end at zero.
        ArmyHub.Slot(0, level: 3, points: 1);
        ArmyHub.Gems(100);
        CampaignData.HeroCard = 6;
        // Slot and Gems save what they set, but the card count is assigned directly, so it is
        // saved separately here.
        CampaignData.SavegData();
        SceneManager.LoadScene("MainMenu");
        host.RunFrames(3);

        ArmyHub.Press("Skins");
        host.RunSeconds(0.5f);
        Assert.Equal("Army", ArmyHub.ActiveScene);
        Assert.Equal("MainMenu", LoadingScreen.previousLevel);
        Assert.True(ArmyHub.Hub.skinMenu!.activeSelf);

        // A point on the miner's bag.
        ArmyHub.OpenArmory(host);
        ArmyHub.Press("Upgrade_miner_bag");
        ArmyHub.Press("TalentBtncanvas/UpgradeButton");
        Assert.Equal(1, CampaignData.GetUpgradeLevel(CampaignData.U_MINER_BAG));
        Assert.Equal(0, CampaignData.upgradePoints);

        // The giant for the coming battle, for six hero cards.
        ArmyHub.Press("Tabs/ArmyButton");
        host.RunFrames(1);
        ArmyHub.Press("Entries/Entry5");
        ArmyHub.Press("ArmyMenu/TryButton");
        Assert.True(CampaignData.CanUseGiant());
        Assert.Equal(0, (int)CampaignData.HeroCard);

        // The leaf miner for 100 gems, worn at once.
        ArmyHub.Press("Tabs/SkinButton");
        host.RunFrames(1);
        // The search covers active cards only, and Single fails unless exactly one of them carries
        // the leaf skin.
        var leaf = ArmyHub.Hub.skinMenu.GetComponentsInChildren<SkinCard>().Single(card => card.skin!.name == "minerLeaf");
        Assert.True(UiDriver.Press(leaf.gameObject));
        ArmyHub.Press("SelectedSkinPanel/BuyButton");
        Assert.Equal("minerLeaf", SkinData.GetCurrentSkin(Unit.Type.MINER).name);
        Assert.Equal(0, (int)ShopData.gems);

        // Back by the link the main menu left.
        ArmyHub.Press("CurrencyBar/BackButton");
        host.RunSeconds(0.5f);
        Assert.Equal("MainMenu", ArmyHub.ActiveScene);

        // The battle is loaded directly with its level set by hand, so the opened giant and the
        // worn skin reach it through the records.
        Game.levelToLoad = "Level3";
        SceneManager.LoadScene("Game");
        host.RunFrames(3);
        ArmyHub.Press("StartOfGameScroll/StartButton");
        host.RunFrames(2);
        var game = Game.instance!;
        var giantButton = game.hud!.unitBuildButtons[5]!.GetComponent<HudUnitButton>()!;
        // Index 5 is the giant here, as it is for Entry5 in the roster; a hidden lock image shows
        // that the paid trial carried over.
        Assert.False(giantButton.lockimg!.activeSelf);
        // The gold comes first so that the giant's price cannot keep it out of the queue.
        game.friendlyTeam!.AddGold(2000);
        game.hud.BuildGiant();
        Assert.Contains(game.friendlyTeam.buildQueue, entry => entry.type == Unit.Type.GIANT);
        var miner = game.friendlyTeam.BuildUnit(Unit.Type.MINER, true);
        // The folder comes from the worn skin and the digit follows the upgrade level: bag1 after
        // the one point spent on the bag, pickaxe0 for the pickaxe that got none.
        Assert.Equal("skins/minerLeaf/bag1", miner!.skeletonAnimation!.skeleton.GetAttachment(Unit.SLOT_BAG));
        Assert.Equal("skins/minerLeaf/pickaxe0", miner.skeletonAnimation.skeleton.GetAttachment(Unit.SLOT_WEAPON));
    }

    [Fact]
    public void The_host_presses_from_the_main_menu_into_each_tab_and_prints_its_points_hints_cards_and_prices()
    {
        var data = BattleFixture.NewDataDirectory();

        var (code, output, _) = Host.BattleCommandTests.RunHost("menu", "--data", data,
            "--press", "Skins", "--press", "Tabs/ArmyButton", "--press", "Tabs/SkillButton", "--press", "Tabs/TalentButton");

        Assert.Equal(0, code);
        // Four presses split the output into five pieces. Piece 0 is what was printed before the
        // first press, so screens[1] belongs to "Skins" and screens[4] to the talent tab.
        var screens = output.Split("press ");
        Assert.Equal(5, screens.Length);
        Assert.Contains("screen Army", screens[1]);
        Assert.Contains("text   MINER", screens[1]);
        Assert.Contains("button Card1 \"100\"", screens[1]);
        Assert.Contains("button Card4 \"3000\"", screens[1]);
        Assert.Contains("text   Open heroes for one battle with hero cards", screens[2]);
        // A new data folder has no hero cards, and the first locked kind at level 1 costs one,
        // hence "0 1".
        Assert.Contains("button TryButton \"Try 0 1\"", screens[2]);
        // The army tab's text must disappear once another tab is open, which shows that hidden
        // menus are not printed.
        Assert.DoesNotContain("Open heroes", screens[3]);
        Assert.Contains("text   Upgrade points", screens[4]);
        Assert.Contains("text   Points left", screens[4]);
        Assert.Contains("button Upgrade_miner_bag", screens[4]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_armorys_upgrade_buttons_are_captioned_with_their_titles_in_the_chosen_language(bool french)
    {
        var data = BattleFixture.NewDataDirectory();
        // The language presses are placed before "Skins", while the main menu with its language
        // button is still showing.
        var choice = french ? new[] { "--press", "LanguageButton", "--press", "LanguageCardFrench" } : Array.Empty<string>();

        var (code, output, error) = Host.BattleCommandTests.RunHost(new[] { "menu", "--data", data, "--press", "CloseBonusLayer" }
            .Concat(choice).Concat(new[] { "--press", "Skins", "--press", "Tabs/TalentButton" }).ToArray());

        Assert.True(code == 0, error);
        // Only the piece after the last press is searched, which is the armory. For "button
        // Upgrade_miner_bag", group 1 is the key "miner_bag" and group 2 the caption between the
        // quotes.
        var captions = System.Text.RegularExpressions.Regex.Matches(output.Split("press ")[^1], "button Upgrade_(\\w+) \"([^\"]*)\"");
        // The six upgrades of the first campaign level.
        Assert.Equal(6, captions.Count);
        // The expected titles are translated in the test itself, so its language must match the
        // one the presses chose.
        Localization.CurrentLanguage = french ? "French" : "English";
        Assert.All(captions, caption => Assert.Equal(Localization.GetTranslation(CampaignData.GetUpgradeTitle(caption.Groups[1].Value)), caption.Groups[2].Value));
        BattleFixture.DeleteDataDirectory(data);
    }
}
