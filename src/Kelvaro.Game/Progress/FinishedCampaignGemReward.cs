using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The one-time gem reward for finishing the campaign on a difficulty, and its flag per difficulty, which
/// outlives every campaign slot. A finished campaign slot whose difficulty's flag is not set is owed the reward.
/// The closing scene pays it with its fly-in a moment after it opens; what comes next pays it when the scene
/// could not: the process died or the host stopped before the moment, or the player left the scene first. So the
/// boot and the map pay what is owed (<see cref="PayOwed"/>), and a flag once set stops every later payment.
/// </summary>
public static class FinishedCampaignGemReward
{
    /// <summary>The flag of a difficulty: this key and the difficulty's number.</summary>
    public const string FLAG_KEY = "FinishedCampaignGemReward";

    /// <summary>The setting naming the reward's game-services event.</summary>
    public const string GameServicesEventSetting = "gameservices.event.finished_campaign_gems";

    /// <summary>The campaign slots, 0 to 2, that can be owed the reward; the mode slots never finish a campaign.</summary>
    private const int CAMPAIGN_SLOTS = 3;

    /// <summary>The gems of a difficulty: 500, 1000 and 1500 for normal, hard and insane, none for any other value.</summary>
    public static int GemsFor(int difficulty) => difficulty switch
    {
        0 => 500,
        1 => 1000,
        2 => 1500,
        _ => 0,
    };

    /// <summary>The flag's key for a difficulty.</summary>
    public static string FlagKey(int difficulty) => FLAG_KEY + difficulty.ToString(CultureInfo.InvariantCulture);

    /// <summary>The difficulty's reward has been paid on this installation.</summary>
    public static bool IsPaid(int difficulty) => PlayerPrefs.GetInt(FlagKey(difficulty)) != 0;

    /// <summary>
    /// Pays the difficulty's gems unless its flag is set, without a fly-in; <paramref name="before"/> is the
    /// balance before. The flag is set before the grant and both reach the disk in one write, so no crash pays
    /// twice or marks the reward paid without its gems. False when it was paid before.
    /// </summary>
    public static bool Pay(int difficulty, out int before)
    {
        ShopData.Load();
        before = ShopData.gems.Value;
        if (IsPaid(difficulty))
        {
            return false;
        }
        using (PlayerPrefs.HoldSaves())
        {
            PlayerPrefs.SetInt(FlagKey(difficulty), 1);
            PlayerPrefs.Save();
            ShopData.GiveGems(GemsFor(difficulty), Settings.Get(GameServicesEventSetting) ?? "finished_campaign_gems", false, "Gems", null);
        }
        Debug.Log($"Finishing reward of difficulty {difficulty} paid: {GemsFor(difficulty)} gems, {before} before");
        return true;
    }

    /// <summary>
    /// Pays each finished campaign slot's reward that is still owed, by the difficulty its record holds, in one
    /// write; writes nothing when nothing is owed.
    /// </summary>
    public static void PayOwed()
    {
        using var oneWrite = PlayerPrefs.HoldSaves();
        for (var slot = 0; slot < CAMPAIGN_SLOTS; slot++)
        {
            var record = CampaignData.Stored(slot);
            if (record is null || record.isCampaignFinished != true)
            {
                continue;
            }
            if (Pay(record.difficulty ?? 0, out _))
            {
                Debug.Log($"Slot {slot} finished its campaign without its reward: paid now");
            }
        }
    }
}
