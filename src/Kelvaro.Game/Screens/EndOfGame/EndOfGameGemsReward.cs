namespace Kelvaro;

/// <summary>
/// The closing scene's one-time gem reward per difficulty: 1.5 s after the scene starts it pays the
/// difficulty's gems with a fly-in and sets the difficulty's flag, which outlives every campaign slot; once
/// the flag is set its object hides at start. The flag is set before the grant, so the grant's one save
/// carries both and a quit in between cannot pay twice.
/// </summary>
public class EndOfGameGemsReward : Behaviour
{
    /// <summary>The flag of a difficulty: this key and the difficulty's number.</summary>
    public const string FLAG_KEY = "FinishedCampaignGemReward";

    /// <summary>Seconds of game time between the scene's start and the reward.</summary>
    public const float REWARD_DELAY = 1.5f;

    /// <summary>The setting naming the reward's game-services event.</summary>
    public const string GameServicesEventSetting = "gameservices.event.finished_campaign_gems";

    /// <summary>The gems of a difficulty: 500, 1000 and 1500 for normal, hard and insane, none for any other value.</summary>
    public static int GemsFor(int difficulty) => difficulty switch
    {
        0 => 500,
        1 => 1000,
        2 => 1500,
        _ => 0,
    };

    /// <summary>The flag's key for a difficulty.</summary>
    public static string FlagKey(int difficulty) => FLAG_KEY + difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(FlagKey(CampaignData.difficulty)) != 0)
        {
            gameObject.SetActive(false);
            return;
        }
        Invoke(nameof(DelayedGemReward), REWARD_DELAY);
    }

    /// <summary>
    /// Pays the difficulty's gems once, with the gem fly-in from the balance before to the one after. The flag
    /// and the gems reach the disk in one write, so no crash pays twice or marks the reward paid without it.
    /// </summary>
    public void DelayedGemReward()
    {
        var difficulty = CampaignData.difficulty;
        var amount = GemsFor(difficulty);
        ShopData.Load();
        var before = ShopData.gems.Value;
        using (PlayerPrefs.HoldSaves())
        {
            PlayerPrefs.SetInt(FlagKey(difficulty), 1);
            PlayerPrefs.Save();
            ShopData.GiveGems(amount, Settings.Get(GameServicesEventSetting) ?? "finished_campaign_gems", false, "Gems", null);
        }
        GemRewardEffect.Create(before, ShopData.gems, null);
    }
}
