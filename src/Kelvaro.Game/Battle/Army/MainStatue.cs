using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>
/// The player's statue: it shows the statue upgrades (a crown for the income level, a larger size for the
/// health level) and, when the player's five main kinds all wear skins of one set, that set's sash, which
/// adds gold and slowly heals the statue.
/// </summary>
public class MainStatue : Statue
{
    /// <summary>Gold paid by the sash every period.</summary>
    public const int SASH_INCOME = 4;

    /// <summary>Health restored by the sash every period while the statue is damaged.</summary>
    public const int SASH_HEAL = 5;

    /// <summary>The skin words that never make a sash: the placeholder skin's and the default set's.</summary>
    public const string DEFAULT_SKIN_WORD = "default";

    // The kinds whose skins must agree for the sash, in the order they are compared.
    private static readonly ImmutableArray<Unit.Type> SashKinds =
    [
        Unit.Type.MINER, Unit.Type.ARCHER, Unit.Type.ZAZEDAZAVO, Unit.Type.RIDIZOZA, Unit.Type.RAREVUDA,
    ];

    /// <summary>A skin set's sash picture.</summary>
    public class SashSkin
    {
        /// <summary>The set's family word, as <see cref="Skin.GetType"/> yields it.</summary>
        [ContentKey(GameContentKeys.SkinSet)]
        public string name = "";

        public SpriteRenderer? sprite;
    }

    /// <summary>One crown per level of "statue_income" (crown k stands for level k + 1).</summary>
    public GameObject[] crowns = Array.Empty<GameObject>();

    /// <summary>Size added per level of "statue_health".</summary>
    public float scaleIncreasePerLevel = 0.1f;

    public SashSkin[] sashSkins = Array.Empty<SashSkin>();

    /// <summary>True while the sash bonus is active.</summary>
    [NonSerialized]
    public bool isAllSameSkin;

    [NonSerialized]
    public float lastSashIncomeUpdate = 2f;

    /// <summary>Seconds between sash gold payments.</summary>
    public int passiveSashIncomeAwardPeriod = 10;

    [NonSerialized]
    public float lastSashHealTime = 1f;

    /// <summary>Seconds between sash heals.</summary>
    public int sashHealPeriod = 5;

    /// <summary>Readies the statue, shows its upgrades and, on the player's side, decides the sash.</summary>
    public override void Init(Team? team)
    {
        base.Init(team);
        SetUpgrades();
        if (team is not null && team.direction == 1)
        {
            SetupSkinSash();
        }
        lastSashHealTime = 1.5f;
        lastSashIncomeUpdate = 3f;
    }

    /// <summary>Shows the crown of the income level (none at level 0) and sizes the statue by the health level.</summary>
    public void SetUpgrades()
    {
        var incomeLevel = CampaignData.GetUpgradeLevel(CampaignData.U_STATUE_INCOME);
        for (var k = 0; k < crowns.Length; k++)
        {
            var crown = crowns[k];
            if (!crown)
            {
                continue;
            }
            crown.SetActive(k == incomeLevel - 1);
            Game.SetRenderLayer(crown, transform.position.y - 0.1f);
        }
        var scale = Vector3.one * (1f + scaleIncreasePerLevel * CampaignData.GetUpgradeLevel(CampaignData.U_STATUE_HEALTH));
        scale.z = 1f;
        transform.localScale = scale;
    }

    /// <summary>The upgrade screen's preview size: all three axes grow with the health level.</summary>
    public void SetScaleForUpgradeMenu()
    {
        transform.localScale = Vector3.one * (1f + scaleIncreasePerLevel * CampaignData.GetUpgradeLevel(CampaignData.U_STATUE_HEALTH));
    }

    /// <summary>
    /// The sash shows, and its bonus holds, when the current skins of the miner, archer, sword, spear and
    /// caster kinds are all of one set other than the default one.
    /// </summary>
    public void SetupSkinSash()
    {
        // A kind with no skin chosen is given its free one, and saved: the five kinds' choices are one write.
        using var oneWrite = PlayerPrefs.HoldSaves();
        isAllSameSkin = true;
        var first = SkinData.GetCurrentSkin(SashKinds[0]).GetType();
        if (first == SkinData.None.name || first == DEFAULT_SKIN_WORD)
        {
            isAllSameSkin = false;
        }
        for (var i = 1; i < SashKinds.Length; i++)
        {
            if (SkinData.GetCurrentSkin(SashKinds[i]).GetType() != first)
            {
                isAllSameSkin = false;
            }
        }
        foreach (var sash in sashSkins)
        {
            if (sash.sprite)
            {
                sash.sprite.gameObject.SetActive(isAllSameSkin && sash.name == first);
            }
        }
    }

    /// <summary>The sash bonus (4 gold every 10 s, 5 health every 5 s while damaged), then the passive income.</summary>
    protected override void FixedUpdate()
    {
        if (isAllSameSkin && team is not null)
        {
            if (Time.time - lastSashIncomeUpdate > passiveSashIncomeAwardPeriod)
            {
                team.AddGold(SASH_INCOME);
                lastSashIncomeUpdate = Time.time;
                if (IsFriendly())
                {
                    GoldPopup.Show("GoldIncomeSash", PopupPosition() + Vector3.up * 0.2f, SASH_INCOME);
                }
            }
            if (health < maxHealth && Time.time - lastSashHealTime > sashHealPeriod)
            {
                Heal(SASH_HEAL, false, false);
                lastSashHealTime = Time.time;
            }
        }
        base.FixedUpdate();
    }
}
