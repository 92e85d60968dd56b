namespace Kelvaro;

/// <summary>
/// Puts the stored chest tab (the template "ChestsMenu": counts, open and collect buttons, the daily chest)
/// into the panel that carries this, when the panel first wakes, so every screen with a chest tab shows
/// the same one.
/// </summary>
public class ChestsMenuMount : Behaviour
{
    /// <summary>The stored template of the chest tab.</summary>
    public const string TEMPLATE = "ChestsMenu";

    /// <summary>The tab made in the panel; none before it wakes.</summary>
    [NonSerialized]
    public ChestMenu? chestMenu;

    protected override void Awake()
    {
        var template = Resources.Load<GameObject>(TEMPLATE);
        if (!template)
        {
            return;
        }
        var made = Instantiate(template!, transform, false);
        made.name = TEMPLATE;
        chestMenu = made.GetComponent<ChestMenu>();
    }
}
