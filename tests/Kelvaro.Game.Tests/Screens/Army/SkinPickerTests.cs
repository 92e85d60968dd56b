/*
 * Checks the SkinPicker scene, where tapping a unit's figure opens a page of cards for that unit's
 * skins. OpenPicker creates the host and runs the arrange step before loading the scene, so gems
 * and owned skins are in place when the menu starts. The tests share ArmyHub.Press, which works by
 * path in whatever scene is open.
 */
namespace Kelvaro.Tests.Screens;

public class SkinPickerTests
{
    private static EngineHost OpenPicker(Action? arrange = null)
    {
        var host = BattleFixture.CreateHost();
        arrange?.Invoke();
        SceneManager.LoadScene("SkinPicker");
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// Inactive cards are included, so cards that are hidden but kept still count.
    /// </summary>
    private static SelectSkinCard[] Cards() => EngineObject.FindObjectOfType<SelectSkinMenu>()!.selectSkin!.GetComponentsInChildren<SelectSkinCard>(true);

    [Fact]
    public void A_kind_with_more_skins_than_cards_gains_copies_of_the_first_that_stay_for_later_visits()
    {
        var host = OpenPicker();
        // The scene holds one card before a kind is chosen; the five archer skins below need four
        // copies of it.
        Assert.Single(Cards());

        ArmyHub.Press("FigureArcher/Button");

        var cards = Cards();
        Assert.Equal(5, cards.Length);
        Assert.Equal(new[] { "archerDefault", "archerIce", "archerLava", "archerLeaf", "archerPurple" }, cards.Select(card => card.skin!.name));
        Assert.All(cards, card => Assert.True(card.gameObject.activeSelf));
        Assert.Equal("skins/archerIce/quiver3", cards[1].skeleton!.skeleton.GetAttachment(Unit.SLOT_QUIVER));

        ArmyHub.Press("Skins/BackButton");
        // The store's list is replaced by a single archer skin. The second visit still finds five
        // cards, with the four spare ones switched off instead of removed.
        SkinData.UseSkins(new Skin { name = "archerDefault", unit = Skin.SkinableUnit.ARCHER });
        ArmyHub.Press("FigureArcher/Button");
        Assert.Equal(new[] { true, false, false, false, false }, Cards().Select(card => card.gameObject.activeSelf));
    }

    [Fact]
    public void The_worn_skins_card_cannot_be_tapped_and_an_owned_card_equips_for_the_figure_on_the_next_frame()
    {
        var host = OpenPicker(() =>
        {
            // The ice skin costs 500, which leaves 50 of the 550 gems, too few for the leaf skin's
            // 100 at the end. Passing false to Purchase leaves the default skin worn, as the card
            // checks below rely on.
            ArmyHub.Gems(550);
            SkinData.Purchase(Unit.Type.MINER, "minerIce", false);
        });
        ArmyHub.Press("FigureMiner/Button");
        var cards = Cards();
        var worn = cards.Single(card => card.skin!.name == "minerDefault");
        var ice = cards.Single(card => card.skin!.name == "minerIce");
        var leaf = cards.Single(card => card.skin!.name == "minerLeaf");
        Assert.False(UiDriver.Press(worn.gameObject));
        Assert.False(worn.selectButton!.activeSelf || worn.buySkinButton!.activeSelf);
        Assert.True(ice.selectButton!.activeSelf);
        Assert.True(leaf.buySkinButton!.activeSelf);
        Assert.Equal("100", leaf.buySkinPrice!.text);

        Assert.True(UiDriver.Press(ice.gameObject));

        // The record and both cards change during the press, with no frame run in between; only
        // the figure needs a frame.
        Assert.Equal("minerIce", SkinData.GetCurrentSkin(Unit.Type.MINER).name);
        Assert.False(ice.GetComponent<Button>()!.enabled);
        Assert.True(worn.selectButton.activeSelf);
        ArmyHub.Press("Skins/BackButton");
        host.RunFrames(1);
        var figure = EngineObject.FindObjectsOfType<SelectUnitToSkinCard>().Single(card => card.name == "FigureMiner");
        Assert.Equal("skins/minerIce/pickaxe3", figure.skeleton!.skeleton.GetAttachment(Unit.SLOT_WEAPON));

        // Too few gems for the leaf skin: the page is drawn again unchanged.
        ArmyHub.Press("FigureMiner/Button");
        // The card found on the first visit can be used again because the page keeps its cards
        // between visits.
        Assert.True(UiDriver.Press(leaf.gameObject));
        Assert.Equal("minerIce", SkinData.GetCurrentSkin(Unit.Type.MINER).name);
        Assert.True(leaf.buySkinButton.activeSelf);
    }
}
