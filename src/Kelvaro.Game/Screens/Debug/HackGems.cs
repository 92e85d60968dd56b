namespace Kelvaro;

/// <summary>A one-button gem grant for developers; it acts only with the developer setting.</summary>
public class HackGems : Behaviour
{
    /// <summary>Gems one press gives.</summary>
    public const int GIVEN_GEMS = 10000;

    public void Give()
    {
        if (DebugController.IsAllowed("give gems"))
        {
            ShopData.Load();
            ShopData.gems += GIVEN_GEMS;
            ShopData.Save();
        }
    }
}
