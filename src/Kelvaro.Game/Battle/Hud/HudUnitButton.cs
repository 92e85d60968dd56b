namespace Kelvaro;

/// <summary>
/// One build button's queue display: how many of its kind the friendly side has queued, the build
/// progress of the head of the queue when it is of this kind, and the cancel button, shown only while
/// at least one is queued.
/// </summary>
public class HudUnitButton : Behaviour
{
    /// <summary>Build progress of the head of the queue: 1 at the start of its build, falling to 0.</summary>
    public Image? buildTimer;

    /// <summary>How many of this kind are queued.</summary>
    public Text? queueCount;

    /// <summary>Removes the most recently queued unit of this kind.</summary>
    public Button? cancelButton;

    /// <summary>The kind this button builds.</summary>
    public Unit.Type unitType;

    /// <summary>The kind's price for the player.</summary>
    public Text? cost;

    /// <summary>The lock icon, if the button has one.</summary>
    public GameObject? lockimg;

    /// <summary>Set once the kind's template has been found.</summary>
    [NonSerialized]
    public bool hasLoadedUnitTypeBuildTime;

    /// <summary>The count last written into <see cref="queueCount"/>.</summary>
    [NonSerialized]
    public int numToShow;

    protected override void Update()
    {
        if (!hasLoadedUnitTypeBuildTime)
        {
            if (!Unit.GetUnitData(unitType))
            {
                // A kind without a template never queues: the button stays as set up, without a queue display.
                SetShown(queueCount, false);
                SetShown(buildTimer, false);
                enabled = false;
                return;
            }
            hasLoadedUnitTypeBuildTime = true;
        }
        var game = Game.instance;
        if (!game || game.friendlyTeam is null)
        {
            return;
        }
        var team = game.friendlyTeam;
        team.numberOfUnitsInBuildQueues.TryGetValue(unitType, out var queued);
        if (queued >= 1)
        {
            if (queued != numToShow)
            {
                // Rewritten only on change: a new text is a new string, and this runs every frame.
                numToShow = queued;
                if (queueCount)
                {
                    queueCount.text = queued.ToString();
                }
            }
            if (buildTimer)
            {
                var head = team.buildQueue.Count > 0 ? team.buildQueue[0] : default;
                var isHead = team.buildQueue.Count > 0 && head.type == unitType && head.buildTime > 0f;
                buildTimer.fillAmount = isHead ? head.timeRemaining / head.buildTime : 1f;
            }
            if (queueCount && !queueCount.gameObject.activeSelf)
            {
                SetShown(queueCount, true);
                SetShown(buildTimer, true);
                SetShown(cancelButton, true);
            }
        }
        else if (queueCount && queueCount.gameObject.activeSelf)
        {
            SetShown(queueCount, false);
            SetShown(buildTimer, false);
            SetShown(cancelButton, false);
        }
    }

    /// <summary>Bound to <see cref="cancelButton"/>: takes one unit of this kind off the friendly queue, with a full refund.</summary>
    public void CancelButton()
    {
        var game = Game.instance;
        if (game && game.friendlyTeam is not null)
        {
            game.friendlyTeam.DeQueueUnit(unitType);
        }
        SoundManager.PlayRandomSound("UnitBuild-Cancel", Game.MainCameraPosition(), 1f, false, 1, SoundManager.MIXER_GROUP.UI);
    }

    /// <summary>Shows or hides the lock icon; a button without one ignores this.</summary>
    public void UpdateLockImageShow(bool isshow)
    {
        if (lockimg)
        {
            lockimg.SetActive(isshow);
        }
    }

    private static void SetShown(Component? target, bool shown)
    {
        if (target)
        {
            target.gameObject.SetActive(shown);
        }
    }
}
