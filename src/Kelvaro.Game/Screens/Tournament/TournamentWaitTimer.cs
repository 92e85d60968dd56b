using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>The countdown to the next tournament: hours and minutes left, a shrinking bar and the gems that skip it.</summary>
public class TournamentWaitTimer : Behaviour
{
    public Text? hoursText;
    public Text? minutesText;
    public Text? gemsToSkipText;

    /// <summary>Shown while the wait runs.</summary>
    public GameObject? waitBoard;

    /// <summary>Shown once the wait is over.</summary>
    public GameObject? readyToStartBoard;

    /// <summary>The bar, scaled in x from full at the start of the wait to empty at its end.</summary>
    public Transform? barTransform;

    protected override void Update()
    {
        var seconds = TournamentData.SecondsToWait();
        if (seconds == 0)
        {
            SetShown(readyToStartBoard, true);
            SetShown(waitBoard, false);
            return;
        }
        SetShown(waitBoard, true);
        SetShown(readyToStartBoard, false);
        if (hoursText)
        {
            hoursText!.SetNumber((int)(seconds / 3600));
        }
        if (minutesText)
        {
            minutesText!.SetNumber((int)(seconds / 60 % 60));
        }
        if (barTransform)
        {
            barTransform!.localScale = new Vector3(seconds / (float)TournamentData.SECONDS_TO_WAIT, 1f, 1f);
        }
        if (gemsToSkipText)
        {
            gemsToSkipText!.SetNumber(TournamentData.GemCostToSkip());
        }
    }
}
