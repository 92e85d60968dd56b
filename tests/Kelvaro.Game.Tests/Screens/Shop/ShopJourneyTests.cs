namespace Kelvaro.Tests.Screens;

/// <summary>The shop as a player meets it: after a won battle, and over a running one.</summary>
public class ShopJourneyTests
{
    [Fact]
    public void After_a_win_the_shop_shows_its_gems_the_gift_adds_40_a_bought_item_shows_and_all_of_it_survives_a_restart()
    {
        var data = BattleFixture.NewDataDirectory();
        int won;
        using (var battle = BattleFixture.Start("End/Campaign", dataDirectory: data))
        {
            battle.PressScrollButton();
            battle.RunFrames(2);
            battle.Game.enemyStatue!.health = 0f;
            battle.RunSeconds(8f);
            won = battle.Game.gemReward;
            Assert.InRange(won, 2, 10);
            Assert.Equal(won, (int)ShopData.gems);

            battle.Game.StartCoroutine(LoadingScreen.LoadLevel("Shop", true, Shop.LOADING_TIME));
            battle.RunSeconds(2f);
            Assert.Equal("Shop", ShopScene.ActiveScene);
            var shop = Shop.instance!;
            Assert.Equal(won.ToString(), shop.gemsText!.text);

            ShopScene.Press("WelcomePopup/Window/OkButton");
            battle.RunSeconds(6f);
            Assert.Equal((won + 40).ToString(), shop.gemsText.text);

            ShopScene.Press("Cards/ItemCard0");
            ShopScene.Press("Details/BuyButton");
            battle.RunSeconds(3f);
            Assert.Equal("1", ItemShop.instance!.itemToButtons[ShopData.Item.MINER_GOLD_RUSH].numberInInventory!.text);
            Assert.Equal((won + 20).ToString(), shop.gemsText.text);
        }

        using (ShopScene.Open(dataDirectory: data))
        {
            Assert.Equal(won + 20, (int)ShopData.gems);
            Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.MINER_GOLD_RUSH));
            Assert.Equal("1", ItemShop.instance!.itemToButtons[ShopData.Item.MINER_GOLD_RUSH].numberInInventory!.text);
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void In_a_battle_the_hud_shop_button_opens_the_overlay_and_its_back_button_resumes_the_battle()
    {
        using var battle = Kelvaro.Tests.Battle.WinCheckTests.StartedBattle("End/Campaign");
        var before = Time.time;

        ShopScene.Press("InventoryHud/Cards/ShopButton");
        battle.RunFrames(3);
        Assert.True(Shop.instance);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(LoadingScreen.isManualMode);
        battle.RunSeconds(2f);
        Assert.Equal(before, Time.time, 1);

        ShopScene.Press("Shop(Clone)/BackButton");
        battle.RunSeconds(1f);
        Assert.False(Shop.instance);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Time.time > before + 0.9f);
        Assert.Equal("Game", ShopScene.ActiveScene);
    }
}
