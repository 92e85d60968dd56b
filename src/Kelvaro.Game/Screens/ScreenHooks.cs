namespace Kelvaro;

/// <summary>
/// The screens' side of what the stores ask for: the stores' notices (<see cref="ProgressNotices"/>) lead to
/// the fly-ins, popups and redraws that show them.
/// The game's statics reset installs them on every new host, after it has put the screens' own statics back.
/// </summary>
public static class ScreenHooks
{
    public static void Install()
    {
        ProgressNotices.GemsGranted = (before, after, origin) => GemRewardEffect.Create(before, after, origin);
        ProgressNotices.ItemGranted = (item, delay, bought) => ItemRewardEffect.Create(item, delay, bought);
        ProgressNotices.AchievementUnlocked = AchievementPopup.AddShowAchievement;
        ProgressNotices.AchievementCollected = () => AchievementsMenu.modifyed = true;
        ProgressNotices.StarsAwarded = AwardStarsPopup.Init;
        ProgressNotices.LootBoxOpened = OpenLootBoxScreen.OpenLootBox;
        ProgressNotices.SaveSlotChanging = MapTrail.Reset;
    }
}
