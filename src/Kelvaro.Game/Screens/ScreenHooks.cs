namespace Kelvaro;

/// <summary>
/// The screens' side of what the stores and the battle's end ask for: the stores' notices
/// (<see cref="ProgressNotices"/>) lead to the fly-ins, popups and redraws that show them, and the battle's
/// routes (<see cref="BattleRoutes"/>) to the scene loader, the item shop, the army hub and the unit-unlocked popup.
/// The game's statics reset installs them on every new host, after it has put the screens' own statics back.
/// </summary>
public static class ScreenHooks
{
    /// <summary>Army hub link: the hub's way back leads to the scene left before it (<see cref="LoadingScreen.previousLevel"/>).</summary>
    private const int ARMY_BACK_TO_PREVIOUS_SCENE = 6;

    public static void Install()
    {
        ProgressNotices.GemsGranted = (before, after, origin) => GemRewardEffect.Create(before, after, origin);
        ProgressNotices.ItemGranted = (item, delay, bought) => ItemRewardEffect.Create(item, delay, bought);
        ProgressNotices.AchievementUnlocked = AchievementPopup.AddShowAchievement;
        ProgressNotices.AchievementCollected = () => AchievementsMenu.modifyed = true;
        ProgressNotices.StarsAwarded = AwardStarsPopup.Init;
        ProgressNotices.LootBoxOpened = OpenLootBoxScreen.OpenLootBox;
        ProgressNotices.SaveSlotChanging = MapTrail.Reset;

        BattleRoutes.LoadScene = LoadingScreen.LoadLevel;
        BattleRoutes.ShowLoadingOverlay = LoadingScreen.ShowLoadingScreen;
        BattleRoutes.HideLoadingOverlay = LoadingScreen.HideLoadingScreen;
        BattleRoutes.ShopIsOpen = () => Shop.instance;
        BattleRoutes.ArmyHubReturnsToPreviousScene = () => Army.LinkSrcid = ARMY_BACK_TO_PREVIOUS_SCENE;
        BattleRoutes.QueueUnitsOpenedAt = UnitUnlocked.QueueUnitsOpenedAt;
    }
}
