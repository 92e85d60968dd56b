/*
 * Checks the hub's skin tab, where SkinShop lists a card for each skin of the chosen kind and
 * dresses the figures, and SelectedSkinPanel offers to buy or equip the chosen skin. The tests
 * open the tab, press cards and panel buttons, then compare what is shown with the gems and skins
 * held in ShopData and SkinData. The helpers look everything up again on each call, so they follow
 * the cards as they are redrawn. Two tests build a panel or a SkinItemCard by hand instead of
 * using the scene's.
 */
namespace Kelvaro.Tests.Screens;

public class SkinShopTests
{
    private static EngineHost OpenSkins(Action? arrange = null)
    {
        var host = ArmyHub.Open(() =>
        {
            // The caller's records are set first and the flag last, all before the scene loads,
            // because the hub reads its intent flags and clears them when it opens.
            arrange?.Invoke();
            Army.shouldOpenSkinShop = true;
        });
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// Inside this class the name Shop means this property, not the Shop type whose Return the
    /// hub's tests call.
    /// </summary>
    private static SkinShop Shop => ArmyHub.Hub.skinMenu!.GetComponent<SkinShop>()!;

    private static SelectedSkinPanel Panel => Shop.selectedSkinPanel!;

    /// <summary>
    /// Inactive cards are left out here, so a card hidden by the shop does not count as shown.
    /// </summary>
    private static SkinCard[] ShownCards() => Shop.GetComponentsInChildren<SkinCard>().ToArray();

    private static SkinCard CardOf(string skin) => ShownCards().Single(card => card.skin!.name == skin);

    /// <summary>
    /// Sums up the panel as words in a fixed order: "buy price" for a skin not owned, "equip " with
    /// its trailing space for one owned but not worn, and an empty string for the worn one.
    /// </summary>
    private static string Buttons() =>
        (Panel.buyButton!.gameObject.activeSelf ? "buy " : "") + (Panel.equipButton!.gameObject.activeSelf ? "equip " : "") + (Panel.costDisplay!.activeSelf ? "price" : "");

    [Fact]
    public void The_tab_opens_on_its_kind_with_the_cards_cheapest_first_and_each_figure_in_its_free_skin()
    {
        OpenSkins();
        var shop = Shop;

        Assert.Equal("MINER", shop.selectedUnitTitle!.text);
        Assert.Equal("0,100,500,1500,3000", string.Join(",", ShownCards().Select(card => card.gemCost!.text)));
        // The store's own list is left in that order for the rest of the run.
        Assert.Equal(new[] { 0, 100, 500, 1500, 3000 }, SkinData.GetSkins(Unit.Type.MINER)!.Select(skin => skin.cost));
        Assert.Equal("minerDefault", SkinData.GetCurrentSkin(Unit.Type.MINER).name);
        Assert.Equal(new[] { true, false, false, false, false }, ShownCards().Select(card => card.checkBox!.gameObject.activeSelf));
        // Only the owned skin hides its price, which on new records is the free one.
        Assert.Equal(new[] { false, true, true, true, true }, ShownCards().Select(card => card.costDisplay!.activeSelf));
        // The default skin draws the plain "upgrades/" pieces, not a "skins/minerDefault/" folder.
        Assert.Equal("upgrades/pickaxe3", shop.unitsToDisplays[Skin.SkinableUnit.MINER].skeleton!.skeleton.GetAttachment(Unit.SLOT_WEAPON));
        Assert.True(shop.unitsToDisplays[Skin.SkinableUnit.MINER].selectedStar!.activeSelf);
        Assert.False(shop.unitsToDisplays[Skin.SkinableUnit.ARCHER].selectedStar!.activeSelf);
        // The search skips inactive images, so finding one name means that the other kinds'
        // pictures are hidden.
        Assert.Equal(new[] { "miner" }, shop.selectedImage!.GetComponentsInChildren<Image>().Select(image => image.name));
        // A card's picture is its skin's main piece: the miner's pickaxe at the top level.
        Assert.Equal("skins/minerIce/pickaxe3", CardOf("minerIce").skinImage!.sprite!.name);
        Assert.Equal("", Buttons());
    }

    [Fact]
    public void Skins_of_one_kind_list_by_cost_whatever_order_they_load_in()
    {
        // The list is replaced before the hub opens, so the shop builds its cards from it. Costs
        // of 500, 0, 100 and 100 must come out as 0, 100, 100, 500; the two skins at 100 keep the
        // order given here, which is also their order by name.
        OpenSkins(() => SkinData.UseSkins(
            new Skin { name = "minerIce", unit = Skin.SkinableUnit.MINER, cost = 500 },
            new Skin { name = "minerDefault", unit = Skin.SkinableUnit.MINER, cost = 0 },
            new Skin { name = "minerFurA", unit = Skin.SkinableUnit.MINER, cost = 100 },
            new Skin { name = "minerLeaf", unit = Skin.SkinableUnit.MINER, cost = 100 }));

        Assert.Equal("minerDefault,minerFurA,minerLeaf,minerIce", string.Join(",", ShownCards().Select(card => card.skin!.name)));
    }

    [Fact]
    public void Buying_with_enough_gems_equips_at_once_and_moves_the_check_mark_while_too_few_change_nothing()
    {
        // 120 gems fall short of the ice skin's 500 but cover the leaf's 100, leaving 20.
        var host = OpenSkins(() => ArmyHub.Gems(120));
        UiDriver.Press(CardOf("minerIce").gameObject);
        Assert.Equal("buy price", Buttons());
        Assert.Equal("500", Panel.cost!.text);

        ArmyHub.Press("SelectedSkinPanel/BuyButton");
        // A refused purchase must leave the gems, the ownership and the offered buttons as they
        // were.
        Assert.Equal(120, (int)ShopData.gems);
        Assert.False(SkinData.IsPurchased(Unit.Type.MINER, "minerIce"));
        Assert.Equal("buy price", Buttons());

        UiDriver.Press(CardOf("minerLeaf").gameObject);
        ArmyHub.Press("SelectedSkinPanel/BuyButton");
        // A frame runs before the cards are looked up again, so that their marks are read after
        // the purchase has been drawn.
        host.RunFrames(1);

        Assert.Equal(20, (int)ShopData.gems);
        Assert.Equal("minerLeaf", SkinData.GetCurrentSkin(Unit.Type.MINER).name);
        Assert.True(CardOf("minerLeaf").checkBox!.gameObject.activeSelf);
        Assert.False(CardOf("minerDefault").checkBox!.gameObject.activeSelf);
        Assert.False(CardOf("minerLeaf").costDisplay!.activeSelf);
        Assert.Equal("", Buttons());

        // The free skin is owned and now not worn: it offers the equip button, which puts it back on.
        UiDriver.Press(CardOf("minerDefault").gameObject);
        Assert.Equal("equip ", Buttons());
        ArmyHub.Press("SelectedSkinPanel/EquipButton");
        Assert.Equal("minerDefault", SkinData.GetCurrentSkin(Unit.Type.MINER).name);
        Assert.Equal("", Buttons());
    }

    [Fact]
    public void A_card_previews_its_skin_on_the_figure_until_another_kind_is_chosen()
    {
        OpenSkins();
        // The skeleton is fetched once and kept, so the checks before and after the switch of kind
        // read the same figure.
        var figure = Shop.unitsToDisplays[Skin.SkinableUnit.MINER].skeleton!.skeleton;

        UiDriver.Press(CardOf("minerLava").gameObject);
        // The preview needs neither gems nor ownership: the lava skin goes on the figure from the
        // card press alone.
        Assert.Equal("skins/minerLava/pickaxe3", figure.GetAttachment(Unit.SLOT_WEAPON));
        Assert.True(CardOf("minerLava").glow!.gameObject.activeSelf);
        Assert.False(CardOf("minerDefault").glow!.gameObject.activeSelf);

        ArmyHub.Press("Figures/FigureArcher/Button");

        Assert.Equal("ARCHER", Shop.selectedUnitTitle!.text);
        // Choosing the archer puts the miner figure back in the skin it really wears, the default
        // one.
        Assert.Equal("upgrades/pickaxe3", figure.GetAttachment(Unit.SLOT_WEAPON));
        Assert.Equal(new[] { "archer" }, Shop.selectedImage!.GetComponentsInChildren<Image>().Select(image => image.name));
        Assert.True(ShownCards().All(card => card.skin!.unit == Skin.SkinableUnit.ARCHER));
    }

    [Fact]
    public void The_piece_picture_shows_exactly_the_chosen_skins_pieces()
    {
        OpenSkins();

        UiDriver.Press(CardOf("minerIce").gameObject);

        var slots = Panel.displayItemSkeleton!.skeleton.Slots;
        // Pieces are shown and hidden by their slot's alpha, 1 or 0 with nothing between; the last
        // check below rules out half-faded leftovers.
        var shown = slots.Where(slot => slot.Color.a == 1f).Select(slot => slot.Attachment).ToList();
        Assert.Equal(8, shown.Count);
        Assert.All(shown, piece => Assert.StartsWith("skins/minerIce/", piece));
        Assert.All(slots.Where(slot => slot.Color.a != 1f), slot => Assert.Equal(0f, slot.Color.a));
    }

    /// <summary>
    /// For "Vamp" the first two lines are shared and the third depends on the kind, so miner,
    /// ridizoza and giant each end differently. A title must match as a whole: "Ice Miner" is not
    /// "Ice", so it keeps its title, and its own description is split at the line break into "one"
    /// and "two".
    /// </summary>
    [Theory]
    // title, kind -> title shown, lines
    [InlineData("Vamp", Skin.SkinableUnit.MINER, "\"嗜血\"", "对毒性免疫|玩家控制溅射|获得额外生命值")]
    [InlineData("Vamp", Skin.SkinableUnit.RIDIZOZA, "\"嗜血\"", "对毒性免疫|玩家控制溅射|窃取对手的生命")]
    [InlineData("Vamp", Skin.SkinableUnit.GIANT, "\"嗜血\"", "对毒性免疫|玩家控制溅射|最强的地震能力")]
    [InlineData("Classic", Skin.SkinableUnit.ARCHER, "\"经典\"", "经典的皮肤")]
    [InlineData("Ice", Skin.SkinableUnit.RAREVUDA, "\"寒冰\"", "减慢敌人攻击速度|玩家控制冻结敌人|获得额外生命值")]
    [InlineData("Ice Miner", Skin.SkinableUnit.MINER, "Ice Miner", "one|two")]
    public void The_panel_shows_the_fixed_bonus_lines_of_a_known_title_and_else_the_skins_own(string title, Skin.SkinableUnit unit, string shown, string lines)
    {
        OpenSkins();

        // The skin is made on the spot and is not in the store's list, so the panel has to work
        // from the object it is given.
        Panel.SelectSkin(new Skin { name = "test", title = title, unit = unit, description = "one\ntwo" });

        Assert.Equal(shown, Panel.title!.text);
        // Spare boxes are fetched too and then filtered out, so text left in a hidden box does not
        // count as a line.
        var boxes = Panel.descriptionTransform!.GetComponentsInChildren<SkinDescriptionBox>(true);
        Assert.Equal(lines, string.Join("|", boxes.Where(box => box.gameObject.activeSelf).Select(box => box.description!.text)));
    }

    [Theory]
    // owned -> the notice shows, the buy button shows
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void Inside_the_battle_an_owned_skin_shows_the_notice_in_place_of_the_equip_button(bool owned, bool notice, bool buy)
    {
        using var battle = BattleFixture.Start();
        ArmyHub.Gems(1000);
        if (owned)
        {
            SkinData.Purchase(Unit.Type.MINER, "minerIce", false);
        }
        // The panel gets only the parts checked here. Its title, price and piece picture stay
        // unset, so SelectSkin has to cope with their absence.
        var panel = new GameObject("Panel").AddComponent<SelectedSkinPanel>();
        panel.equipButton = new GameObject("Equip").AddComponent<Button>();
        panel.buyButton = new GameObject("Buy").AddComponent<Button>();
        panel.noEquipDuringActiveGame = new GameObject("Notice");

        panel.SelectSkin(SkinData.GetSkinFromName(SkinData.GetSkins(Unit.Type.MINER), "minerIce"));

        Assert.Equal(notice, panel.noEquipDuringActiveGame.activeSelf);
        // An owned skin that is not worn would offer the equip button in the hub, as the free skin
        // does after the leaf is bought; during a battle it stays hidden in both cases.
        Assert.False(panel.equipButton.gameObject.activeSelf);
        Assert.Equal(buy, panel.buyButton.gameObject.activeSelf);
        if (buy)
        {
            // Buying there still equips.
            panel.buyButton.Press();
            Assert.Equal("minerIce", SkinData.GetCurrentSkin(Unit.Type.MINER).name);
        }
    }

    [Fact]
    public void A_stand_alone_card_shows_the_main_piece_whole_and_its_marks()
    {
        OpenSkins(() => ArmyHub.Gems(1000));
        SkinData.Purchase(Unit.Type.RIDIZOZA, "ridizozaIce", false);
        var card = new GameObject("Card").AddComponent<SkinItemCard>();
        // The button starts disabled, so finding it enabled later proves that Init switched it on.
        card.gameObject.AddComponent<Button>().enabled = false;
        // The item's parent carries a mask and an image, both of which Init must turn off so that
        // the piece is shown whole.
        var frame = new GameObject("Frame");
        frame.AddComponent<Mask>();
        frame.AddComponent<Image>();
        card.item = new GameObject("Item").AddComponent<Image>();
        card.item.transform.SetParent(frame.transform);
        card.priceArea = new GameObject("Price");
        card.equipped = new GameObject("Equipped");
        card.cost = new GameObject("Cost").AddComponent<Text>();
        var skins = SkinData.GetSkins(Unit.Type.RIDIZOZA)!;

        card.Init(Unit.Type.RIDIZOZA, SkinData.GetSkinFromName(skins, "ridizozaIce"));

        Assert.Equal("skins/ridizozaIce/shield3", card.item.sprite!.name);
        Assert.True(card.item.preserveAspect);
        Assert.False(frame.GetComponent<Mask>()!.enabled);
        Assert.False(frame.GetComponent<Image>()!.enabled);
        // The price text is filled in even for an owned skin; only the area around it is hidden.
        Assert.Equal("500", card.cost.text);
        Assert.False(card.priceArea.activeSelf);
        Assert.False(card.equipped.activeSelf);
        Assert.True(card.GetComponent<Button>()!.enabled);

        // The same card is set up a second time, now with the worn skin, so the equipped mark has
        // to change from off to on.
        card.Init(Unit.Type.RIDIZOZA, SkinData.GetCurrentSkin(Unit.Type.RIDIZOZA));
        Assert.True(card.equipped.activeSelf);
        Assert.True(Debug.Contains("Setup: RIDIZOZA"));
    }
}
