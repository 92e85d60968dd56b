namespace Kelvaro.Tests.Screens.Chests;

/// <summary>The roads to the chest screen without a box, through the host's menus as a player presses them.</summary>
public class ChestScreenRoadTests
{
    public enum Road
    {
        ItemShopChestCard,
        ItemShopOpenButton,
        AwardedChestPopup,
    }

    [Theory]
    [InlineData(Road.ItemShopChestCard, "ChestCard")]
    [InlineData(Road.ItemShopOpenButton, "OpenChestButton")]
    [InlineData(Road.AwardedChestPopup, "ChestsButton", "CollectDailyChestButton", "Announcement/OpenButton")]
    public void The_chest_screen_shown_without_a_box_closes_and_the_shop_goes_back_again(Road road, params string[] toTheChests)
    {
        var data = BattleFixture.NewDataDirectory();
        if (road == Road.AwardedChestPopup)
        {
            // A daily chest waiting to be collected.
            BattleFixture.CreateHost(dataDirectory: data);
            PlayerPrefs.SetString("currentState", "COLLECT");
            PlayerPrefs.Save();
        }
        var presses = new[] { "CloseBonusLayer", "Store" }.Concat(toTheChests).Concat(new[] { "BackButton", "ChestMenu/Close", "BackButton" });

        var (code, output, error) = Host.BattleCommandTests.RunHost(new[] { "menu", "--data", data }.Concat(presses.SelectMany(press => new[] { "--press", press })).ToArray());

        Assert.True(code == 0, error);
        var screens = output.Split("press ");
        var chests = screens[^4];
        Assert.Contains("button BuyMore", chests);
        // The shop's own back button waits while the chest screen shows; its close button is the way back.
        Assert.StartsWith("BackButton" + Environment.NewLine + "screen Shop", screens[^3]);
        Assert.Contains("button BuyMore", screens[^3]);
        Assert.DoesNotContain("BuyMore", screens[^2]);
        Assert.StartsWith("BackButton" + Environment.NewLine + "screen MainMenu", screens[^1]);
        BattleFixture.DeleteDataDirectory(data);
    }
}
