namespace Kelvaro.Engine;

/// <summary>
/// An on/off widget. Changing <see cref="isOn"/> raises <see cref="onValueChanged"/> with the new state;
/// setting the state it already has raises nothing. In a <see cref="ToggleGroup"/> turning one on turns
/// the others off (their events first), and without <see cref="ToggleGroup.allowSwitchOff"/> the last one
/// on cannot be turned off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    // Data and clones set the state without an event: nothing is listening yet.
    [SerializeField(Name = "isOn")]
    private bool on;

    /// <summary>The group that keeps at most one of its toggles on, if any.</summary>
    public ToggleGroup? group;

    /// <summary>The check mark: enabled while the toggle is on.</summary>
    public Graphic? graphic;

    /// <summary>Raised with the new state whenever the state changes.</summary>
    public UIEvent<bool> onValueChanged = new();

    /// <summary>Whether the toggle is on; setting a new state raises <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    /// <summary>Changes the state without raising <see cref="onValueChanged"/> (the group's others still follow).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// A press flips the toggle when it is interactable, enabled and on an active object; returns whether it
    /// took the press. Pressing the one toggle on in a group that may not be all off leaves it on.
    /// </summary>
    public bool Press()
    {
        if (!CanBePressed)
        {
            return false;
        }
        isOn = !on;
        return true;
    }

    /// <summary>A tap or click on the toggle presses it.</summary>
    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    protected internal override void OnEnable()
    {
        UiRegistry.Add(this);
        ShowState();
    }

    protected internal override void OnDisable() => UiRegistry.Remove(this);

    internal void Set(bool value, bool notify)
    {
        if (on == value)
        {
            return;
        }
        var liveGroup = group && group.isActiveAndEnabled ? group : null;
        if (!value && liveGroup is not null && !liveGroup.allowSwitchOff && !liveGroup.AnyOn(this))
        {
            return;
        }
        on = value;
        if (value && liveGroup is not null)
        {
            liveGroup.TurnOthersOff(this, notify);
        }
        ShowState();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowState()
    {
        if (graphic)
        {
            graphic.enabled = on;
        }
    }
}
