namespace Kelvaro.Engine;

/// <summary>
/// Drives an animator from a pointer held on its widget: while a finger (or the mouse button) that went
/// down on the widget is held, the animator plays <see cref="heldState"/> and the flag
/// <see cref="heldFlag"/> is set; once every such pointer is let go it plays <see cref="releasedState"/>
/// (its default state when that is empty) and clears the flag. Code that asks whether a button is held
/// reads the animator, as it would read a drawn button's look.
/// <para>
/// A pointer belongs to the widget from its press until its release, wherever it moves meanwhile, unless
/// a drag above the widget takes the gesture over, which lets the widget go at once. Switching the widget
/// off lets go of every pointer.
/// </para>
/// </summary>
public sealed class PointerHoldAnimator : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The animator driven; the one on this object when unset.</summary>
    public Animator? animator;

    /// <summary>The state played while held; empty plays none.</summary>
    public string heldState = "Pressed";

    /// <summary>The state played when let go (only with a held state); empty means the animator's default state.</summary>
    public string releasedState = "";

    /// <summary>A flag set while held and cleared when let go; empty sets none.</summary>
    public string heldFlag = "";

    [NonSerialized]
    private int heldPointers;

    /// <summary>True while at least one pointer that went down on the widget is held.</summary>
    public bool isHeld => heldPointers > 0;

    public void OnPointerDown(PointerEventData eventData)
    {
        heldPointers++;
        if (heldPointers == 1)
        {
            Drive(true);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (heldPointers == 0)
        {
            return;
        }
        heldPointers--;
        if (heldPointers == 0)
        {
            Drive(false);
        }
    }

    protected internal override void OnDisable()
    {
        if (heldPointers > 0)
        {
            heldPointers = 0;
            Drive(false);
        }
    }

    private void Drive(bool held)
    {
        var driven = animator ? animator : GetComponent<Animator>();
        if (driven is null || driven.IsDestroyed)
        {
            return;
        }
        if (heldFlag.Length > 0)
        {
            driven.SetBool(heldFlag, held);
        }
        if (heldState.Length > 0)
        {
            driven.Play(held ? heldState : releasedState.Length > 0 ? releasedState : driven.defaultState);
        }
    }
}
