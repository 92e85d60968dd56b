namespace Kelvaro;

/// <summary>
/// The campaign's defeat screen: the level's tip, or in the tournament slot a gloating line of the level's
/// opponent, and the publisher's offers.
/// </summary>
public class DefeatMenu : OfferScreen
{
    public Text? description;

    /// <summary>Defeat screens shown in this process.</summary>
    public static int countnum;

    protected override void OnEnable()
    {
        var level = Level.instance;
        if (description)
        {
            description!.text = Description(level);
        }
        if (countnum <= 1 && QvCallback.IsFirstLogin)
        {
            OpenOfferGroup(14, 1, 1, 5, "z20|10|1|不要气馁,送10钻强化技能，继续|0", 0, -1, -1);
        }
        else
        {
            OpenOfferGroup(14, 2, 1, 5, "", 0, -1, -1);
        }
        countnum++;
    }

    protected override void Update()
    {
        if (BannerIsDue())
        {
            curgroupserialid = QvCallback.ShowAdv(14, 3, 0, 2, "f2|1|1|获取技能卡,强化战斗力|0", 0, 2, -1);
        }
    }

    /// <summary>
    /// The opponent's line in the tournament slot; the tip otherwise, and also for a level played in the
    /// tournament slot that has no opponent with lines (a campaign level started from the debug scene).
    /// </summary>
    private static string Description(Level? level)
    {
        if (!level)
        {
            return "";
        }
        if (CampaignData.IsInTournamentMode())
        {
            var opponent = level!.personality;
            if (opponent && opponent!.aiWon.Count > 0)
            {
                return opponent.aiWon[Random.Range(0, opponent.aiWon.Count)];
            }
            Debug.Log("Defeat in the tournament slot without an opponent's lines: showing the level's tip");
        }
        return Localization.GetTranslation(level!.tip);
    }
}
