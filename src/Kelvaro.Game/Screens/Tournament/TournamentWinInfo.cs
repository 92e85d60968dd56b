using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>Facts of the last tournament: its difficulty, the chosen avatar and the crowns over all difficulties.</summary>
public class TournamentWinInfo : Behaviour
{
    public Text? difficulty;

    /// <summary>The stored avatar name, as it is.</summary>
    public Text? avatar;

    public Text? crownsTotal;

    protected override void OnEnable()
    {
        SetText(difficulty, CampaignData.DifficultyToString(TournamentData.difficulty));
        SetText(avatar, TournamentData.avatar);
        if (crownsTotal)
        {
            crownsTotal!.SetNumber(TournamentData.TotalCrowns());
        }
    }
}
