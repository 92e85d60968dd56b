namespace Kelvaro;

/// <summary>
/// The battlefield's input: it decides which friendly unit the player steers directly. Its start reads
/// the battle controller's selection stars, so the controller must start first.
/// </summary>
public class UserInterface : Behaviour
{
    /// <summary>The battle's input component; set when it starts and never cleared.</summary>
    public static UserInterface? instance;

    /// <summary>While false the shown joystick knob eases back to its origin.</summary>
    public bool isJoystickTouch;

    /// <summary>While false, taps never select a unit.</summary>
    [NonSerialized]
    public bool isUnitSelectionEnabled = true;

    /// <summary>While false, every touch counts as a touch on the user interface.</summary>
    [NonSerialized]
    public bool isCameraMovementEnabled = true;

    [NonSerialized]
    private Unit? unitSelected;

    /// <summary>The unit the player steers directly; none while the decision-making has every unit.</summary>
    public Unit? UnitSelected
    {
        get => unitSelected;
        set => unitSelected = value;
    }

    protected override void Start()
    {
        instance = this;
        var game = Game.instance;
        if (!game)
        {
            return;
        }
        if (game!.star)
        {
            game.star!.SetActive(false);
        }
        if (game.enemyStar)
        {
            game.enemyStar!.SetActive(false);
        }
    }

    /// <summary>Gives the steered unit back to its decision-making.</summary>
    public void DeselectUnit() => UnitSelected = null;
}
