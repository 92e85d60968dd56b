namespace Kelvaro.Engine;

/// <summary>
/// Keeps at most one of its toggles on. A toggle belongs while it is enabled and names the group in its
/// <see cref="Toggle.group"/> (set in data or by code).
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>Whether all toggles may be off at once.</summary>
    public bool allowSwitchOff;

    public bool AnyTogglesOn() => AnyOn(null);

    /// <summary>Turns every toggle of the group off, even when the group may not be all off.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allowed = allowSwitchOff;
        allowSwitchOff = true;
        TurnOthersOff(null, sendCallback);
        allowSwitchOff = allowed;
    }

    /// <summary>True when a toggle of the group other than the one given is on.</summary>
    internal bool AnyOn(Toggle? except)
    {
        foreach (var toggle in UiRegistry.Toggles)
        {
            if (!ReferenceEquals(toggle, except) && ReferenceEquals(toggle.group, this) && toggle.isOn)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Turns off every toggle of the group but the one given (their events run in creation order).</summary>
    internal void TurnOthersOff(Toggle? keep, bool sendCallback)
    {
        foreach (var toggle in UiRegistry.Toggles.ToArray())
        {
            if (!ReferenceEquals(toggle, keep) && ReferenceEquals(toggle.group, this))
            {
                toggle.Set(false, sendCallback);
            }
        }
    }
}
