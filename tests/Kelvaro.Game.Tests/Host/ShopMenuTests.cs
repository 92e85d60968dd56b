namespace Kelvaro.Tests.Host;

/// <summary>The shop reached through the host's menu command, on one data folder across runs.</summary>
public class ShopMenuTests
{
    [Fact]
    public void The_menu_prints_the_shop_counter_once_the_gift_has_landed_and_a_purchase_lasts_into_the_next_run()
    {
        var data = BattleFixture.NewDataDirectory();

        var (code, output, _) = BattleCommandTests.RunHost("menu", "--data", data,
            "--press", "CloseBonusLayer", "--press", "Store", "--press", "OkButton", "--press", "ItemCard0", "--press", "BuyButton");

        Assert.Equal(0, code);
        var screens = output.Split("press ");
        Assert.Contains("screen Shop" + Environment.NewLine + "  text   0" + Environment.NewLine, screens[2]);
        Assert.Contains("screen Shop" + Environment.NewLine + "  text   40" + Environment.NewLine, screens[3]);
        Assert.Contains("screen Shop" + Environment.NewLine + "  text   20" + Environment.NewLine, screens[5]);
        Assert.Contains("button ItemCard0 \"item_miner_gold_rush_title 20 1\"", screens[5]);

        var (_, again, _) = BattleCommandTests.RunHost("menu", "--data", data, "--press", "CloseBonusLayer", "--press", "Store");
        Assert.Contains("button ItemCard0 \"item_miner_gold_rush_title 20 1\"", again);
        Assert.DoesNotContain("OkButton", again);
        Directory.Delete(data, true);
    }
}
