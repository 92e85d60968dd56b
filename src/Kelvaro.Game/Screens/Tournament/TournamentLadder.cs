using System.Collections;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The tournament scene's picture of the bracket: a board of 31 cards the player can drag around. Each
/// showing fills the cards from the saved bracket, reveals the rounds reached, marks who is out, animates
/// the round just won, centres the board on the player's match and names the next opponent and level.
/// Its continue button plays the next round, or receives the crown after the final.
/// <para>
/// The cards are the active <see cref="TournamentCard"/>s under the ladder in hierarchy order: the
/// champion's entry first, then the bracket's levels 1 to 4 with each level's pairs side by side. The
/// walk starts at level 0 and only levels from the current tier on are revealed, so the first card of a
/// kind at or past the tier is its card in the match to play, and the previous-round cards are those of
/// the level after it.
/// </para>
/// </summary>
public class TournamentLadder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string armyScene = "Army";
    [ContentKey(ContentKeys.Scene)]
    public string battleScene = "Game";
    [ContentKey(ContentKeys.Scene)]
    public string tournamentScene = "Tournament";

    /// <summary>The cards a whole bracket needs.</summary>
    public const int CARD_COUNT = 31;

    /// <summary>The campaign level a round's save slot is set to: the last one.</summary>
    public const int ROUND_CAMPAIGN_LEVEL = 12;

    /// <summary>Minimum seconds of the loader's overlay on the way out.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>The small portraits on the cards.</summary>
    public const string PROFILES_FOLDER = "Tournament/Profiles/";

    /// <summary>The next opponent's full-size picture: this folder, its portrait key and "Full".</summary>
    public const string CHARACTERS_FOLDER = "Tournament/Characters/";

    /// <summary>Where the army hub's way back leads: into the tournament battle.</summary>
    public const int ARMY_LINK_TOURNAMENT = 4;

    /// <summary>Seconds after showing before the match to play is highlighted.</summary>
    public const float HIGHLIGHT_DELAY = 3.2f;

    /// <summary>Seconds after showing before the round just won is animated.</summary>
    public const float PREVIOUS_ROUND_DELAY = 0.5f;

    /// <summary>Seconds the board holds on the match just won.</summary>
    public const float PREVIOUS_ROUND_HOLD = 3f;

    /// <summary>Seconds after showing before the player may drag, and the board eases on its own.</summary>
    public const float DRAG_LOCK = 4f;

    /// <summary>Seconds after the last drag before the board drifts back to the player's match.</summary>
    public const float DRIFT_BACK_DELAY = 1f;

    /// <summary>The share of the way the board moves toward its target each frame while easing.</summary>
    public const float EASE_RATE = 0.025f;

    /// <summary>The easing step while the board settles on the match to play.</summary>
    public const float SETTLE_STEP = 0.1f;

    /// <summary>The board's width divided by this, less a card's width, shifts the view toward the champion.</summary>
    public const float LADDER_WIDTH_DIVISOR = 3.5f;

    /// <summary>The player's portrait sits higher on its card and a little larger.</summary>
    public const float PLAYER_PORTRAIT_HEIGHT = 3.2f;

    public const float PLAYER_PORTRAIT_SCALE = 1.1f;

    public Text? levelTitle;
    public Text? levelDescription;
    public Text? opponentName;
    public Image? opponentProfileImage;

    /// <summary>The player's card in the current round (found while filling).</summary>
    [NonSerialized]
    public GameObject? playerCard;

    /// <summary>The next opponent's card in the current round.</summary>
    [NonSerialized]
    public GameObject? opponentCard;

    /// <summary>The champion's card: the first card.</summary>
    [NonSerialized]
    public GameObject? winnerCard;

    /// <summary>The player's card in the round just won.</summary>
    [NonSerialized]
    public GameObject? previousRoundCard;

    /// <summary>The card of the opponent beaten in that round.</summary>
    [NonSerialized]
    public GameObject? previousRoundOpponentCard;

    /// <summary>The continue button's caption.</summary>
    public Text? continueText;

    /// <summary>Unscaled time of the last drag or scroll event.</summary>
    [NonSerialized]
    public float lastDragTime;

    /// <summary>The draggable view that holds the board.</summary>
    public ScrollRect? scrollRect;

    /// <summary>The board, moved to centre a card.</summary>
    public Transform? gameLadderTransform;

    /// <summary>The board's bounding box.</summary>
    public RectTransform? boundingBoxOfLadder;

    /// <summary>Unscaled time the ladder was last shown.</summary>
    [NonSerialized]
    public float timeSinceScreenOpened;

    [NonSerialized]
    public bool isDragging;

    /// <summary>The scene's menu, whose portrait cache the cards read first.</summary>
    public TournamentMenu? tournamentMenu;

    /// <summary>Showing: the cards, the tournament's slot, the delayed animations, the board and the caption.</summary>
    protected override void OnEnable()
    {
        FillTournamentLadder();
        CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        CampaignData.Load();
        Invoke(nameof(AnimateCurrentRoundWinnersDelayed), HIGHLIGHT_DELAY);
        Invoke(nameof(AnimatePreviousRoundLoserDelayed), PREVIOUS_ROUND_DELAY);
        timeSinceScreenOpened = Time.unscaledTime;
        MoveScreenToPlayer(1f);
        if (continueText)
        {
            continueText!.term = TournamentData.HasWonTournament() ? "RECEIVE CROWN" : "PLAY NEXT ROUND";
        }
    }

    /// <summary>The board eases to the player's match, and back there a second after the player lets go.</summary>
    protected override void Update()
    {
        var shownFor = Time.unscaledTime - timeSinceScreenOpened;
        if (scrollRect)
        {
            scrollRect!.enabled = shownFor > DRAG_LOCK;
        }
        if (shownFor < DRAG_LOCK)
        {
            MoveScreenToPlayer(EASE_RATE);
        }
        else if (!isDragging && Time.unscaledTime - lastDragTime > DRIFT_BACK_DELAY)
        {
            MoveScreenToPlayer(EASE_RATE);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDragging = true;
        lastDragTime = Time.unscaledTime;
    }

    public void OnDrag(PointerEventData eventData) => lastDragTime = Time.unscaledTime;

    public void OnEndDrag(PointerEventData eventData)
    {
        isDragging = false;
        lastDragTime = Time.unscaledTime;
    }

    public void OnScroll(PointerEventData eventData) => Scroll(eventData);

    /// <summary>A scroll event holds the board where the player put it for a while.</summary>
    public void Scroll(PointerEventData? eventData) => lastDragTime = Time.unscaledTime;

    /// <summary>The key a kind's portraits are stored under: its name with only the first letter raised (GOTH gives Goth).</summary>
    public static string PortraitKey(Personality.Type type) => Capitalised(type.ToString());

    /// <summary>A name in lower case with the first letter raised ("FILLER12" gives "Filler12").</summary>
    public static string Capitalised(string name) =>
        name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name.Substring(1).ToLowerInvariant();

    /// <summary>The name the ladder shows for a kind: its template's display name, through the display-name map.</summary>
    public static string DisplayName(Personality.Type type)
    {
        var asset = TournamentData.data;
        var name = asset && asset!.personalities.TryGetValue(type, out var personality) ? personality.name : "";
        return TournamentData.PersonList.TryGetValue(name, out var shown) ? shown : name;
    }

    /// <summary>Fills every card from the bracket and the next round's texts from the current opponent.</summary>
    public void FillTournamentLadder()
    {
        if (TournamentData.PersonList.Count == 0)
        {
            TournamentData.InitPersonList();
        }
        var cards = GetComponentsInChildren<TournamentCard>();
        if (cards.Length < CARD_COUNT)
        {
            Debug.Log($"TournamentLadder: the board has {cards.Length} cards of the {CARD_COUNT} a bracket needs; the entries past them are not shown");
        }
        winnerCard = cards.Length > 0 ? cards[0].gameObject : null;
        playerCard = null;
        opponentCard = null;
        previousRoundCard = null;
        previousRoundOpponentCard = null;
        var tier = TournamentData.tier;
        var tree = TournamentData.tournamentTree;
        var opponent = TournamentData.GetOpponent(0);
        var previousOpponent = TournamentData.GetOpponent(1);
        var firstRound = tier == TournamentData.NUM_ROUNDS - 1;
        var index = 0;
        for (var q = 0; q < tree.Count && index < cards.Length; q++)
        {
            foreach (var kind in tree[q])
            {
                if (index >= cards.Length)
                {
                    break;
                }
                var card = cards[index++];
                FillCard(card, kind, q, tier, tree, opponent, previousOpponent, firstRound);
            }
        }
        if (!opponent)
        {
            return;
        }
        SetTerm(levelDescription, getLevelToLoad()?.levelDescription);
        SetTerm(levelTitle, getLevelToLoad()?.levelTitle);
        SetText(opponentName, DisplayName(opponent!.type));
        var path = CHARACTERS_FOLDER + PortraitKey(opponent.type) + "Full";
        Debug.Log("Opponent picture: " + path);
        var picture = Resources.Load<Sprite>(path);
        if (picture is not null && opponentProfileImage)
        {
            opponentProfileImage!.sprite = picture;
        }
    }

    private void FillCard(TournamentCard card, Personality.Type kind, int q, int tier, List<List<Personality.Type>> tree,
        Personality? opponent, Personality? previousOpponent, bool firstRound)
    {
        SetShown(card.star, false);
        var nameText = card.NameText;
        if (tier - q >= 1)
        {
            SetText(nameText, "");
            if (card.profileImage)
            {
                card.profileImage!.enabled = false;
            }
            return;
        }
        SetText(nameText, DisplayName(kind));
        var portrait = Portrait(kind);
        if (opponent && kind == opponent!.type && !opponentCard)
        {
            opponentCard = card.gameObject;
            if (!firstRound)
            {
                card.Fire("ToBeRevealed");
            }
        }
        if (kind == Personality.Type.PLAYER && !playerCard)
        {
            playerCard = card.gameObject;
            if (!firstRound)
            {
                card.Fire("ToBeRevealed");
            }
            SetShown(card.star, true);
        }
        if (previousOpponent && kind == previousOpponent!.type && q > tier && !previousRoundOpponentCard)
        {
            previousRoundOpponentCard = card.gameObject;
        }
        if (kind == Personality.Type.PLAYER && q > tier && !previousRoundCard)
        {
            Debug.Log("Previous Round Card: " + (previousRoundCard ? previousRoundCard!.name : "None") + " " + q + " " + tier);
            previousRoundCard = card.gameObject;
        }
        if (q > tier && tier >= 1 && tier < tree.Count && !tree[tier].Contains(kind))
        {
            card.Fire("AlreadyEliminated");
        }
        if (portrait is null || !card.profileImage)
        {
            return;
        }
        var image = card.profileImage!;
        image.enabled = true;
        image.sprite = portrait;
        var place = image.transform.localPosition;
        var isPlayer = kind == Personality.Type.PLAYER;
        image.transform.localPosition = new Vector3(place.x, isPlayer ? PLAYER_PORTRAIT_HEIGHT : 0f, place.z);
        var scale = isPlayer ? PLAYER_PORTRAIT_SCALE : 1f;
        image.transform.localScale = new Vector3(scale, scale, scale);
    }

    /// <summary>A card's portrait: the scene's cache first, else loaded; the player's is the chosen avatar's.</summary>
    private Sprite? Portrait(Personality.Type kind)
    {
        var key = PortraitKey(kind);
        if (tournamentMenu && tournamentMenu!.avatars.TryGetValue(key, out var cached))
        {
            return cached;
        }
        var name = kind == Personality.Type.PLAYER ? TournamentData.avatar : key;
        return Resources.Load<Sprite>(PROFILES_FOLDER + name);
    }

    /// <summary>Moves the board toward the player's match (first, for three seconds, the match just won).</summary>
    public void MoveScreenToPlayer(float rate)
    {
        if (!playerCard || !gameLadderTransform)
        {
            return;
        }
        var shownFor = Time.unscaledTime - timeSinceScreenOpened;
        var toWinner = winnerCard ? winnerCard!.transform.localPosition - playerCard!.transform.localPosition : Vector3.zero;
        var dirX = toWinner == Vector3.zero ? 0f : toWinner.normalized.x;
        var tier = TournamentData.tier;
        Vector3 target;
        float step;
        if (shownFor < PREVIOUS_ROUND_HOLD && previousRoundCard)
        {
            target = previousRoundOpponentCard ? (TargetFor(previousRoundCard!) + TargetFor(previousRoundOpponentCard!)) * 0.5f : TargetFor(previousRoundCard!);
            if (tier > 0)
            {
                target.x -= dirX * ChampionShift();
            }
            step = 1f;
        }
        else
        {
            target = opponentCard ? (TargetFor(playerCard!) + TargetFor(opponentCard!)) * 0.5f : TargetFor(playerCard!);
            step = shownFor < DRAG_LOCK ? SETTLE_STEP : rate;
            if (tier > 1)
            {
                target.x -= dirX * ChampionShift();
            }
        }
        var board = gameLadderTransform!;
        board.localPosition = Vector3.Lerp(board.localPosition, target, step);
        if (scrollRect)
        {
            var position = scrollRect!.normalizedPosition;
            scrollRect.normalizedPosition = new Vector2(Mathf.Clamp01(position.x), Mathf.Clamp01(position.y));
        }
    }

    /// <summary>Where the board goes to bring the card to its origin: the card's place in the board's own space, negated.</summary>
    private Vector3 TargetFor(GameObject card) => -gameLadderTransform!.InverseTransformPoint(card.transform.position);

    private float ChampionShift()
    {
        var ladderWidth = boundingBoxOfLadder ? boundingBoxOfLadder!.rect.width : 0f;
        var cardRect = playerCard ? playerCard!.GetComponent<RectTransform>() : null;
        var cardWidth = cardRect ? cardRect!.rect.width : 0f;
        return ladderWidth / LADDER_WIDTH_DIVISOR - cardWidth;
    }

    /// <summary>Called by name after the highlight delay; starts nothing while the ladder is hidden.</summary>
    public void AnimateCurrentRoundWinnersDelayed()
    {
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(AnimateCurrentRound());
        }
    }

    /// <summary>Called by name after the previous-round delay; starts nothing while the ladder is hidden.</summary>
    public void AnimatePreviousRoundLoserDelayed()
    {
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(AnimatePreviousRound());
        }
    }

    /// <summary>Highlights the match to play.</summary>
    public IEnumerator AnimateCurrentRound()
    {
        Fire(playerCard, "Highlight");
        Fire(opponentCard, "Highlight");
        yield return null;
    }

    /// <summary>The beaten opponent's card falls out, then the player's card moves up a level.</summary>
    public IEnumerator AnimatePreviousRound()
    {
        if (previousRoundOpponentCard)
        {
            Fire(previousRoundOpponentCard, "Eliminated");
            var camera = Camera.main;
            SoundManager.PlayRandomSound("Eliminate", camera ? camera!.transform.position : Vector3.zero, 1f, false, 1, SoundManager.MIXER_GROUP.UI);
        }
        yield return new WaitForSeconds(PREVIOUS_ROUND_DELAY);
        Fire(previousRoundCard, "Progress");
        yield return null;
    }

    private static void Fire(GameObject? card, string trigger)
    {
        if (!card)
        {
            return;
        }
        var component = card!.GetComponent<TournamentCard>();
        if (component)
        {
            component!.Fire(trigger);
        }
    }

    /// <summary>
    /// The level of the current round: the round's drawn level, else one chosen at random. A tier past
    /// either end of the drawn levels (-1 after the final, or an unread record) is chosen at random too;
    /// none only when the asset lists no levels.
    /// </summary>
    public static TournamentData.LevelData? getLevelToLoad()
    {
        var tier = TournamentData.tier;
        var roundLevels = TournamentData.roundLevels;
        Debug.Log(tier + " " + roundLevels.Count);
        var asset = TournamentData.data;
        if (!asset || asset!.levels.Count == 0)
        {
            Debug.Log("TournamentLadder: the tournament asset lists no levels");
            return null;
        }
        var levels = asset.levels;
        if (tier >= 0 && tier < roundLevels.Count)
        {
            foreach (var level in levels)
            {
                if (level is not null && level.levelName == roundLevels[tier])
                {
                    return level;
                }
            }
        }
        return levels[Random.Range(0, levels.Count)];
    }

    /// <summary>The upgrade points a round starts with: levels finished over the campaigns, crowns, the difficulty, and one.</summary>
    public static int GetTourDefaultPoint(int difficulty) => CampaignData.GetTotalFinishedLevels() + difficulty + 1;

    /// <summary>
    /// The continue button before the final is won: sets the tournament slot up for the round (points
    /// anew, the last campaign level, the tournament's difficulty; upgrades bought earlier stay), hands the
    /// level and the opponent to the battle and goes to the army hub first when there is something to
    /// spend there, else straight to the battle.
    /// </summary>
    public void PlayNextRound()
    {
        var opponent = TournamentData.GetOpponent(0);
        if (!opponent)
        {
            return;
        }
        Debug.Log("Load: " + DisplayName(opponent!.type));
        TournamentData.Load();
        opponent = TournamentData.GetOpponent(0);
        var level = getLevelToLoad();
        if (!opponent || level is null)
        {
            Debug.Log("TournamentLadder: no opponent or level for the round; nothing is played");
            return;
        }
        Game.levelToLoad = TournamentData.TOURNAMENT_LEVELS_FOLDER + "/" + level.levelName;
        Debug.Log("==========Tournament configname=" + level.levelName);
        if (!CampaignData.IsInTournamentMode())
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            CampaignData.Load();
        }
        CampaignData.upgradePoints = GetTourDefaultPoint(TournamentData.difficulty);
        CampaignData.level = ROUND_CAMPAIGN_LEVEL;
        CampaignData.difficulty = TournamentData.difficulty;
        CampaignData.Save();
        Game.personalityToLoad = opponent;
        if (level.upgradePoints > 0 || CampaignData.HaveResForBattle())
        {
            Army.LinkSrcid = ARMY_LINK_TOURNAMENT;
            StartCoroutine(LoadingScreen.LoadLevel(armyScene, true, LOADING_TIME));
        }
        else
        {
            StartCoroutine(LoadingScreen.LoadLevel(battleScene, true, LOADING_TIME));
        }
    }

    /// <summary>The continue button after the final: the crown, then the scene again on its result screen.</summary>
    public void ContinueIfTournamentFinished()
    {
        if (!TournamentData.HasWonTournament())
        {
            return;
        }
        TournamentData.FinishTournament();
        StartCoroutine(LoadingScreen.LoadLevel(tournamentScene, true, LOADING_TIME));
    }

    /// <summary>Draws a new bracket and fills the cards again.</summary>
    public void Reset()
    {
        TournamentData.Reset();
        FillTournamentLadder();
    }
}
