namespace Kelvaro;

/// <summary>The overlay on which a chest shakes and opens.</summary>
public class OpenLootBoxScreen : Behaviour
{
    /// <summary>The chest, with the clips "stand", "shake" and "opening2".</summary>
    public SkeletonAnimation? chestAnimator;

    /// <summary>The stored template of the screen.</summary>
    public const string TEMPLATE = "OpenLootBoxScreen";

    /// <summary>Shows the chest screen, opening a box at once when asked; nothing when the template is missing.</summary>
    public static void Show(bool openBox)
    {
        var template = Resources.Load<GameObject>(TEMPLATE);
        if (!template)
        {
            Debug.Log("OpenLootBoxScreen: no screen to show");
            return;
        }
        var screen = Instantiate(template!).GetComponent<OpenLootBoxScreen>();
        if (screen != null && openBox)
        {
            screen.StartChestAnimation();
        }
    }

    /// <summary>Whether an active chest screen exists in the scene.</summary>
    public static bool IsShowing() => FindObjectOfType<OpenLootBoxScreen>() != null;

    /// <summary>Queues the chest's shake, then its opening one second later; nothing without a chest.</summary>
    public void StartChestAnimation()
    {
        if (!chestAnimator)
        {
            return;
        }
        var state = chestAnimator.state;
        state.AddAnimation(0, "shake", false, 0f);
        state.AddAnimation(0, "opening2", false, 1f);
    }
}
