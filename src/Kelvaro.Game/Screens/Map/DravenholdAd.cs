namespace Kelvaro;

/// <summary>The cross-promotion banner: it stays only on even campaign levels, so it shows on every other level.</summary>
public class DravenholdAd : Behaviour
{
    protected override void Start() => gameObject.SetActive(CampaignData.level % 2 == 0);
}
