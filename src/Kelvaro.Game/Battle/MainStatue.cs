namespace Kelvaro;

/// <summary>The player's statue: it shows the statue upgrades (crowns and size) and a skin set's sash.</summary>
public class MainStatue : Statue
{
    /// <summary>A skin set's sash picture.</summary>
    public class SashSkin
    {
        /// <summary>The set's family word, as <see cref="Skin.GetType"/> yields it.</summary>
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
}
