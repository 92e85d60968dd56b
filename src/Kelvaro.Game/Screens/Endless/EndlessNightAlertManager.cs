using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>
/// The new-kind alerts of the endless nights, on the battle HUD: once a second, the first watched zombie kind
/// that has come onto the field for the first time in the run takes a free alert slot; tapping the alert
/// opens the popup that tells about the kind. Each kind is announced once per run.
/// </summary>
public class EndlessNightAlertManager : Behaviour
{
    public const float CHECK_INTERVAL = 1f;

    /// <summary>The kinds announced, in the order they are checked.</summary>
    public static readonly ImmutableArray<Unit.Type> unitsToCheckFor = EndlessNightsData.watchedKinds;

    public EndlessNightsNewUnitMenu? newUnitMenu;

    /// <summary>The alert slots, inactive ones included, found once as the manager starts.</summary>
    private EndlessNightAlert[] alerts = Array.Empty<EndlessNightAlert>();

    /// <summary>Each slot's click listener, made once: it shows the kind the slot announces at the time.</summary>
    private Action[] listeners = Array.Empty<Action>();

    /// <summary>
    /// Hides every alert slot and starts the checks. Each slot is shown and hidden once first, with its click
    /// listener in place, so that the night's first alert wakes nothing for the first time and makes nothing
    /// during the fight.
    /// </summary>
    protected override void Start()
    {
        var level = Level.instance;
        if (!level || level!.GetGameType() != Level.GAME_TYPE.ENDLESS_NIGHTS)
        {
            gameObject.SetActive(false);
            return;
        }
        alerts = GetComponentsInChildren<EndlessNightAlert>(true);
        listeners = new Action[alerts.Length];
        for (var i = 0; i < alerts.Length; i++)
        {
            var slot = alerts[i];
            listeners[i] = () => AlertClicked(slot.shownKind, slot);
            slot.gameObject.SetActive(true);
            var button = slot.GetComponent<Button>();
            if (button)
            {
                button!.onClick.AddListener(listeners[i]);
            }
            slot.gameObject.SetActive(false);
        }
        InvokeRepeating(nameof(CheckNotifications), CHECK_INTERVAL, CHECK_INTERVAL);
    }

    /// <summary>True when the kind has not been announced in this run and one of its zombies has passed the enemy wall.</summary>
    public bool ShouldShowNotificationForUnit(Unit.Type kind)
    {
        if (PlayerPrefs.GetInt(EndlessNightsData.DiscoveredKey(kind), 0) == 1)
        {
            return false;
        }
        var game = Game.instance;
        if (!game || game!.enemyTeam is null || !game.enemyWall)
        {
            return false;
        }
        var wallX = game.enemyWall!.transform.position.x;
        foreach (var unit in game.enemyTeam.units)
        {
            if (unit && unit.type == kind && unit.transform.position.x < wallX)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Announces the first kind due, in a free slot; a kind finding no free slot leaves its turn to the next. A
    /// decided night announces nothing more: a lost night's run ends 3 s after the fall and the next run starts
    /// while the night is still being left, and an alert then would mark the kind as met in the new run.
    /// </summary>
    public void CheckNotifications()
    {
        var game = Game.instance;
        if (game && game!.hasEnded)
        {
            return;
        }
        foreach (var kind in unitsToCheckFor)
        {
            if (!ShouldShowNotificationForUnit(kind))
            {
                continue;
            }
            var free = FreeAlert();
            if (free < 0)
            {
                continue;
            }
            var alert = alerts[free];
            alert.gameObject.SetActive(true);
            alert.shownKind = kind;
            var button = alert.GetComponent<Button>();
            if (button)
            {
                button!.onClick.RemoveAllListeners();
                button.onClick.AddListener(listeners[free]);
            }
            if (alert.image && newUnitMenu)
            {
                alert.image!.sprite = newUnitMenu!.GetNewUnitData(kind).notificationImage;
            }
            PlayerPrefs.SetInt(EndlessNightsData.DiscoveredKey(kind), 1);
            return;
        }
    }

    /// <summary>An alert tapped: it goes, and the popup tells about its kind.</summary>
    public void AlertClicked(Unit.Type kind, EndlessNightAlert alert)
    {
        Debug.Log("Show notification for: " + kind);
        if (alert)
        {
            alert.gameObject.SetActive(false);
        }
        if (newUnitMenu)
        {
            newUnitMenu!.Show(kind);
        }
    }

    /// <summary>The place of the first hidden slot that is still there; -1 when every slot is taken.</summary>
    private int FreeAlert()
    {
        for (var i = 0; i < alerts.Length; i++)
        {
            if (alerts[i] && !alerts[i].gameObject.activeSelf)
            {
                return i;
            }
        }
        return -1;
    }
}
