namespace Kelvaro.Engine;

/// <summary>A widget that raises <see cref="onClick"/> when pressed.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised by each click: the calls bound in data, then the listeners.</summary>
    public UIEvent onClick = new();

    /// <summary>Clicks the button when it is interactable, enabled and on an active object; returns whether it clicked.</summary>
    public bool Press()
    {
        if (!CanBePressed)
        {
            return false;
        }
        onClick.Invoke();
        return true;
    }

    /// <summary>A tap or click on the button presses it.</summary>
    public virtual void OnPointerClick(PointerEventData eventData) => Press();
}
