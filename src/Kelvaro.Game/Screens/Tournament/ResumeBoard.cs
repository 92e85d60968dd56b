using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>The running tournament's round and difficulty, on the board shown when the player comes from the main menu.</summary>
public class ResumeBoard : Behaviour
{
    public Text? difficulty;
    public Text? round;

    protected override void OnEnable()
    {
        SetText(round, TournamentData.GetTournamentRound());
        SetText(difficulty, CampaignData.DifficultyToString(TournamentData.difficulty));
    }
}
