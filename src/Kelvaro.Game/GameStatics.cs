using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// The reset of every static the game keeps (the design holds much state in statics: the running
/// battle's instances, the stores, caches, the screens' links). It runs each time an engine host is
/// made, so every battle and every test starts as a fresh process does.
/// <para>
/// The game's module initializer subscribes it, and the module initializer runs before any other code of
/// the game, so the game's statics still hold their initial values whenever the first host is made,
/// even one made before the game is first used; from then on each new host resets them. A reflection
/// test keeps the list complete: a new static joins it, or becomes <c>const</c> or <c>static readonly</c>.
/// </para>
/// </summary>
public static class GameStatics
{
    // The rule keeps libraries from running code merely by being loaded; this one only subscribes, and
    // it must do so before the game's first line runs, whichever host or test touches the game first.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Subscribes the reset before any game code runs.")]
    internal static void SubscribeToNewHosts()
    {
        EngineHost.HostCreated += Reset;
        EngineHost.HostCreated += GameTerms.Use;
    }

    private static void Reset()
    {
        Game.instance = null;
        Game.levelToLoad = Game.FALLBACK_LEVEL;
        Game.personalityToLoad = null;
        Level.instance = null;
        Hud.instance = null;
        HudInventory.instance = null;
        UserInterface.instance = null;
        Shop.instance = null;
        ItemShop.instance = null;
        GemRewardEffect.playing = 0;
        AwardStarsPopup.instance = null;
        AwardedChestPopup.ResetForNewRun();
        HealthTick.ResetForNewRun();
        Shop.LinkSrcid = 0;
        Shop.shouldOpenGemShop = false;
        Shop.shouldOpenChestsShop = false;
        Shop.shouldOpenCardShop = false;
        Shop.isBackButtonRedirectingToMap = false;
        RemoteTuningVariables.instance = null;
        RemoteTuningVariables.listeners.Clear();
        RemoteSettings.Service = null;
        Army.LinkSrcid = 0;
        Army.instance = null;
        Army.shouldOpenArmyShop = false;
        Army.shouldOpenSkinShop = false;
        Army.shouldOpenSkillShop = false;
        Army.shouldOpenTalentShop = false;
        Army.isBackButtonRedirectingToMap = false;
        TutorialArrow.instance = null;
        MenuMusic.instance = null;
        ExplosionScorch.instance = null;
        GroundSlam.instance = null;
        StoneParticleSystem.instance = null;
        AssetCache.ResetForNewRun();
        SoundManager.ResetForNewRun();
        SoundSettingsData.ResetForNewRun();
        MainMenu.ResetForNewRun();
        RateMenu.IS_FIRST_TIME_ON_GAME_MENU_THIS_SESSION = true;
        loginbonus.Choicelayerid = 0;
        loginbonus.ClaimGroupId = -1;
        GooglePlayManager.isInited = false;
        GooglePlayMainMenu.instance = null;
        GooglePlayQuest.instance = null;
        DebugController.editorLevelNames = null;
        CampaignData.ResetForNewRun();
        ShopData.ResetForNewRun();
        SkinData.ResetForNewRun();
        LootBoxData.ResetForNewRun();
        AchievementsData.ResetForNewRun();
        AchievementPopup.instance = null;
        AchievementPopup.achievementsToShow.Clear();
        AchievementsMenu.modifyed = false;
        AchievementsMenu.ChoicedClassType = AchievementsData.AchievementClass.FIRST_FINISH;
        PauseMenu.countnum = 0;
        WinMenu.countnum = 0;
        DefeatMenu.countnum = 0;
        TournamentData.ResetForNewRun();
        EndlessNights.zombiesKilledBefore = 0;
        EndlessNightsData.nightKills = 0;
        Zombie.nextZombieWalkingNoiseTime = 0f;
        Mine.ResetForNewRun();
        EndlessNightsData.daysSurvivedInLastRun = 0;
        EndlessNightsNewUnitMenu.instance = null;
        UnitUnlocked.unitsToUnlock.Clear();
        RecordData.ResetForNewRun();
        QvCallback.ResetForNewRun();
        KelvaroAnalytics.Service = null;
        MapTrail.levelDisplayedTo = -1;
        MapTrail.instance = null;
        CampaignMenu.instance = null;
        CampaignMenu.countnum = 0;
        GoogleAnalyticsKelvaro.instance = null;
        LoadingScreen.instance = null;
        LoadingScreen.loadingAsyncOperation = null;
        LoadingScreen.timeStartedLoading = 0f;
        LoadingScreen.isManualMode = false;
        LoadingScreen.previousLevel = "";
        Unit.lastHealthRegenTime = 0f;
        // Last, with the screens' statics back as they were: the stores' notices and the battle's routes
        // lead to the screens again.
        ScreenHooks.Install();
    }
}
