/*
 * Drives the shop through the host's menu command with a list of --press arguments and checks the
 * screens printed after each press. The printed text is cut at "press ", so piece 0 is what comes
 * before the first press and piece n begins with the name of the nth button. One test runs the
 * command twice on the same data folder to show that a purchase is stored. The battle test also
 * reads the static game and time state that the run leaves in this process.
 */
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
        // Piece 2 follows Store, piece 3 OkButton and piece 5 BuyButton.
        var screens = output.Split("press ");
        Assert.Contains("screen Shop" + Environment.NewLine + "  text   0" + Environment.NewLine, screens[2]);
        Assert.Contains("screen Shop" + Environment.NewLine + "  text   40" + Environment.NewLine, screens[3]);
        // The counter goes from 0 to 40 when the gift is taken, and the item bought for 20 leaves
        // 20.
        Assert.Contains("screen Shop" + Environment.NewLine + "  text   20" + Environment.NewLine, screens[5]);
        // The card's last number is now 1; it reads 0 on a folder where nothing was bought.
        Assert.Contains("button ItemCard0 \"Gold Rush 20 1\"", screens[5]);

        var (_, again, _) = BattleCommandTests.RunHost("menu", "--data", data, "--press", "CloseBonusLayer", "--press", "Store");
        Assert.Contains("button ItemCard0 \"Gold Rush 20 1\"", again);
        // The gift's OkButton is gone on the second visit, so the gift is not offered again.
        Assert.DoesNotContain("OkButton", again);
        Directory.Delete(data, true);
    }

    [Theory]
    // the language chosen on the main menu -> the selected item's title and description
    [InlineData("", "Statue Beam", "Your statue burns the nearest enemy.")]
    [InlineData("LanguageCardFrench", "Rayon de la statue", "Votre statue brûle l'ennemi le plus proche.")]
    public void The_shop_lists_its_item_cards_by_readable_titles_and_the_selected_item_in_the_chosen_language(string language, string title, string description)
    {
        var data = BattleFixture.NewDataDirectory();
        // An empty language adds no presses and leaves the game in its starting language.
        string[] choose = language.Length == 0 ? [] : ["--press", "LanguageButton", "--press", language];

        var (code, output, error) = BattleCommandTests.RunHost(
            ["menu", "--data", data, "--press", "CloseBonusLayer", .. choose, "--press", "Store", "--press", "OkButton", "--press", "ItemCard4"]);

        Assert.True(code == 0, error);
        // Starts at the last press, so the title and description must come from the screen shown
        // after ItemCard4 was selected.
        var selected = output[output.LastIndexOf("press ItemCard4", StringComparison.Ordinal)..];
        // Searches the whole output, so a raw title key on any printed screen fails the test.
        Assert.DoesNotContain("_title", output);
        Assert.Contains("  text   " + title + Environment.NewLine + "  text   " + description + Environment.NewLine, selected);
        // The cards show the catalogue's titles as they stand, whatever the language.
        Assert.Contains("button ItemCard0 \"Gold Rush 20 0\"", selected);
        Assert.Contains("button ItemCard4 \"Statue Beam 40 0\"", selected);
        Directory.Delete(data, true);
    }

    [Fact]
    public void In_a_battle_the_hud_shop_button_opens_the_overlay_over_stopped_time_and_its_back_button_resumes_the_battle()
    {
        // On normal the first level's lesson hides the spell-item panel, and the shop button with it.
        var data = BattleFixture.NewDataDirectory();

        var (code, output, error) = BattleCommandTests.RunHost("menu", "--data", data,
            "--press", "CloseBonusLayer", "--press", "Play", "--press", "Hard", "--press", "Skip", "--press", "StartButton",
            "--press", "ShopButton", "--press", "BackButton");

        Assert.True(code == 0, error);
        var screens = output.Split("press ");
        // The screen is still Game after ShopButton, so the shop lies over the battle and no other
        // scene was loaded.
        Assert.StartsWith("ShopButton" + Environment.NewLine + "screen Game", screens[6]);
        Assert.Contains("button OkButton", screens[6]);
        Assert.StartsWith("BackButton" + Environment.NewLine + "screen Game", screens[7]);
        Assert.DoesNotContain("OkButton", screens[7]);
        Assert.Contains("button ShopButton", screens[7]);
        Assert.DoesNotContain("RestartButton", screens[7]);
        Assert.True(Game.instance!.hasStarted);
        // A scale of 1 after BackButton shows that time runs again once the overlay has closed.
        Assert.Equal(1f, Time.timeScale);
        Assert.InRange(Time.time, 0f, 30f);
        Directory.Delete(data, true);
    }
}
