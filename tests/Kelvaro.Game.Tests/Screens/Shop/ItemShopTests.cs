/*
 * Checks the item shop and the cards around it: selection, buying, flying rewards, store products,
 * the ad-free card and the offer wall. Each test opens a ShopScene, often with a setup that loads
 * ShopData and sets balances first, then presses buttons by path and reads the cards.
 * ItemShop.instance and the static ShopData are the shared state, so a card can be reached only
 * while a scene is open. Changes made by a press or a direct ShopData call are mostly read after a
 * further frame, which lets the cards catch up.
 */
namespace Kelvaro.Tests.Screens;

public class ItemShopTests
{
    /// <summary>
    /// Looks the card up in the open shop's own map, so it throws when the item has no card. The
    /// chest is in the map too, although its card lies outside the panel.
    /// </summary>
    private static ShopItemCard Card(ShopData.Item item) => ItemShop.instance!.itemToButtons[item];

    [Fact]
    public void The_cards_show_the_in_battle_items_in_the_shop_order_and_the_chest_has_its_own_card()
    {
        using var scene = ShopScene.Open();
        var itemShop = ItemShop.instance!;
        var cards = itemShop.itemCardsPanel!.GetComponentsInChildren<ShopItemCard>();

        Assert.Equal(
            "MINER_GOLD_RUSH,ZAZEDAZAVO_RAGE,ZAZARODU_RAIN,RIDIZOZA_MADNESS,STATUE_TURRET,SPAWN_VILOMERA,GOLDEN_RIDIZOZA,THE_ELITE,THE_ANCIENT_GIANT",
            string.Join(",", cards.Select(card => card.item)));
        Assert.Same(itemShop.chestItemButton, Card(ShopData.Item.BASIC_LOOT_BOX));
        // The first item is already selected on opening, without a press.
        Assert.Equal(ShopData.Item.MINER_GOLD_RUSH, itemShop.selectedItem);
        Assert.True(Card(ShopData.Item.MINER_GOLD_RUSH).selectedImage!.gameObject.activeSelf);

        // Card names count from 0, so ItemCard4 is the fifth in the order above, STATUE_TURRET.
        ShopScene.Press("Cards/ItemCard4");
        Assert.Equal(ShopData.Item.STATUE_TURRET, itemShop.selectedItem);
        Assert.Equal(
            ("Statue Beam", "Your statue burns the nearest enemy.", "40", "2"),
            (itemShop.selectedTitleText!.text, itemShop.selectedDescriptionText!.text, itemShop.selectedGemCostText!.text, itemShop.selectedGemExchangeText!.text));
        Assert.True(Card(ShopData.Item.STATUE_TURRET).selectedImage!.gameObject.activeSelf);
        Assert.False(Card(ShopData.Item.MINER_GOLD_RUSH).selectedImage!.gameObject.activeSelf);
    }

    [Fact]
    public void The_chest_card_opens_the_chest_screen_and_keeps_the_selection_and_its_texts()
    {
        using var scene = ShopScene.Open();
        var itemShop = ItemShop.instance!;
        // An item other than the default is picked first, so a selection that was kept can be told
        // from one that was reset.
        ShopScene.Press("Cards/ItemCard7");

        ShopScene.Press("ItemMenu/ChestCard");
        scene.RunFrames(1);

        Assert.Equal(ShopData.Item.THE_ELITE, itemShop.selectedItem);
        Assert.Equal("The Elite", itemShop.selectedTitleText!.text);
        Assert.True(Card(ShopData.Item.THE_ELITE).selectedImage!.gameObject.activeSelf);
        Assert.True(OpenLootBoxScreen.IsShowing());
    }

    [Fact]
    public void An_untranslated_title_shows_its_term_in_the_details_and_the_cards_always_show_the_term()
    {
        using var scene = ShopScene.Open(() =>
        {
            // The data has to be loaded before its title can be changed, and the items are indexed
            // by the enum's number.
            ShopData.Load();
            ShopData.data!.items[(int)ShopData.Item.THE_ELITE].title = "item_without_a_translation";
        });
        var itemShop = ItemShop.instance!;

        itemShop.SelectItem("THE_ELITE");
        // The details translate the title and fall back to the term when there is no translation,
        // while the cards show the term itself in both cases.
        Assert.Equal("item_without_a_translation", itemShop.selectedTitleText!.text);
        Assert.Equal("item_without_a_translation", Card(ShopData.Item.THE_ELITE).title!.text);
        Assert.Equal("Gold Rush", Card(ShopData.Item.MINER_GOLD_RUSH).title!.text);

        // An unknown name takes the highlight off all cards but leaves the previous item's text in
        // the details.
        itemShop.SelectItem("NOT_AN_ITEM");
        Assert.Equal("item_without_a_translation", itemShop.selectedTitleText.text);
        Assert.DoesNotContain(itemShop.GetComponentsInChildren<ShopItemCard>(), card => card.selectedImage!.gameObject.activeSelf);
    }

    /// <summary>
    /// One change plays the animation once, whatever its size: granting 3 items counts as one. The
    /// two items given in the setup play nothing, so "use" goes from 2 to 1 with a single play.
    /// </summary>
    [Theory]
    // what happens while the tab is open -> the card of that item, its count after, "BoughtItem" played
    [InlineData("buy", ShopData.Item.MINER_GOLD_RUSH, 1, 1)]
    [InlineData("buy with too few gems", ShopData.Item.MINER_GOLD_RUSH, 0, 0)]
    [InlineData("buy with skill cards", ShopData.Item.MINER_GOLD_RUSH, 1, 1)]
    [InlineData("grant", ShopData.Item.THE_ELITE, 3, 1)]
    [InlineData("use", ShopData.Item.ZAZEDAZAVO_RAGE, 1, 1)]
    public void A_card_follows_the_inventory_and_plays_BoughtItem_only_when_its_count_changes(string what, ShopData.Item item, int count, int played)
    {
        using var scene = ShopScene.Open(() =>
        {
            ShopData.Load();
            // The item costs 20 gems, so 100 leaves 80 and 5 is too few. Paying with the skill
            // card leaves the 5 gems alone.
            ShopData.gems = what == "buy" ? 100 : 5;
            CampaignData.SkillCard = 1;
            ShopData.GiveItem(ShopData.Item.ZAZEDAZAVO_RAGE, 2);
        });
        switch (what)
        {
            case "grant":
                ShopData.GiveItem(item, 3);
                break;
            case "use":
                ShopData.ConsumeItem(item);
                break;
            case "buy with skill cards":
                ShopScene.Press("Details/ExchangeButton");
                break;
            // Covers both gem purchases, which press the same button and differ only in the
            // balance set above.
            default:
                ShopScene.Press("Details/BuyButton");
                break;
        }
        // The card notices the new count in a frame, not at the moment of the press or call.
        scene.RunFrames(1);

        var card = Card(item);
        Assert.Equal(count.ToString(), card.numberInInventory!.text);
        Assert.Equal(played, card.boughtItemAnimator!.TriggerCount("BoughtItem"));
        Assert.Equal(what == "buy" ? 80 : 5, (int)ShopData.gems);
    }

    [Fact]
    public void A_bought_item_flies_to_its_own_card_twice_as_fast_as_one_given()
    {
        using var scene = ShopScene.Open(() =>
        {
            ShopData.Load();
            ShopData.gems = 100;
        });
        var card = Card(ShopData.Item.MINER_GOLD_RUSH);

        ShopScene.Press("Details/BuyButton");
        var bought = EngineObject.FindObjectOfType<ItemRewardEffect>()!;
        Assert.Equal(card.transform.position, bought.itemsLandingPad);
        // Waiting until this effect is gone also ensures that the search below finds the given
        // item's effect and not the bought one's.
        var boughtTime = LandingTime(scene, bought);

        ShopData.GiveItem(ShopData.Item.THE_ELITE, 1, true);
        var given = EngineObject.FindObjectOfType<ItemRewardEffect>()!;
        Assert.Equal(Card(ShopData.Item.THE_ELITE).transform.position, given.itemsLandingPad);
        var givenTime = LandingTime(scene, given);

        // Out, then pulled in: 1.1 s plus up to 1.5 s by the distance at speed 1; half that bought; a given one waits 0.4 to 0.8 s first.
        Assert.InRange(boughtTime, 1.1f / 2f, 2.6f / 2f + 0.05f);
        // This comes to 1.5 to 3.45 s, against 0.55 to 1.35 s for the bought item; the extra 0.05
        // s is three frames of allowance.
        Assert.InRange(givenTime, 0.4f + 1.1f, 0.8f + 2.6f + 0.05f);
        // Even after taking off the longest possible wait, the given item's flight is still longer
        // than the bought one's.
        Assert.True(givenTime - 0.8f > boughtTime);
    }

    /// <summary>
    /// Counts unscaled time until the effect is destroyed, to within a frame. The cap of 600 frames
    /// makes an effect that never lands fail the assertion instead of looping on.
    /// </summary>
    private static float LandingTime(ShopScene scene, ItemRewardEffect effect)
    {
        var start = Time.unscaledTime;
        for (var frame = 0; frame < 600 && effect; frame++)
        {
            scene.RunFrames(1);
        }
        Assert.False(effect);
        return Time.unscaledTime - start;
    }

    [Fact]
    public void The_store_cards_are_labelled_by_their_product_codes()
    {
        using var scene = ShopScene.Open(() => Shop.shouldOpenGemShop = true);
        // The search promises no order, so the cards are sorted by code. Plain character order is
        // enough because each code is a single digit.
        var labels = EngineObject.FindObjectsOfType<PurchaseGemsCard>()
            .OrderBy(card => card.sku, StringComparer.Ordinal)
            .Select(card => $"{card.sku}:{card.transactionName!.text}/{card.gemsRewardText!.text}/{card.price!.text}");

        Assert.Equal(new[]
        {
            "0:新手宝石/200/2", "1:一袋宝石/1000/8", "2:3个宝箱/3/8", "3:一包宝石/4500/30",
            "4:一桶宝石/4500/30", "5:至尊宝箱/15/30", "6:超级宝石/20000/98", "7:宝石之山/50000/298",
        }, labels);
        // A code without a product gives null, not a default label.
        Assert.Null(PurchaseGemsCard.LabelOf("8"));
    }

    /// <summary>
    /// On Android the press makes one call with the card's code as its second argument; on the
    /// other platform it makes none.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "ShowPurchase(121, \"3\", -1, \"\")")]
    [InlineData(RuntimePlatform.LinuxPlayer, "")]
    public void A_store_card_asks_the_publisher_for_its_product_only_on_Android(RuntimePlatform platform, string calls)
    {
        using var scene = ShopScene.Open(() => Shop.shouldOpenGemShop = true, platform: platform);
        ShopScene.Press("StoreCards/StoreCard3");

        Assert.Equal(calls, string.Join(";", QvCallback.CallsOf(nameof(QvCallback.ShowPurchase))));
        // The press only asks for the purchase and credits nothing by itself.
        Assert.Equal(0, (int)ShopData.gems);
    }

    [Fact]
    public void The_ad_free_card_shows_the_flag_and_its_press_only_logs_while_restore_hides_itself()
    {
        using var scene = ShopScene.Open(() => Shop.shouldOpenGemShop = true);
        var card = EngineObject.FindObjectOfType<DisableAdsCard>()!;
        Assert.Equal(card.title!.text, card.transactionName!.text);
        Assert.False(card.puchased!.activeSelf);

        ShopData.hasDisabledAds = true;
        // The card picks up the flag in its next frame.
        scene.RunFrames(1);
        Assert.True(card.puchased.activeSelf);
        Assert.False(card.unpurchased!.activeSelf);

        // The card still takes a press and logs its code while the flag is set.
        ShopScene.Press("GemShop/DisableAdsCard");
        Assert.True(Debug.Contains("Purchase: " + card.sku));
        Assert.Null(UiDriver.Find<Button>("GemShop/RestoreButton"));
    }

    [Fact]
    public void The_offer_wall_deals_two_item_offers_and_one_gem_offer_revealed_as_counts()
    {
        using var scene = ShopScene.Open();
        var wall = EngineObject.FindObjectOfType<OfferWall>()!;
        Assert.False(wall.offerPanel!.activeSelf);
        Assert.Equal(3, wall.offerCards.Length);

        // Sorted by type, so the test does not depend on where the gem offer was dealt; the
        // expected order has GEMS before ITEMS.
        var types = wall.offerCards.Select(card => card.offer!.type).OrderBy(type => type).ToArray();
        Assert.Equal(new[] { ShopData.OfferType.GEMS, ShopData.OfferType.ITEMS, ShopData.OfferType.ITEMS }, types);

        var gemCard = wall.offerCards.Single(card => card.offer!.type == ShopData.OfferType.GEMS);
        gemCard.Reveal();
        // Revealing shows the amount as a count, such as "5x" for 5, and the gems stay at 0
        // because it does not pay out the offer.
        Assert.Equal(gemCard.offer!.num + "x", gemCard.description!.text);
        Assert.True(gemCard.postReveal!.activeSelf);
        Assert.Equal(0, (int)ShopData.gems);

        wall.Close();
        // Closing destroys the wall rather than hiding it, so the reference turns false.
        Assert.False(wall);
    }
}
