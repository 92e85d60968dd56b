namespace Kelvaro;

/// <summary>
/// What the stores say as it happens, for the screens that show it: gems and items granted, an achievement
/// unlocked or collected, stars awarded, a loot box opened, the save slot changing. A store calls the notice
/// at the point of its operation where the reward shows (after its saves, or between them where the order
/// of the operation says so), and the call runs the listener at once, before the store goes on.
/// <para>
/// The screens set the listeners each time a host is made (the game's statics reset ends by installing the
/// screens' hooks); until then each notice does nothing, as it does for a store used without screens. One
/// listener a notice: the screen that shows it.
/// </para>
/// </summary>
public static class ProgressNotices
{
    /// <summary>
    /// Gems were granted and fly in: the balance before and after, and the object they fly from (none: the
    /// middle of the screen). A battle's reward passes 0 and the reward, which the win screen counts up.
    /// </summary>
    public static Action<int, int, GameObject?> GemsGranted { get; set; } = (_, _, _) => { };

    /// <summary>
    /// One item was granted and flies in after the delay (seconds of unscaled time); the flag is set when the
    /// player bought it in the shop, and the item then flies at twice the speed.
    /// </summary>
    public static Action<ShopData.Item, float, bool> ItemGranted { get; set; } = (_, _, _) => { };

    /// <summary>An achievement was unlocked that no game service was told of; its toast is queued by name.</summary>
    public static Action<string> AchievementUnlocked { get; set; } = _ => { };

    /// <summary>An achievement's gems were collected: the achievements screen redraws its cards.</summary>
    public static Action AchievementCollected { get; set; } = () => { };

    /// <summary>Stars were awarded: the stars held before the award and the amount.</summary>
    public static Action<int, int> StarsAwarded { get; set; } = (_, _) => { };

    /// <summary>A loot box was paid for, generated and its prizes granted: it is shown being opened.</summary>
    public static Action<LootBoxData.LootBox> LootBoxOpened { get; set; } = _ => { };

    /// <summary>Another save slot is about to become the active one: the campaign map draws its trail anew.</summary>
    public static Action SaveSlotChanging { get; set; } = () => { };
}
