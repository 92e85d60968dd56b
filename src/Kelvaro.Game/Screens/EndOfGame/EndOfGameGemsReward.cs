namespace Kelvaro;

/// <summary>
/// The closing scene's one-time gem reward per difficulty (<see cref="FinishedCampaignGemReward"/>): 1.5 s after
/// the scene starts it pays the difficulty's gems with a fly-in; once the flag is set its object hides at start.
/// Left before that moment, the scene pays as it goes, without the fly-in, so leaving it early loses nothing.
/// </summary>
public class EndOfGameGemsReward : Behaviour
{
    /// <summary>Seconds of game time between the scene's start and the reward.</summary>
    public const float REWARD_DELAY = 1.5f;

    /// <summary>The reward is scheduled and not yet paid.</summary>
    public bool IsPending => IsInvoking(nameof(DelayedGemReward));

    protected override void Start()
    {
        if (FinishedCampaignGemReward.IsPaid(CampaignData.difficulty))
        {
            gameObject.SetActive(false);
            return;
        }
        Invoke(nameof(DelayedGemReward), REWARD_DELAY);
    }

    /// <summary>Pays the difficulty's gems once, with the gem fly-in from the balance before to the one after.</summary>
    public void DelayedGemReward()
    {
        if (FinishedCampaignGemReward.Pay(CampaignData.difficulty, out var before))
        {
            GemRewardEffect.Create(before, ShopData.gems, null);
        }
    }

    protected override void OnDestroy()
    {
        if (IsPending)
        {
            CancelInvoke(nameof(DelayedGemReward));
            FinishedCampaignGemReward.Pay(CampaignData.difficulty, out _);
        }
    }
}
