using System.Collections;

namespace Kelvaro;

/// <summary>
/// The ways out of a battle and over it, which the screens provide: the battle's end names the scene it
/// leaves for and the scene loader takes it there, with its overlay; the back key asks whether the item shop
/// is open over the battle; the battle's end asks the unit-unlocked popup to queue what a campaign level
/// opens, and tells the army hub where its way back leads. The screens install them each time a host is made
/// (the game's statics reset ends by installing the screens' hooks); until then a load is a task that does
/// nothing and every other route does nothing.
/// </summary>
public static class BattleRoutes
{
    /// <summary>
    /// The scene loader's task, which the caller runs on itself: the scene's name, whether the loading overlay
    /// is asked for, and the least time the load takes in seconds.
    /// </summary>
    public static Func<string, bool, float, IEnumerator> LoadScene { get; set; } = (_, _, _) => NoLoad();

    /// <summary>Shows the loading overlay by hand, while something opens over the battle (the item shop).</summary>
    public static Action ShowLoadingOverlay { get; set; } = () => { };

    /// <summary>Hides the overlay shown by hand; an overlay of a running load stays.</summary>
    public static Action HideLoadingOverlay { get; set; } = () => { };

    /// <summary>True while the item shop is open over the battle, which then keeps the back key from the pause screen.</summary>
    public static Func<bool> ShopIsOpen { get; set; } = () => false;

    /// <summary>The army hub, entered after a won endless night, leads back to the scene left before it.</summary>
    public static Action ArmyHubReturnsToPreviousScene { get; set; } = () => { };

    /// <summary>
    /// Queues for the unit-unlocked popup the unit kinds a campaign win opens, by the level reached after it;
    /// false, with nothing queued, when that level opens none.
    /// </summary>
    public static Func<int, bool> QueueUnitsOpenedAt { get; set; } = _ => false;

    private static IEnumerator NoLoad()
    {
        yield break;
    }
}
