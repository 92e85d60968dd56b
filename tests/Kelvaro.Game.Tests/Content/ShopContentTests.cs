/*
 * Checks the shop's layout in two forms, the scene and the template, with the same assertions.
 * Layout makes a host and returns the object that holds the shop, and the theory searches below
 * it. The other tests make their own host and look at the template's buttons or the shop's prices.
 * ShopData.Load has to run before ShopData.data is read.
 */
namespace Kelvaro.Tests.Content;

/// <summary>The shop's layout, in its scene and in the overlay template, carries what its code deals out.</summary>
public class ShopContentTests
{
    public static TheoryData<string> Layouts => new() { "scene", "template" };

    /// <summary>
    /// The scene gets two frames after LoadScene before its Shop is looked for; the template is
    /// returned as loaded, with no frame run.
    /// </summary>
    private static GameObject Layout(string which)
    {
        if (which == "template")
        {
            BattleFixture.CreateHost();
            return Resources.Load<GameObject>("Shop")!;
        }
        var host = BattleFixture.CreateHost();
        SceneManager.LoadScene("Shop");
        host.RunFrames(2);
        return EngineObject.FindObjectOfType<Shop>()!.gameObject;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_shop_has_a_card_per_in_battle_item_a_chest_card_three_offers_and_every_store_card(string which)
    {
        var shop = Layout(which);
        ShopData.Load();
        var itemShop = shop.GetComponentInChildren<ItemShop>(true)!;
        // Passing true takes in inactive objects, so cards on closed panels count too.
        var itemCards = itemShop.itemCardsPanel!.GetComponentsInChildren<ShopItemCard>(true);

        Assert.Equal(ShopData.data!.items.Count(entry => entry.isInGameSpell), itemCards.Length);
        Assert.Equal(ShopData.Item.BASIC_LOOT_BOX, itemShop.chestItemButton!.item);
        // The chest card has to stand outside the panel, or it would be counted among the
        // in-battle items.
        Assert.DoesNotContain(itemShop.chestItemButton, itemCards);
        Assert.True(shop.GetComponentInChildren<OfferWall>(true)!.offerCards.Length >= 3);
        Assert.Equal(
            new[] { "0", "1", "2", "3", "4", "5", "6", "7" },
            shop.GetComponentsInChildren<PurchaseGemsCard>(true).Select(card => card.sku).OrderBy(sku => sku, StringComparer.Ordinal));
        Assert.NotNull(shop.GetComponentInChildren<DisableAdsCard>(true));
        Assert.NotNull(shop.GetComponentInChildren<RestoreTransactionsIOS>(true));
        Assert.NotNull(shop.GetComponentInChildren<WelcomeToTheShopMessage>(true));
        Assert.NotNull(shop.GetComponentInChildren<GemShop>(true)!.amazonStore);
    }

    [Fact]
    public void The_overlay_has_no_way_to_leave_a_running_battle_but_its_back_button()
    {
        BattleFixture.CreateHost();
        var template = Resources.Load<GameObject>("Shop")!;
        var methods = template.GetComponentsInChildren<Button>(true)
            .SelectMany(button => button.onClick.persistentCalls)
            .Select(call => call.method)
            .ToHashSet();

        // Finding the back button also proves that the set is not empty, without which the two
        // absences below would pass on a template with no calls.
        Assert.Contains(nameof(Shop.BackButton), methods);
        Assert.DoesNotContain(nameof(Shop.ReadyButton), methods);
        Assert.DoesNotContain(nameof(Shop.OpenArmyMenu), methods);
    }

    [Fact]
    public void An_item_a_win_and_the_welcome_gift_pay_for_costs_42_gems_or_less()
    {
        BattleFixture.CreateHost();
        ShopData.Load();
        // The limit is added up from the shop's data and the gift, not written as 42; one
        // affordable in-battle item is enough.
        Assert.Contains(ShopData.data!.items, entry => entry.isInGameSpell && entry.cost <= ShopData.data.minGemsPerLevel + WelcomeToTheShopMessage.GIFT_GEMS);
    }
}
