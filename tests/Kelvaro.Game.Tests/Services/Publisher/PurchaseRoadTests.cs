using Kelvaro.Tests.Screens;

namespace Kelvaro.Tests.Services.Publisher;

/// <summary>
/// A money purchase from the shop's store card to the grant, on a phone with a scripted SDK: the card asks
/// the SDK, the SDK answers through the purchase callback on the next frame, and the product is granted.
/// </summary>
public class PurchaseRoadTests
{
    [Theory]
    // bought -> gems, bill type afterwards
    [InlineData(true, 4500, 2)]
    [InlineData(false, 0, 0)]
    public void A_store_card_purchase_comes_back_from_the_sdk_and_grants_its_product(bool bought, int gems, int billtype)
    {
        using var scene = ShopScene.Open(() =>
        {
            Shop.shouldOpenGemShop = true;
            QvScript.Sdk.PurchasesSucceed = bought;
        }, platform: RuntimePlatform.Android);

        ShopScene.Press("StoreCards/StoreCard3");
        Assert.Equal(0, (int)ShopData.gems);
        scene.RunFrames(1);

        Assert.Equal((gems, billtype), ((int)ShopData.gems, CampaignData.billtype.Value));
        Assert.Equal("ShowPurchase(121, \"3\", -1, \"\")", QvScript.Sdk.Received.Single(call => call.Method == "ShowPurchase").ToString());
        Assert.Equal(bought ? 1 : 0, QvCallback.CallsOf(nameof(QvCallback.PurchaseSucc)).Count);
    }
}
