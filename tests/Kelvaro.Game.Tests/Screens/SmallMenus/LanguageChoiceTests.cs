using Kelvaro.Tests.Screens.MainMenu;

namespace Kelvaro.Tests.Screens.SmallMenus;

/// <summary>A language chosen on the language panel, and the screens that show terms.</summary>
public class LanguageChoiceTests
{
    /// <summary>
    /// The texts, shown ones or all, that still read as a term's English where the table has another French
    /// text: a screen that wrote a term's text as it is, or read it once and kept no term. The publisher's
    /// currency bar is left out: its labels are fixed texts; so are the shop's item card titles, which show the
    /// catalogue's title as it stands (the selected item's details show it translated).
    /// </summary>
    private static List<string> StillEnglish(bool hiddenToo)
    {
        var table = Localization.Table!;
        var english = new HashSet<string>(StringComparer.Ordinal);
        foreach (var term in table.Terms)
        {
            var text = table.GetText(term, 0);
            if (text.Length > 0 && text != table.GetText(term, 1))
            {
                english.Add(text);
            }
        }
        var found = new List<string>();
        foreach (var text in EngineObject.FindObjectsOfType<Text>(hiddenToo))
        {
            if (english.Contains(text.text) && !text.GetComponentInParent<mainpannel>() && !IsItemCardTitle(text))
            {
                var path = text.name;
                for (var node = text.transform.parent; node != null; node = node.parent)
                {
                    path = node.gameObject.name + "/" + path;
                }
                found.Add(path + ": " + text.text);
            }
        }
        return found;
    }

    private static bool IsItemCardTitle(Text text)
    {
        var card = text.GetComponentInParent<ShopItemCard>();
        return card && card!.title == text;
    }

    private static void Press(string button) => Assert.True(UiDriver.Press(button), button + " is not there to press");

    [Fact]
    public void After_french_is_chosen_in_the_main_menu_the_shop_its_chests_and_the_army_hub_read_french()
    {
        var menus = MenuVisits.Start(() =>
        {
            ShopData.Load();
            ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 1);
        });
        Press("LanguageButton");
        menus.Host.RunFrames(1);
        Press("LanguageCardFrench");

        menus.Press("Store");
        Assert.Equal("Shop", menus.Scene);
        Assert.Empty(StillEnglish(false));
        Press("ChestsButton");
        menus.Host.RunFrames(1);
        Assert.Empty(StillEnglish(false));
        Press("OpenChestButton");
        menus.Host.RunSeconds(3f);
        Assert.Empty(StillEnglish(false));
        Press("OpenMenu/Close");
        menus.Host.RunFrames(1);
        menus.Press("BackButton");
        Assert.Equal("MainMenu", menus.Scene);

        menus.Press("Skins");
        Assert.Equal("Army", menus.Scene);
        Assert.Empty(StillEnglish(false));
        foreach (var tab in new[] { "Tabs/ArmyButton", "Tabs/SkillButton", "Tabs/TalentButton", "Upgrade_miner_bag" })
        {
            Press(tab);
            menus.Host.RunFrames(2);
            Assert.Empty(StillEnglish(false));
        }
        Assert.Equal(("Sac du mineur", "Sac du mineur"), (UiDriver.Find<Text>("Upgrade_miner_bag/Label")!.text, ArmyHub.Armory.title!.text));
    }

    [Theory]
    [InlineData("Army")]
    [InlineData("Shop")]
    [InlineData("Achievements")]
    [InlineData("CampaignMenu")]
    [InlineData("PlayMenu")]
    [InlineData("EndlessNightsPlay")]
    [InlineData("EndOfGame")]
    [InlineData("SkinPicker")]
    [InlineData("Tournament")]
    public void A_language_chosen_over_a_showing_screen_reaches_every_text_it_has_from_a_term(string scene)
    {
        var host = BattleFixture.CreateHost();
        SceneManager.LoadScene(scene);
        host.RunFrames(3);
        switch (scene)
        {
            case "Army":
                Press("Tabs/TalentButton");
                host.RunFrames(2);
                Press("Upgrade_zazedazavo_sword");
                break;
            case "Shop":
                Press("Cards/ItemCard4");
                break;
        }
        OpenLootBoxScreen.Show(false);
        host.RunFrames(1);
        var panel = EngineObject.Instantiate(Resources.Load("Menus/LanguageSelectMenu")!).GetComponent<LanguageSelectMenu>()!;
        panel.Load();
        panel.gameObject.SetActive(true);
        host.RunFrames(1);

        Press("LanguageCardFrench");

        Assert.Empty(StillEnglish(true));
    }
}
