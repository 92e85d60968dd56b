namespace Kelvaro.Tests.Screens;

public class TournamentJourneyTests
{
    /// <summary>
    /// Steps frames until a scene of the name has loaded anew (the loader's minimum and the load itself),
    /// also when it is the scene already shown, then lets it start.
    /// </summary>
    private static void RunUntilScene(TournamentScene scene, string name)
    {
        var leaving = SceneManager.GetActiveScene();
        for (var i = 0; i < 600 && (TournamentScene.ActiveScene != name || ReferenceEquals(SceneManager.GetActiveScene(), leaving)); i++)
        {
            scene.RunFrames(1);
        }
        Assert.Equal(name, TournamentScene.ActiveScene);
        Assert.NotSame(leaving, SceneManager.GetActiveScene());
        scene.RunFrames(2);
    }

    /// <summary>From the ladder through the army hub into the round's battle.</summary>
    private static Personality IntoTheRound(TournamentScene scene)
    {
        var opponent = TournamentData.GetOpponent(0)!;
        TournamentScene.Press("ContinueButton");
        RunUntilScene(scene, "Army");
        TournamentScene.Press("CurrencyBar/BackButton");
        RunUntilScene(scene, "Game");
        scene.RunSeconds(1f);
        Assert.Equal(Level.GAME_TYPE.TOURNAMENT, Level.instance!.GetGameType());
        Assert.Equal(opponent.type, Level.instance.personality!.type);
        Assert.True(Game.instance!.hasStarted);
        return opponent;
    }

    [Theory]
    // the start screen's button, its difficulty and the upgrade points of a round there; whether the countdown is then skipped for its price
    [InlineData("NormalButton", 0, 1, false)]
    [InlineData("HardButton", 1, 2, true)]
    public void A_player_starts_a_tournament_wins_the_first_round_loses_the_second_and_gives_up_into_the_countdown(string button, int difficulty, int points, bool skip)
    {
        using var scene = TournamentScene.Open(from: "MainMenu");
        var menu = TournamentScene.Menu;
        Assert.True(TournamentScene.Shown(menu.startScreen));
        TournamentScene.Press(button);
        scene.RunFrames(1);
        Assert.Equal(difficulty, TournamentData.difficulty);

        // The first round: only level 4 shows, nothing is revealed, the player's card has the star.
        var ladder = TournamentScene.Ladder;
        Assert.True(TournamentScene.Shown(menu.tournamentScreen));
        Assert.False(TournamentScene.Shown(menu.backButton));
        Assert.True(CampaignData.IsInTournamentMode());
        var opponent = TournamentData.GetOpponent(0)!;
        var round = TournamentData.data!.levels.Single(level => level.levelName == TournamentData.roundLevels[4]);
        Assert.Equal(Localization.GetTranslation(round.levelTitle), ladder.levelTitle!.text);
        Assert.Equal(opponent.name, ladder.opponentName!.text);
        Assert.True(ladder.playerCard!.GetComponent<TournamentCard>()!.star!.activeSelf);
        Assert.NotNull(ladder.opponentCard);
        Assert.Null(ladder.previousRoundCard);
        var cards = ladder.GetComponentsInChildren<TournamentCard>();
        Assert.Equal(TournamentLadder.CARD_COUNT, cards.Length);
        Assert.All(cards.Take(15), card => Assert.Equal("", card.NameText!.text));
        Assert.Equal(TournamentData.tournamentTree[4].Select(kind => TournamentData.data.personalities[kind].name), cards.Skip(15).Select(card => card.NameText!.text));
        Assert.All(cards, card => Assert.Equal(0, TournamentScene.Fired(card.gameObject, "ToBeRevealed")));
        Assert.Equal("PLAY NEXT ROUND", ladder.continueText!.text);

        // The board cannot be dragged for 4 s; by then it has settled at the height of the player's match.
        Assert.False(ladder.scrollRect!.enabled);
        scene.RunSeconds(4.2f);
        Assert.True(ladder.scrollRect.enabled);
        var matchY = (ladder.playerCard.transform.position.y + ladder.opponentCard!.transform.position.y) / 2f;
        Assert.Equal(ladder.transform.position.y, matchY, 1f);

        // The round: the slot is set up for it, the hub comes first, then the battle on the drawn level.
        TournamentScene.Press("ContinueButton");
        Assert.Equal("Tournament/" + round.levelName, Game.levelToLoad);
        Assert.Same(opponent, Game.personalityToLoad);
        Assert.Equal(4, Army.LinkSrcid);
        CampaignData.Load();
        Assert.Equal((12, difficulty, points), (CampaignData.level, CampaignData.difficulty, CampaignData.upgradePoints));
        RunUntilScene(scene, "Army");
        TournamentScene.Press("CurrencyBar/BackButton");
        RunUntilScene(scene, "Game");
        scene.RunSeconds(1f);
        Assert.Equal(opponent.type, Level.instance!.personality!.type);
        Game.instance!.Win();
        scene.RunSeconds(4.5f);
        TournamentScene.Press("WinScreen/ContinueButton");
        RunUntilScene(scene, "Tournament");

        // Back on the ladder a round on: the beaten card falls at 0.5 s, the player's old card moves up at 1 s,
        // the next match lights up at 3.2 s.
        ladder = TournamentScene.Ladder;
        Assert.Equal(3, TournamentData.tier);
        var beaten = ladder.previousRoundOpponentCard!;
        Assert.Equal(opponent.name, beaten.GetComponent<TournamentCard>()!.NameText!.text);
        Assert.Equal(1, TournamentScene.Fired(ladder.playerCard, "ToBeRevealed"));
        Assert.Equal(1, TournamentScene.Fired(ladder.opponentCard, "ToBeRevealed"));
        scene.PlaysOutTheRoundJustWon(ladder);
        // All eight first-round losers are marked out, the player's beaten opponent among them.
        Assert.Equal(1, TournamentScene.Fired(beaten, "AlreadyEliminated"));
        Assert.Equal(8, ladder.GetComponentsInChildren<TournamentCard>().Count(card => TournamentScene.Fired(card.gameObject, "AlreadyEliminated") == 1));

        // The quarter final is lost: the result screen, where taps do nothing and giving up starts the wait.
        IntoTheRound(scene);
        Game.instance!.Lose();
        RunUntilScene(scene, "Tournament");
        menu = TournamentScene.Menu;
        var result = menu.winLossCanvas!.GetComponent<TournamentWinLossScreen>()!;
        Assert.True(TournamentScene.Shown(result.lossScreen));
        Assert.False(TournamentScene.Shown(menu.tournamentMusic));
        InputFeed.ClickMouseButton(0);
        scene.RunSeconds(0.5f);
        Assert.Equal(TournamentData.STATE.WIN_LOSS, TournamentData.GetTournamentState());
        Assert.Equal(3, TournamentData.tier);
        TournamentScene.Press("GiveUpButton");
        RunUntilScene(scene, "Tournament");
        var timer = TournamentScene.Menu.timerScreen!.GetComponent<TournamentWaitTimer>()!;
        Assert.True(TournamentScene.Shown(timer.waitBoard));
        Assert.Equal(("3", "0", "180"), (timer.hoursText!.text, timer.minutesText!.text, timer.gemsToSkipText!.text));
        Assert.Equal(0, TournamentData.TotalCrowns());
        if (!skip)
        {
            return;
        }

        // With exactly the price the wait is skipped, and the start screen is there again.
        ShopData.gems = 180;
        ShopData.Save();
        TournamentScene.Press("SkipButton");
        Assert.Equal(0, (int)ShopData.gems);
        Assert.Equal(TournamentData.STATE.READY_TO_START, TournamentData.GetTournamentState());
        Assert.True(TournamentScene.Shown(TournamentScene.Menu.startScreen));
        Assert.False(TournamentScene.Shown(TournamentScene.Menu.timerScreen));
    }

    [Fact]
    public void After_the_final_the_champion_card_is_the_players_and_the_button_receives_the_crown()
    {
        using var scene = TournamentScene.Open(() => TournamentScene.Running(tier: 1, difficulty: 1));
        IntoTheRound(scene);
        Game.instance!.Win();
        scene.RunSeconds(4.5f);
        TournamentScene.Press("WinScreen/ContinueButton");
        RunUntilScene(scene, "Tournament");

        var ladder = TournamentScene.Ladder;
        Assert.Equal(0, TournamentData.tier);
        Assert.Same(ladder.winnerCard, ladder.playerCard);
        Assert.True(ladder.playerCard!.GetComponent<TournamentCard>()!.star!.activeSelf);
        Assert.Equal("", ladder.opponentName!.text);
        Assert.Equal("RECEIVE CROWN", ladder.continueText!.text);
        scene.RunSeconds(0.6f);
        Assert.Equal(1, TournamentScene.Fired(ladder.previousRoundOpponentCard, "Eliminated"));
        scene.RunSeconds(3f);
        Assert.Equal(1, TournamentScene.Fired(ladder.winnerCard, "Highlight"));

        TournamentScene.Press("ContinueButton");
        RunUntilScene(scene, "Tournament");
        Assert.Equal((0, 1, 0), (TournamentData.crownsNormal, TournamentData.crownsHard, TournamentData.crownsInsane));
        var menu = TournamentScene.Menu;
        Assert.True(TournamentScene.Shown(menu.winLossCanvas!.GetComponent<TournamentWinLossScreen>()!.winScreen));
        // The crown counter shows the normal crowns only.
        Assert.Equal("0", menu.crownsText!.text);
        Assert.Equal("1", menu.hardCrowns!.text);

        // Any tap leads on to the countdown.
        InputFeed.ClickMouseButton(0);
        scene.RunFrames(1);
        RunUntilScene(scene, "Tournament");
        Assert.Equal(TournamentData.STATE.WAITING, TournamentData.GetTournamentState());
        Assert.True(TournamentScene.Shown(TournamentScene.Menu.timerScreen));
    }
}
