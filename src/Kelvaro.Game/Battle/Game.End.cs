using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Kelvaro;

/// <summary>
/// The end of a battle: the win and the loss (only the first decision counts), the losing statue's fall,
/// the delayed win and defeat handling with each mode's rewards and saves, the end screens' and pause
/// menu's ways out, the unit-unlocked popup and the item shop opened over a running battle.
/// </summary>
public partial class Game
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string endOfGameScene = "EndOfGame";
    [ContentKey(ContentKeys.Scene)]
    public string tournamentScene = "Tournament";
    [ContentKey(ContentKeys.Scene)]
    public string armyScene = "Army";
    [ContentKey(ContentKeys.Scene)]
    public string endOfNightsScene = "EndOfNights";
    [ContentKey(ContentKeys.Scene)]
    public string battleScene = "Game";
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";
    [ContentKey(ContentKeys.Scene)]
    public string endlessNightsPlayScene = "EndlessNightsPlay";
    [ContentKey(ContentKeys.Scene)]
    public string mapScene = "Map";

    /// <summary>Seconds of game time between the win and the win screen.</summary>
    public const float WIN_DELAY = 4f;

    /// <summary>Seconds of game time between the loss and the defeat handling.</summary>
    public const float LOSE_DELAY = 3f;

    /// <summary>Minimum seconds the loader shows its overlay when the battle leaves.</summary>
    public const float LEAVE_LOADING_TIME = 0.25f;

    /// <summary>The endless pause menu saves and quits only this early in a night.</summary>
    public const float ENDLESS_SAVE_AND_QUIT_TIME = 30f;

    /// <summary>Upgrade points a won endless night adds.</summary>
    public const int ENDLESS_NIGHT_UPGRADE_POINTS = 2;

    /// <summary>Finishing the campaign with exactly this many unspent points earns its own achievement.</summary>
    public const int UNSPENT_POINTS_FOR_NO_UPGRADES = 24;

    /// <summary>The save hold from the battle's decision to the end of its handling (<see cref="HoldSavesUntilTheEndIsHandled"/>).</summary>
    private PlayerPrefs.SaveHold endOfBattleHold;

    private bool holdingEndOfBattle;

    /// <summary>
    /// Holds every save from here to the end of the delayed win or loss handling, which then writes them in one
    /// write: an endless night stores its outcome (and unlocks its achievements) when it is won, 4 s before the
    /// win handling pays its rewards, and the two are one action. A second call changes nothing; the controller's
    /// end lets the hold go if no handling came.
    /// </summary>
    public void HoldSavesUntilTheEndIsHandled()
    {
        if (!holdingEndOfBattle)
        {
            endOfBattleHold = PlayerPrefs.HoldSaves();
            holdingEndOfBattle = true;
        }
    }

    /// <summary>Ends the hold of the battle's end; the hold's end writes what was saved in it.</summary>
    private void ReleaseEndOfBattleHold()
    {
        if (holdingEndOfBattle)
        {
            holdingEndOfBattle = false;
            endOfBattleHold.Dispose();
        }
    }

    /// <summary>The friendly side has won. Only the first win or loss of a battle counts.</summary>
    public void Win()
    {
        CampaignData.ResetHeroLockState();
        if (hasEnded)
        {
            return;
        }
        HoldSavesUntilTheEndIsHandled();
        Invoke(nameof(DelayedWin), WIN_DELAY);
        winningTeam = friendlyTeam;
        StatueFall();
        hasEnded = true;
    }

    /// <summary>The friendly side has lost; a tournament opponent gloats. Only the first win or loss counts.</summary>
    public void Lose()
    {
        CampaignData.ResetHeroLockState();
        if (hasEnded)
        {
            return;
        }
        HoldSavesUntilTheEndIsHandled();
        Invoke(nameof(DelayedLose), LOSE_DELAY);
        winningTeam = enemyTeam;
        StatueFall();
        hasEnded = true;
        var level = Level.instance;
        if (level && level.GetGameType() == Level.GAME_TYPE.TOURNAMENT && level.personality)
        {
            level.personality.Say(level.personality.aiWon);
        }
    }

    /// <summary>
    /// Starts the losing statue's fall: it is put under a fresh "StatueDeath" effect, whose animation
    /// topples it. A loser without a statue has none to fall, and the player's statue stays standing after
    /// a lost endless night.
    /// </summary>
    public void StatueFall()
    {
        if (winningTeam is not null && winningTeam == enemyTeam && CampaignData.IsInEndlessNightsMode())
        {
            Debug.Log("No statue fall if in endless nights mode and has lost");
            return;
        }
        if (winningTeam is null || winningTeam.enemyTeam is null)
        {
            return;
        }
        var statue = winningTeam.enemyTeam.statue;
        if (!statue)
        {
            return;
        }
        var effect = AssetCache.GetEffect("StatueDeath");
        if (!effect)
        {
            return;
        }
        var statuePosition = statue.transform.position;
        var collider = statue.GetComponentInChildren<Collider2D>();
        var x = collider ? collider.bounds.center.x : statuePosition.x;
        effect.transform.position = new Vector3(x, statuePosition.y, statuePosition.z);
        SetRenderLayer(effect, effect.transform.position.y);
        var death = effect.GetComponent<StatueDeath>();
        if (death && death.statueParent)
        {
            statue.transform.SetParent(death.statueParent, true);
        }
    }

    /// <summary>
    /// The win handling, 4 s after the win: by game mode it opens the win screen, grants gems and stars,
    /// saves progress and advances the campaign level, the tournament round or the endless points. A win
    /// that completes the campaign goes straight to the closing scene instead.
    /// <para>
    /// The win is one player action and reaches the disk in one write: the level and its points, the gems,
    /// the time, the stars, the achievements, a tournament round or an endless night (stored in memory when the
    /// night was won) and the publisher's state are each saved in their order inside one save hold, which writes
    /// them all at its end. A crash finds the battle's rewards all paid or none.
    /// </para>
    /// </summary>
    public void DelayedWin()
    {
        using var oneWrite = PlayerPrefs.HoldSaves();
        hasRunDelayedWin = true;
        var menu = hud && hud.winScreen ? hud.winScreen.GetComponent<IWinScreen>() : null;
        if (hud && hud.personalityMessage)
        {
            hud.personalityMessage.SetActive(false);
        }
        if (Present(menu))
        {
            SetShown(menu.EndlessBackground, false);
            SetShown(menu.GemsEndlessText, false);
            SetShown(menu.GemLandingPadTournament, false);
        }
        var level = Level.instance;
        var gameType = level ? level.GetGameType() : (Level.GAME_TYPE)(-1);
        switch (gameType)
        {
            case Level.GAME_TYPE.CAMPAIGN:
                DelayedCampaignWin(menu, level!);
                break;
            case Level.GAME_TYPE.TOURNAMENT:
                DelayedTournamentWin(menu, level!);
                break;
            case Level.GAME_TYPE.ENDLESS_NIGHTS:
                DelayedEndlessWin(menu);
                break;
        }
        QvCallback.CheckUserForBattle();
        ReleaseEndOfBattleHold();
    }

    private void DelayedCampaignWin(IWinScreen? menu, Level level)
    {
        if (Present(menu))
        {
            SetShown(menu.TitleText, true);
            SetShown(menu.TournamentModeProfiles, false);
        }
        var wasFinished = CampaignData.isCampaignFinished;
        Debug.Log("Was campaign already finished: " + wasFinished);
        if (!wasFinished)
        {
            UpdateLevelFinishedEvents();
        }
        var stillGoing = CampaignData.NextLevel();
        Debug.Log("Is not finished campaign: " + stillGoing);
        if (!wasFinished)
        {
            CampaignData.time += Time.timeSinceLevelLoad;
            CampaignData.totalTime += Time.timeSinceLevelLoad;
        }
        Time.timeScale = 0f;
        KelvaroAnalytics.ReportEvent("Level Completed", "level_completed");

        HideHud();
        SetShown(hud ? hud.winScreen : null, true);
        gemReward = ShopData.GenerateGems((int)Time.time, CampaignData.difficulty);
        if (Present(menu))
        {
            menu.SetGemsBasenum(gemReward);
        }
        CampaignData.Save();
        SetShown(hud ? hud.winScreen : null, false);

        if (stillGoing || wasFinished)
        {
            SetShown(hud ? hud.winScreen : null, true);
            LootBoxData.AwardStars(LootBoxData.STARS_FOR_CAMPAIGN);
            FillWinFigures(menu);
            if (Present(menu) && menu.WinMessageText)
            {
                menu.WinMessageText.text = Localization.GetTranslation(level.winMessage);
            }
            FadeOut();
        }
        else
        {
            AchievementsData.Unlock(CampaignData.difficulty switch
            {
                0 => AchievementsData.AchievementType.FINISH_NORMAL,
                1 => AchievementsData.AchievementType.FINISH_HARD,
                _ => AchievementsData.AchievementType.FINISH_INSANE,
            });
            LootBoxData.AwardStars(LootBoxData.STARS_FOR_COMPLETING_CAMPAIGN);
            if (CampaignData.upgradePoints == UNSPENT_POINTS_FOR_NO_UPGRADES)
            {
                AchievementsData.Unlock(AchievementsData.AchievementType.DONT_NEED_NO_UPGRADES);
            }
            CampaignData.Save();
            StartCoroutine(BattleRoutes.LoadScene(endOfGameScene, false, LEAVE_LOADING_TIME));
        }
        CampaignData.Save();
    }

    private void DelayedTournamentWin(IWinScreen? menu, Level level)
    {
        Debug.Log("Won a tournament level");
        var opponent = level.personality;
        var name = opponent ? opponent.type.ToString().ToLowerInvariant() : "";
        if (Present(menu) && menu.TournamentModeProfiles)
        {
            var profiles = menu.TournamentModeProfiles.transform;
            for (var i = 0; i < profiles.childCount; i++)
            {
                var profile = profiles.GetChild(i).gameObject;
                profile.SetActive(profile.name.ToLowerInvariant() == name);
            }
        }
        TournamentData.ProgressToNextRound();
        LootBoxData.AwardStars(TournamentData.HasWonTournament() ? LootBoxData.STARS_FOR_WINNING_TOURNAMNET : LootBoxData.STARS_FOR_TOURNAMNET);
        HideHud();
        OpenWinScreen();
        if (Present(menu))
        {
            SetShown(menu.TitleText, false);
            SetShown(menu.TournamentModeProfiles, true);
        }
        FillWinFigures(menu);
        if (opponent && opponent.aiLost.Count > 0 && Present(menu) && menu.WinMessageText)
        {
            menu.WinMessageText.text = opponent.aiLost[Random.Range(0, opponent.aiLost.Count)];
        }
        FadeOut();
    }

    private void DelayedEndlessWin(IWinScreen? menu)
    {
        Debug.Log("Won an endless nights day");
        // The undead that fell between the win and this screen are the night's too: stored with the rewards,
        // they are the kills the screen shows, which leaving the night would otherwise drop.
        EndlessNightsData.StoreNightKills();
        EndlessNightsData.UnlockKillAchievements();
        UseUpBoughtBarricade();
        LootBoxData.AwardStars(LootBoxData.STARS_FOR_ENDLESS_NIGHTS);
        if (Present(menu))
        {
            SetShown(menu.EndlessBackground, true);
            SetShown(menu.GemsEndlessText, true);
            SetShown(menu.GemsText, false);
            SetShown(menu.TimeText, false);
            SetShown(menu.GemLandingPadTournament, true);
            SetShown(menu.GemLandingPad, false);
            SetShown(menu.TitleText, true);
            SetShown(menu.TournamentModeProfiles, false);
        }
        HideHud();
        var level = Level.instance;
        if (level)
        {
            level.RecordShownTips();
        }
        CampaignData.GrantUpgradePoints(ENDLESS_NIGHT_UPGRADE_POINTS);
        CampaignData.Save();
        OpenWinScreen();
        if (Present(menu) && menu.WinMessageText)
        {
            var total = EndlessNightsData._zombiesKilled;
            var tonight = total - EndlessNights.zombiesKilledBefore;
            menu.WinMessageText.text = tonight + " " + Localization.GetTranslation("undead_killed_this_night")
                + "\n" + total + " " + Localization.GetTranslation("undead_killed_total");
        }
        if (Present(menu))
        {
            SetShown(menu.TitleText, false);
        }
        FillWinFigures(menu);
        FadeOut();
    }

    /// <summary>Time stops, the win screen shows, the gems are granted and the slot saved; the screen's appearance starts over.</summary>
    private void OpenWinScreen()
    {
        Time.timeScale = 0f;
        var screen = hud ? hud.winScreen : null;
        SetShown(screen, true);
        gemReward = ShopData.GenerateGems((int)Time.time, CampaignData.difficulty);
        CampaignData.Save();
        SetShown(screen, false);
        SetShown(screen, true);
    }

    /// <summary>The battle's length and a gem count of 0, which the gem fly-in then counts up.</summary>
    private static void FillWinFigures(IWinScreen? menu)
    {
        if (!Present(menu))
        {
            return;
        }
        if (menu.TimeText)
        {
            menu.TimeText.text = FormatTime((int)Time.timeSinceLevelLoad);
        }
        if (menu.GemsText)
        {
            menu.GemsText.text = "0";
        }
    }

    private static void FadeOut()
    {
        var fade = GameObject.FindWithTag("Fade");
        var fader = fade ? fade.GetComponent<FadeOutIn>() : null;
        if (fader)
        {
            fader.isFadingOut = true;
        }
    }

    /// <summary>Hides every child object of the HUD.</summary>
    private void HideHud()
    {
        if (!hud)
        {
            return;
        }
        var root = hud.transform;
        for (var i = 0; i < root.childCount; i++)
        {
            root.GetChild(i).gameObject.SetActive(false);
        }
    }

    /// <summary>The win screen is there: one whose object was destroyed counts as absent, as every engine object does.</summary>
    private static bool Present([NotNullWhen(true)] IWinScreen? menu) => menu is EngineObject screen && screen;

    private static void SetShown(Component? component, bool shown)
    {
        if (component)
        {
            component.gameObject.SetActive(shown);
        }
    }

    private static void SetShown(GameObject? target, bool shown)
    {
        if (target)
        {
            target.SetActive(shown);
        }
    }

    /// <summary>Reports the campaign level just finished ("Finish Level 1" to "Finish Level 12").</summary>
    public void UpdateLevelFinishedEvents()
    {
        var level = CampaignData.level;
        if (level >= 1 && level <= CampaignData.NUMBER_OF_LEVELS)
        {
            KelvaroAnalytics.ReportEvent("Finish Level " + level, "finish_level_" + level);
        }
    }

    /// <summary>
    /// The defeat handling, 3 s after the loss: time stops and the HUD hides; the campaign waits on its
    /// defeat screen, while a lost tournament round or endless night leaves the battle at once. The tournament's
    /// end (finished here and again by the quit) and the endless run's end and new start reach the disk in one write.
    /// </summary>
    public void DelayedLose()
    {
        using var oneWrite = PlayerPrefs.HoldSaves();
        Time.timeScale = 0f;
        HideHud();
        var level = Level.instance;
        var gameType = level ? level.GetGameType() : (Level.GAME_TYPE)(-1);
        switch (gameType)
        {
            case Level.GAME_TYPE.CAMPAIGN:
                if (!CampaignData.isCampaignFinished)
                {
                    CampaignData.totalTime += Time.timeSinceLevelLoad;
                }
                SetShown(hud ? hud.defeatScreen : null, true);
                break;
            case Level.GAME_TYPE.TOURNAMENT:
                TournamentData.FinishTournament();
                Quit();
                break;
            case Level.GAME_TYPE.ENDLESS_NIGHTS:
                SetShown(hud ? hud.endlessNightsDefeatScreen : null, true);
                Quit();
                break;
        }
        ReleaseEndOfBattleHold();
    }

    /// <summary>
    /// Leaves the battle for the next scene by mode and outcome, with time and sound stopped. A quit with
    /// no winner (the pause menu's) counts as a loss. What it ends (a tournament, an endless run and the new
    /// one it starts) reaches the disk in one write.
    /// </summary>
    public void Quit()
    {
        using var oneWrite = PlayerPrefs.HoldSaves();
        QvCallback.ShowAdv(86, 1, 1, 5, "", 0, -1, -1);
        CampaignData.ResetHeroLockState();
        Time.timeScale = 0f;
        if (backgroundMusic)
        {
            backgroundMusic.enabled = false;
        }
        foreach (var source in FindObjectsOfType<AudioSource>())
        {
            source.Stop();
        }
        var won = winningTeam is not null && winningTeam == friendlyTeam;
        var level = Level.instance;
        var gameType = level ? level.GetGameType() : (Level.GAME_TYPE)(-1);
        switch (gameType)
        {
            case Level.GAME_TYPE.CAMPAIGN:
                CampaignProgressToNextScreen();
                break;
            case Level.GAME_TYPE.TOURNAMENT:
                if (!won)
                {
                    TournamentData.FinishTournament();
                }
                LeaveFor(tournamentScene);
                break;
            case Level.GAME_TYPE.ENDLESS_NIGHTS:
                if (won)
                {
                    BattleRoutes.ArmyHubReturnsToPreviousScene();
                    LeaveFor(armyScene);
                }
                else
                {
                    // A lost night ends the run, and its kills count with the run's; a barricade it placed is
                    // used up, while one bought and not yet placed goes on to the next run.
                    EndlessNightsData.StoreNightKills();
                    UseUpBoughtBarricade();
                    EndlessNightsData.Finish();
                    EndlessNightsData.StartNewEndlessNightsCampaign();
                    LeaveFor(endOfNightsScene);
                }
                break;
        }
    }

    /// <summary>The campaign's next scene: the army hub after a win, the map after a loss or once the campaign is finished.</summary>
    public void CampaignProgressToNextScreen()
    {
        var won = winningTeam is not null && winningTeam == friendlyTeam;
        LeaveFor(CampaignData.isCampaignFinished || !won ? mapScene : armyScene);
    }

    /// <summary>
    /// The win screen's continue button: after the campaign wins that open a unit kind it queues the kinds
    /// for the unit-unlocked popup (which quits when it has shown them all); otherwise it quits at once.
    /// The level reached decides, whatever the mode: the tournament and endless slots sit at level 12.
    /// </summary>
    public void ShowUnlockOrQuit()
    {
        var level = CampaignData.level;
        if (!BattleRoutes.QueueUnitsOpenedAt(level))
        {
            Quit();
            return;
        }
        Debug.Log("Show unlock: " + level);
        SetShown(hud ? hud.unitUnlockedMenu : null, true);
        SetShown(hud ? hud.winScreen : null, false);
    }

    /// <summary>Plays the campaign battle again without the loading overlay; in the tournament, gives it up (one write).</summary>
    public void Restart()
    {
        using var oneWrite = PlayerPrefs.HoldSaves();
        Time.timeScale = 1f;
        var level = Level.instance;
        var gameType = level ? level.GetGameType() : (Level.GAME_TYPE)(-1);
        if (gameType == Level.GAME_TYPE.CAMPAIGN)
        {
            if (!CampaignData.isCampaignFinished)
            {
                CampaignData.totalTime += Time.timeSinceLevelLoad;
            }
            // The same level again: the intent field still names it.
            SceneManager.LoadScene(battleScene);
        }
        else if (gameType == Level.GAME_TYPE.TOURNAMENT)
        {
            TournamentData.FinishTournament();
            LeaveFor(tournamentScene);
        }
    }

    /// <summary>Leaves for the main menu.</summary>
    public void MainMenu() => LeaveFor(mainMenuScene);

    /// <summary>
    /// The endless pause menu's save-and-quit: early in a night the run keeps the state it had when the
    /// night began; later it is refused with a message.
    /// </summary>
    public void SaveAndQuitForEndlessNights()
    {
        if (Time.timeSinceLevelLoad < ENDLESS_SAVE_AND_QUIT_TIME)
        {
            LeaveFor(endlessNightsPlayScene);
        }
        else
        {
            SetShown(endlessNightsCanNotSaveAndQuit, true);
        }
    }

    private void LeaveFor(string scene) => StartCoroutine(BattleRoutes.LoadScene(scene, true, LEAVE_LOADING_TIME));

    /// <summary>Opens the item shop over the battle: time stops at once, while the shop still loads.</summary>
    public void OpenShop()
    {
        Time.timeScale = 0f;
        StartCoroutine(LoadShopAsync());
    }

    /// <summary>
    /// Shows the loading overlay, loads the shop template in the background and, once loaded, opens it and
    /// makes the HUD deaf to touches until the shop closes. One step per frame, whatever the time scale.
    /// </summary>
    public IEnumerator LoadShopAsync()
    {
        BattleRoutes.ShowLoadingOverlay();
        var request = Resources.LoadAsync("Shop");
        while (!request.isDone)
        {
            yield return null;
        }
        if (request.asset is not GameObject template)
        {
            // Without a shop to close, nothing would ever give the battle its time and touches back.
            Debug.Log("No shop template \"Shop\"");
            BattleRoutes.HideLoadingOverlay();
            CloseShop();
            yield break;
        }
        Instantiate(template);
        SetRaycasting(false);
    }

    /// <summary>Resumes the battle after the shop closes and lets the HUD take touches again.</summary>
    public void CloseShop()
    {
        Time.timeScale = 1f;
        SetRaycasting(true);
    }

    /// <summary>
    /// After an overlay over the battle (the shop, the army hub) closes: the HUD's item panel shows what was
    /// bought and the battle runs again.
    /// </summary>
    public static void ResumeUnderOverlay()
    {
        var inventory = HudInventory.instance;
        if (inventory)
        {
            inventory.UpdateInventory();
        }
        var game = instance;
        if (game)
        {
            game.CloseShop();
        }
    }

    private void SetRaycasting(bool on)
    {
        var raycaster = hud ? hud.raycaster : null;
        if (raycaster)
        {
            raycaster.enabled = on;
        }
    }
}
