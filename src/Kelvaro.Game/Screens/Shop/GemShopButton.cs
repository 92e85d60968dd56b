namespace Kelvaro;

/// <summary>A gem button of another screen: opens the shop on its gem panel, leaving the shop's way back as it was.</summary>
public class GemShopButton : Behaviour
{
    public void GoToGemShop()
    {
        Shop.shouldOpenGemShop = true;
        StartCoroutine(LoadingScreen.LoadLevel("Shop", true, Shop.LOADING_TIME));
    }
}
