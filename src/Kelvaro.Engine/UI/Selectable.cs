namespace Kelvaro.Engine;

/// <summary>A widget the player can operate (a button, a toggle); while not <see cref="interactable"/> it ignores presses.</summary>
public class Selectable : Behaviour
{
    /// <summary>While false the widget ignores presses (it still catches the pointer).</summary>
    public bool interactable = true;

    /// <summary>The graphic that shows the widget's state.</summary>
    public Graphic? targetGraphic;

    /// <summary>Whether the widget accepts presses.</summary>
    public bool IsInteractable() => interactable;

    /// <summary>Makes this widget the event system's selected object.</summary>
    public void Select()
    {
        var system = EventSystem.current;
        if (system is not null)
        {
            system.SetSelectedGameObject(gameObject);
        }
    }

    /// <summary>True when a press would act: interactable, enabled, on an active object.</summary>
    internal bool CanBePressed => interactable && isActiveAndEnabled;
}
