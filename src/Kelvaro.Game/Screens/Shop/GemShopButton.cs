namespace Kelvaro;

/// <summary>A gem button of another screen: opens the shop on its gem panel, leaving the shop's way back as it was.</summary>
public class GemShopButton : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string shopScene = "Shop";

    public void GoToGemShop()
    {
        Shop.shouldOpenGemShop = true;
        StartCoroutine(LoadingScreen.LoadLevel(shopScene, true, Shop.LOADING_TIME));
    }
}
