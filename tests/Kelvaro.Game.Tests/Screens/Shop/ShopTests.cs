namespace Kelvaro.Tests.Screens;

public class ShopTests
{
    private static string Shown(Shop shop)
    {
        var shown = new List<string>();
        void Add(GameObject? panel, string name)
        {
            if (panel && panel!.activeSelf)
            {
                shown.Add(name);
            }
        }
        Add(shop.itemMenu, "items");
        Add(shop.chestsMenu, "chests");
        Add(shop.gemShop, "gems");
        Add(shop.CardShop, "cards");
        return string.Join(",", shown);
    }

    [Theory]
    // gem, chests, card flags -> panels shown
    [InlineData(false, false, false, "items")]
    [InlineData(true, true, false, "items,gems")]
    [InlineData(false, true, true, "chests")]
    [InlineData(false, false, true, "items,cards")]
    public void The_first_tab_follows_the_first_flag_set_and_every_flag_is_cleared(bool gem, bool chests, bool card, string shown)
    {
        using var scene = ShopScene.Open(() =>
        {
            Shop.shouldOpenGemShop = gem;
            Shop.shouldOpenChestsShop = chests;
            Shop.shouldOpenCardShop = card;
        });

        Assert.Equal(shown, Shown(scene.Shop));
        Assert.False(Shop.shouldOpenGemShop || Shop.shouldOpenChestsShop || Shop.shouldOpenCardShop);
        Assert.False(scene.Shop.waitingForPurchase!.activeSelf);
    }

    [Theory]
    // the tab button pressed -> the tab buttons that take input (both of a tab's two alike)
    [InlineData("", "chests,gems,cards")]
    [InlineData("ChestsButton", "items,gems,cards")]
    [InlineData("GemButton", "items,chests,cards")]
    [InlineData("CardButtonLocalized", "items,chests,gems")]
    public void A_tab_button_takes_no_input_while_its_panel_shows_and_the_base_tabs_all_do_under_a_panel(string press, string interactable)
    {
        using var scene = ShopScene.Open();
        if (press.Length > 0)
        {
            ShopScene.Press("Tabs/" + press);
        }
        scene.RunFrames(1);

        var shop = scene.Shop;
        var taking = new List<string>();
        foreach (var (name, plain, localized) in new[]
        {
            ("items", shop.shopButton, shop.shopButtonLocalized),
            ("chests", shop.chestsButton, shop.chestButtonLocalized),
            ("gems", shop.gemButton, shop.gemButtonLocalized),
            ("cards", shop.CardButton, shop.CardButtonLocalized),
        })
        {
            Assert.Equal(plain!.interactable, localized!.interactable);
            if (plain.interactable)
            {
                taking.Add(name);
            }
        }
        Assert.Equal(interactable, string.Join(",", taking));
    }

    [Theory]
    // link, scene left before the shop -> where Return leads (the shop's own scene: nowhere)
    [InlineData(0, "", "MainMenu")]
    [InlineData(-3, "Army", "MainMenu")]
    [InlineData(1, "", "Army")]
    [InlineData(3, "", "Map")]
    [InlineData(4, "", "Tournament")]
    [InlineData(2, "Army", "Army")]
    [InlineData(6, "", "Shop")]
    public void Return_goes_by_the_link_and_leaves_it_at_0(int link, string previous, string destination)
    {
        using var scene = ShopScene.Open(() => Shop.shouldOpenGemShop = true);
        Shop.LinkSrcid = link;
        LoadingScreen.previousLevel = previous;

        Shop.Return();
        Assert.False(scene.Shop.gemShop!.activeSelf);
        Assert.Equal(0, Shop.LinkSrcid);
        scene.RunSeconds(1f);

        Assert.Equal(destination, ShopScene.ActiveScene);
    }

    [Theory]
    // sent back to the map, scene left before -> where the back key leads
    [InlineData(false, "", "MainMenu")]
    [InlineData(false, "Army", "Army")]
    [InlineData(true, "Army", "Map")]
    public void The_back_key_leads_to_the_map_when_sent_there_else_to_the_scene_left_before(bool toMap, string previous, string destination)
    {
        using var scene = ShopScene.Open(() => Shop.isBackButtonRedirectingToMap = toMap);
        LoadingScreen.previousLevel = previous;

        InputFeed.TapKey(KeyCode.Escape);
        scene.RunSeconds(1f);

        Assert.Equal(destination, ShopScene.ActiveScene);
        Assert.False(Shop.isBackButtonRedirectingToMap);
    }

    [Fact]
    public void A_back_request_while_a_chest_is_being_opened_is_ignored()
    {
        using var scene = ShopScene.Open();
        new GameObject("ChestScreen").AddComponent<OpenLootBoxScreen>();

        InputFeed.TapKey(KeyCode.Escape);
        scene.RunSeconds(1f);

        Assert.Equal("Shop", ShopScene.ActiveScene);
        Assert.True(Shop.instance);
    }

    [Theory]
    [InlineData("ArmyButton", "Army", 1)]
    [InlineData("ReadyButton", "Map", 0)]
    public void The_scene_leaves_for_the_army_hub_which_comes_back_here_or_for_the_map(string button, string destination, int armyLink)
    {
        using var scene = ShopScene.Open(() => Shop.shouldOpenGemShop = true);
        ShopScene.Press(button);
        scene.RunSeconds(1f);

        Assert.Equal(destination, ShopScene.ActiveScene);
        Assert.Equal(armyLink, Army.LinkSrcid);
    }

    [Theory]
    // how the overlay is left, the link the currency bar would find, the back-to-map flag -> the scene after
    [InlineData("Return", 0, false, "Game")]
    [InlineData("Return", 1, false, "Game")]
    [InlineData("Return", 3, false, "Game")]
    [InlineData("Return", 4, false, "Game")]
    [InlineData("Return", 7, false, "Game")]
    [InlineData("BackKey", 1, false, "Game")]
    [InlineData("BackButton", 0, false, "Game")]
    [InlineData("BackKey", 0, true, "Map")]
    public void Inside_a_battle_the_shop_closes_and_the_battle_resumes_with_the_bought_item_on_the_hud(string way, int link, bool toMap, string after)
    {
        using var battle = Kelvaro.Tests.Battle.WinCheckTests.StartedBattle("End/Campaign");
        ShopData.gems = 100;
        battle.Game.OpenShop();
        battle.RunFrames(3);
        var shop = Shop.instance!;
        Assert.True(shop);
        Assert.Equal(0f, Time.timeScale);
        ShopScene.Press("Details/BuyButton");
        Shop.LinkSrcid = link;
        Shop.isBackButtonRedirectingToMap = toMap;

        switch (way)
        {
            case "Return":
                Shop.Return();
                break;
            case "BackKey":
                InputFeed.TapKey(KeyCode.Escape);
                break;
            default:
                ShopScene.Press("Shop(Clone)/BackButton");
                break;
        }
        battle.RunFrames(2);

        if (after == "Game")
        {
            Assert.Equal(1f, Time.timeScale);
            Assert.False(shop);
            Assert.False(Shop.instance);
            Assert.True(battle.Game.hud!.raycaster!.enabled);
            Assert.True(HudInventory.instance!.itemToButtons[ShopData.Item.MINER_GOLD_RUSH].activeSelf);
        }
        battle.RunSeconds(1f);
        Assert.Equal(after, ShopScene.ActiveScene);
        Assert.Equal(way == "Return" ? 0 : link, Shop.LinkSrcid);
    }

    [Fact]
    public void Return_inside_a_battle_without_an_open_shop_leaves_a_paused_battle_paused()
    {
        using var battle = Kelvaro.Tests.Battle.WinCheckTests.StartedBattle("End/Campaign");
        Time.timeScale = 0f;
        Shop.LinkSrcid = 1;

        Shop.Return();
        battle.RunSeconds(1f);

        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, Shop.LinkSrcid);
        Assert.Equal("Game", ShopScene.ActiveScene);
    }

    [Fact]
    public void Over_a_stopped_battle_the_welcome_waits_and_the_counter_moves_only_as_fly_in_gems_land()
    {
        using var battle = Kelvaro.Tests.Battle.WinCheckTests.StartedBattle("End/Campaign");
        battle.Game.OpenShop();
        battle.RunFrames(3);
        var shop = Shop.instance!;

        var welcome = EngineObject.FindObjectOfType<WelcomeToTheShopMessage>()!;
        ShopScene.Press("WelcomePopup/Window/OkButton");
        ShopData.GiveGems(500);
        battle.RunSeconds(8f);

        Assert.Equal(0f, Time.timeScale);
        Assert.True(welcome.gameObject.activeSelf);
        Assert.False(welcome.hereAreSomeGemsMessage!.gameObject.activeSelf);
        Assert.Equal(540, (int)ShopData.gems);
        Assert.Equal(40f, shop.gems, 2);
        Assert.Equal("40", shop.gemsText!.text);
    }

    [Fact]
    public void The_counter_eases_toward_the_shown_gems_and_runs_at_most_400_a_second()
    {
        using var scene = ShopScene.Open(() => ShopData.gems = 0);
        var shop = scene.Shop;
        ShopData.GiveGems(30);
        scene.RunSeconds(0.5f);
        Assert.InRange(shop.gems, 15f, 25f);
        scene.RunSeconds(1.5f);
        Assert.Equal("30", shop.gemsText!.text);

        ShopData.GiveGems(2000);
        scene.RunSeconds(1f);
        Assert.InRange(shop.gems, 300f, 430f);
        scene.RunSeconds(6f);
        Assert.Equal("2030", shop.gemsText.text);
    }

    [Theory]
    // developer setting, key -> gems and chests granted
    [InlineData(false, KeyCode.B, 0, 0)]
    [InlineData(false, KeyCode.G, 0, 0)]
    [InlineData(true, KeyCode.B, 10000, 0)]
    [InlineData(true, KeyCode.G, 0, 10)]
    public void The_developer_keys_grant_gems_and_chests_only_while_the_developer_setting_is_on(bool developer, KeyCode key, int gems, int chests)
    {
        using var scene = ShopScene.Open(developerMode: developer);
        InputFeed.TapKey(key);
        scene.RunFrames(2);

        Assert.Equal(gems, (int)ShopData.gems);
        Assert.Equal(chests, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
    }

    [Theory]
    // aspect, the scaler's factors -> scale, shift left of the start
    [InlineData(1.3333f, 1f, 1f, 1f, 1f)]
    [InlineData(1.7778f, 0.5f, 0f, 1.22225f, 1f)]
    [InlineData(2.3333f, 1f, 2f, 2f, 3f)]
    public void The_counter_scaler_grows_and_moves_the_counter_with_the_screen_shape(float aspect, float scaling, float offset, float scale, float shift)
    {
        using var scene = ShopScene.Open();
        var scaler = EngineObject.FindObjectOfType<ShopCounterScaler>()!;
        scaler.scalingFactor = scaling;
        scaler.aspectRatioXOffsetFactor = offset;
        Camera.main!.aspect = aspect;
        scene.RunFrames(1);

        Assert.Equal(scale, scaler.transform.localScale.x, 3);
        Assert.Equal(scale, scaler.transform.localScale.y, 3);
        Assert.Equal(scaler.startPosition.x - shift, scaler.transform.localPosition.x, 3);
        Assert.Equal(scaler.startPosition.y, scaler.transform.localPosition.y, 3);
    }
}
