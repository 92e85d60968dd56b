namespace Kelvaro;

/// <summary>
/// The armory's barricade box: shown only on the endless slot, its bar full while the run holds a bought
/// barricade. The purchase itself is the armory's (<see cref="ArmoryMenu.Upgrade"/>).
/// </summary>
public class EndlessNightsBarricadeUpgrade : Behaviour
{
    protected override void Start()
    {
        gameObject.SetActive(CampaignData.IsInEndlessNightsMode());
        UpgradeBox.SetFills(gameObject, EndlessNightsData._hasBarricade ? 1f : 0f);
    }

    /// <summary>Bound to the box's own button; the barricade is bought through the armory.</summary>
    public void Upgrade()
    {
    }
}
