namespace Kelvaro;

/// <summary>
/// The tournament store and its asset under one class name. The statics are the store: the crowns, the
/// chosen avatar, the running tournament (difficulty, bracket, the levels drawn for its rounds, the current
/// round) and when the last one finished, all kept in one JSON record under "tournament" and saved after
/// every change. The component is the stored template "TournamentData": the avatars, the tournament levels
/// and, once loaded, the opponent templates by kind.
/// <para>
/// A tournament runs from <see cref="StartTournament"/> through four won rounds (tier 4 down to 0) to
/// <see cref="FinishTournament"/>, which gives the crown; a lost round finishes it at that tier. The next
/// one may start <see cref="SECONDS_TO_WAIT"/> seconds after a finish, or at once after <see cref="SkipWaiting"/>.
/// </para>
/// </summary>
public partial class TournamentData : Behaviour
{
    /// <summary>The avatar as the unit kinds read it for their perks.</summary>
    public enum AvatarType
    {
        NONE = 0,
        MINER = 1,
        ZAZEDAZAVO = 2,
        ZAZARODU = 3,
        RIDIZOZA = 4,
        RAREVUDA = 5,
        GIANT = 6,
    }

    /// <summary>What the tournament scene shows.</summary>
    public enum STATE
    {
        WAITING = 0,
        READY_TO_START = 1,
        IN_PROGRESS = 2,
        WIN_LOSS = 3,
    }

    /// <summary>An avatar the player may choose once the crowns are won.</summary>
    public class AvatarData
    {
        /// <summary>Total crowns, over all difficulties, that unlock the avatar.</summary>
        [Min(0)]
        public int crownsRequired;

        /// <summary>The avatar's name, one of the six the unit kinds know; also the term of its title.</summary>
        [ContentKey(ContentKeys.Term)]
        public string name = "";

        [ContentKey(ContentKeys.Term)]
        public string description = "";
    }

    /// <summary>A level the rounds are drawn from.</summary>
    public class LevelData
    {
        [ContentKey(ContentKeys.Term)]
        public string levelTitle = "";

        /// <summary>The level template's name under "Levels/Tournament/".</summary>
        [ContentKey(GameContentKeys.Level, Scope = TOURNAMENT_LEVELS_FOLDER)]
        public string levelName = "";

        [Min(0)]
        public int upgradePoints;

        [ContentKey(ContentKeys.Term)]
        public string levelDescription = "";
    }

    /// <summary>The preference key of the record.</summary>
    public const string RECORD_KEY = "tournament";

    /// <summary>Beside the record: its text as it was when it could not be read, kept before anything is saved over it.</summary>
    public const string UNREADABLE_RECORD_KEY = RECORD_KEY + RecordReading.UnreadableSuffix;

    /// <summary>The stored template of the asset.</summary>
    public const string DATA_PATH = "TournamentData";

    /// <summary>The folder under "Levels/" of the levels the rounds are played on.</summary>
    public const string TOURNAMENT_LEVELS_FOLDER = "Tournament";

    /// <summary>The folder of the opponent templates.</summary>
    public const string PERSONALITIES_FOLDER = "Personalities";

    /// <summary>Seconds between the end of one tournament and the start of the next.</summary>
    public const long SECONDS_TO_WAIT = 10800;

    /// <summary>Levels of the bracket: the champion's and the four rounds.</summary>
    public const int NUM_ROUNDS = 5;

    public static int crownsNormal;
    public static int crownsHard;
    public static int crownsInsane;

    /// <summary>Name of the chosen avatar.</summary>
    public static string avatar = "Miner";

    /// <summary>The current round as a bracket level: 4 first round ... 1 final, 0 the final won; 5 before the first load; never below -1.</summary>
    public static int tier = TournamentRecord.TIER_BEFORE_FIRST_LOAD;

    /// <summary>The asset and the opponent templates are loaded.</summary>
    public static bool isLoaded;

    /// <summary>True while <see cref="Load"/> reads the record: a bracket it draws anew saves from inside it.</summary>
    private static bool isReading;

    /// <summary>A tournament is running.</summary>
    public static bool hasStarted;

    /// <summary>Unix seconds (UTC) when the last tournament finished.</summary>
    public static long lastTournamentFinishTime;

    /// <summary>The last tournament's result screen is still to be shown.</summary>
    public static bool shouldShowWinLoss;

    /// <summary>Difficulty of the running (or last) tournament: 0 normal, 1 hard, 2 insane.</summary>
    public static int difficulty;

    /// <summary>The bracket: level k holds 2^k entries, pairs (2j, 2j+1) meeting in the round of tier k.</summary>
    public static List<List<Personality.Type>> tournamentTree = new();

    /// <summary>The level names of the rounds, by tier.</summary>
    public static List<string> roundLevels = new();

    /// <summary>The loaded asset.</summary>
    public static TournamentData? data;

    /// <summary>Display name to the name shown instead.</summary>
    public static Dictionary<string, string> PersonList = new(StringComparer.Ordinal);

    public List<AvatarData> avatars = new();

    public List<LevelData> levels = new();

    /// <summary>The opponent templates by kind, filled by the first load; a later template of a kind replaces an earlier one.</summary>
    [NonSerialized]
    public Dictionary<Personality.Type, Personality> personalities = new();

    /// <summary>Loads the asset once, then reads the record; an unusable bracket is drawn anew and saved.</summary>
    public static void Load()
    {
        isReading = true;
        try
        {
            ReadRecord();
        }
        finally
        {
            isReading = false;
        }
        isLoaded = true;
    }

    /// <summary>
    /// Reads the record when no load has read it in this run. Only the tournament scene's screens load the
    /// store, while a battle's end changes it (a battle started some other way, as the debug scene's); every
    /// change starts here, so it is made to the stored tournament and never saves the statics' start values
    /// (no bracket, no crowns, the first avatar) over it.
    /// </summary>
    private static void LoadFirst()
    {
        if (!isLoaded && !isReading)
        {
            Load();
        }
    }

    private static void ReadRecord()
    {
        LoadAsset();
        var text = PlayerPrefs.GetString(RECORD_KEY, "");
        var record = string.IsNullOrEmpty(text) ? new TournamentRecord() : TournamentRecord.Parse(text);
        Debug.Log("Load: " + text);
        record.Reading.Log();
        record.Reading.KeepAside(text);
        Apply(record);
        var roundLevelsRead = false;
        if (record.roundLevelsText != null)
        {
            Debug.Log("LOAD ROUND levels: " + record.roundLevelsText);
        }
        if (record.roundLevels != null)
        {
            roundLevels = record.roundLevels;
            roundLevelsRead = record.ladderComplete;
        }
        if (record.tournamentLadder != null)
        {
            tournamentTree = new List<List<Personality.Type>>(record.tournamentLadder.Count);
            foreach (var names in record.tournamentLadder)
            {
                var level = new List<Personality.Type>(names.Count);
                foreach (var name in names)
                {
                    level.Add(personalityTypeFromString(name));
                }
                tournamentTree.Add(level);
            }
        }
        // A tier outside the bracket (read as the tier before any load) says no round of it: drawn anew too.
        if (record.tournamentLadder == null || !roundLevelsRead || !IsBracketUsable() || tier == TournamentRecord.TIER_BEFORE_FIRST_LOAD)
        {
            GenerateTournament();
        }
    }

    /// <summary>
    /// Writes the record and flushes the preferences. A store that has not read its record yet reads it
    /// first, so a save never writes the start values over a stored tournament.
    /// </summary>
    public static void Save()
    {
        LoadFirst();
        foreach (var name in roundLevels)
        {
            Debug.Log("Round level: " + name);
        }
        var text = TournamentRecord.Write(tier, crownsNormal, crownsHard, crownsInsane, avatar, difficulty, shouldShowWinLoss, hasStarted,
            lastTournamentFinishTime, tournamentTree, roundLevels);
        PlayerPrefs.SetString(RECORD_KEY, text);
        Debug.Log(text);
        PlayerPrefs.Save();
    }

    /// <summary>The tournament scene's state: a pending result first, then a running tournament, then the wait.</summary>
    public static STATE GetTournamentState()
    {
        if (shouldShowWinLoss)
        {
            return STATE.WIN_LOSS;
        }
        if (hasStarted)
        {
            return STATE.IN_PROGRESS;
        }
        return UnixTimeNow() - lastTournamentFinishTime >= SECONDS_TO_WAIT ? STATE.READY_TO_START : STATE.WAITING;
    }

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    public static long UnixTimeNow() => Clock.Current.UnixSeconds;

    /// <summary>Seconds left before the next tournament may start, within 0 to <see cref="SECONDS_TO_WAIT"/>; a clock set back keeps it at the top.</summary>
    public static long SecondsToWait() => Math.Clamp(lastTournamentFinishTime + SECONDS_TO_WAIT - UnixTimeNow(), 0, SECONDS_TO_WAIT);

    /// <summary>One gem per whole minute of the wait left.</summary>
    public static int GemCostToSkip() => (int)(SecondsToWait() / 60);

    /// <summary>Ends the wait now: the state becomes READY_TO_START.</summary>
    public static void SkipWaiting()
    {
        LoadFirst();
        lastTournamentFinishTime = UnixTimeNow() - SECONDS_TO_WAIT;
        Save();
    }

    /// <summary>Starts a new tournament at the difficulty, on a freshly drawn bracket at tier 4.</summary>
    public static void StartTournament(int d)
    {
        LoadFirst();
        hasStarted = true;
        difficulty = d;
        GenerateTournament();
    }

    /// <summary>Resumes a lost tournament: the same bracket, tier and difficulty, so the lost round is played again.</summary>
    public static void ContinueTournament()
    {
        LoadFirst();
        hasStarted = true;
        shouldShowWinLoss = false;
        Save();
    }

    /// <summary>Records a won round.</summary>
    public static void ProgressToNextRound()
    {
        LoadFirst();
        Debug.Log("Progress to next round: " + tier);
        tier = Math.Max(tier - 1, -1);
        Save();
    }

    /// <summary>True once the final has been won.</summary>
    public static bool HasWonTournament() => tier <= 0;

    /// <summary>
    /// Ends the running tournament: a won final gives the difficulty's crown and the avatar achievements
    /// the crowns now reach; won or lost, the finish time is taken and the result is left to show. A call
    /// when no tournament runs (the second call after a lost battle) only saves.
    /// </summary>
    public static void FinishTournament()
    {
        // The crown, its achievements and the finish reach the disk in one write.
        using var oneWrite = PlayerPrefs.HoldSaves();
        LoadFirst();
        Debug.Log("Finish Tournament");
        if (hasStarted)
        {
            if (HasWonTournament())
            {
                AwardCrown();
            }
            lastTournamentFinishTime = UnixTimeNow();
            shouldShowWinLoss = true;
        }
        hasStarted = false;
        Save();
    }

    /// <summary>Draws a new bracket.</summary>
    public static void Reset()
    {
        LoadFirst();
        GenerateTournament();
    }

    /// <summary>The crowns over all difficulties (held at the int range's end, as each count is).</summary>
    public static int TotalCrowns() => Counts.Add(Counts.Add(crownsNormal, crownsHard), crownsInsane);

    /// <summary>The first avatar entry of the name, or none.</summary>
    public static AvatarData? GetAvatarData(string name)
    {
        var asset = LoadAsset();
        var avatarList = asset ? asset!.avatars : null;
        Debug.Log("Get avatar data for: " + name + " " + (avatarList is null ? 0 : avatarList.Count));
        if (avatarList is null)
        {
            return null;
        }
        foreach (var entry in avatarList)
        {
            if (entry is not null && entry.name == name)
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>True when an avatar entry of the name asks no more crowns than the total.</summary>
    public static bool IsAvatarUnlocked(string name)
    {
        var asset = LoadAsset();
        if (!asset)
        {
            return false;
        }
        var total = TotalCrowns();
        foreach (var entry in asset!.avatars)
        {
            if (entry is not null && entry.name == name && entry.crownsRequired <= total)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Chooses an avatar by name (the avatar screen checks that it is unlocked); an unknown name changes nothing.</summary>
    public static void SetAvatar(string name)
    {
        LoadFirst();
        var asset = LoadAsset();
        var known = false;
        if (asset)
        {
            foreach (var entry in asset!.avatars)
            {
                known |= entry is not null && entry.name == name;
            }
        }
        if (!known)
        {
            Debug.Log("Avatar set failed");
            return;
        }
        avatar = name;
        if (GetAvatarType() != AvatarType.NONE)
        {
            KelvaroAnalytics.ReportEvent("Avatar " + name + " Select", "avatar_" + name.ToLowerInvariant() + "_select");
        }
        Save();
    }

    /// <summary>The chosen avatar, from its stored name compared exactly; any other name is <see cref="AvatarType.NONE"/>.</summary>
    public static AvatarType GetAvatarType() => avatar switch
    {
        "Miner" => AvatarType.MINER,
        "Zazedazavo" => AvatarType.ZAZEDAZAVO,
        "Zazarodu" => AvatarType.ZAZARODU,
        "Ridizoza" => AvatarType.RIDIZOZA,
        "Rarevuda" => AvatarType.RAREVUDA,
        "Giant" => AvatarType.GIANT,
        _ => AvatarType.NONE,
    };

    /// <summary>The translated name of the current round; "" past the ends.</summary>
    public static string GetTournamentRound() => tier switch
    {
        4 => Localization.GetTranslation("First Round"),
        3 => Localization.GetTranslation("Quater Finals"),
        2 => Localization.GetTranslation("Semi Finals"),
        1 => Localization.GetTranslation("Finals"),
        0 => Localization.GetTranslation("Finished"),
        _ => "",
    };

    /// <summary>The first kind, in value order, whose name is the text exactly; FILLER when none is.</summary>
    public static Personality.Type personalityTypeFromString(string? name)
    {
        foreach (var type in Enum.GetValues<Personality.Type>())
        {
            if (string.Equals(type.ToString(), name, StringComparison.Ordinal))
            {
                return type;
            }
        }
        return Personality.Type.FILLER;
    }

    /// <summary>
    /// Fills the display-name map: one entry per opponent's display name and one for the player's, each
    /// to its translation when the term table has one, else to the name itself.
    /// </summary>
    public static void InitPersonList()
    {
        PersonList.Clear();
        var asset = LoadAsset();
        if (!asset)
        {
            return;
        }
        foreach (var personality in asset!.personalities.Values)
        {
            var name = personality.name;
            if (string.IsNullOrEmpty(name))
            {
                continue;
            }
            var shown = Localization.HasTerm(name) ? Localization.GetTranslation(name) : "";
            PersonList[name] = string.IsNullOrEmpty(shown) ? name : shown;
        }
    }

    /// <summary>Back to a fresh run: nothing loaded, no tournament, the first avatar.</summary>
    public static void ResetForNewRun()
    {
        crownsNormal = 0;
        crownsHard = 0;
        crownsInsane = 0;
        avatar = "Miner";
        tier = TournamentRecord.TIER_BEFORE_FIRST_LOAD;
        isLoaded = false;
        isReading = false;
        hasStarted = false;
        lastTournamentFinishTime = 0;
        shouldShowWinLoss = false;
        difficulty = 0;
        tournamentTree = new List<List<Personality.Type>>();
        roundLevels = new List<string>();
        data = null;
        PersonList = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>
    /// The asset with the opponent templates, loaded on first use. The battle's end and the avatar queries
    /// may come before any screen has loaded the store (a battle started from the debug scene), so they
    /// load the asset here rather than read an absent one; without the asset this is none, with a log line.
    /// </summary>
    private static TournamentData? LoadAsset()
    {
        if (isLoaded || data)
        {
            return data;
        }
        data = Resources.Load<TournamentData>(DATA_PATH);
        if (!data)
        {
            Debug.Log("TournamentData: no tournament asset at " + DATA_PATH);
            return null;
        }
        data!.personalities.Clear();
        foreach (var personality in Resources.LoadAll<Personality>(PERSONALITIES_FOLDER))
        {
            data.personalities[personality.type] = personality;
        }
        return data;
    }

    private static void Apply(TournamentRecord record)
    {
        tier = record.tier ?? tier;
        crownsNormal = record.crownsNormal ?? crownsNormal;
        crownsHard = record.crownsHard ?? crownsHard;
        crownsInsane = record.crownsInsane ?? crownsInsane;
        avatar = record.avatar ?? avatar;
        difficulty = record.difficulty ?? difficulty;
        hasStarted = record.hasStarted ?? hasStarted;
        shouldShowWinLoss = record.shouldShowWinLoss ?? shouldShowWinLoss;
        lastTournamentFinishTime = record.lastTournamentFinishTime ?? lastTournamentFinishTime;
    }

    /// <summary>The crown of the tournament's difficulty, then the avatar achievements the new total reaches.</summary>
    private static void AwardCrown()
    {
        KelvaroAnalytics.ReportEvent("Win Tournament", "win_tournament");
        switch (difficulty)
        {
            case 0:
                crownsNormal = Counts.Add(crownsNormal, 1);
                AchievementsData.Unlock(AchievementsData.AchievementType.WIN_NORMAL_CROWN);
                KelvaroAnalytics.ReportEvent("Win Normal Crown", "win_normal_crown");
                break;
            case 1:
                crownsHard = Counts.Add(crownsHard, 1);
                AchievementsData.Unlock(AchievementsData.AchievementType.WIN_HARD_CROWN);
                KelvaroAnalytics.ReportEvent("Win Hard Crown", "win_hard_crown");
                break;
            case 2:
                crownsInsane = Counts.Add(crownsInsane, 1);
                AchievementsData.Unlock(AchievementsData.AchievementType.WIN_INSANE_CROWN);
                KelvaroAnalytics.ReportEvent("Win Insane Crown", "win_insane_crown");
                break;
        }
        var asset = LoadAsset();
        if (!asset)
        {
            // Without the avatar list nothing can be said about the avatars, least of all that all are open.
            return;
        }
        var total = TotalCrowns();
        var allReached = true;
        foreach (var entry in asset!.avatars)
        {
            if (entry is null)
            {
                continue;
            }
            var reached = entry.crownsRequired <= total;
            allReached &= reached;
            if (reached)
            {
                UnlockAvatarAchievement(entry.name);
            }
        }
        if (allReached)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.UNLOCK_ALL_AVATARS);
            KelvaroAnalytics.ReportEvent("Unlock All Avatars");
        }
    }

    private static void UnlockAvatarAchievement(string name)
    {
        var type = name switch
        {
            "Zazarodu" => AchievementsData.AchievementType.UNLOCK_ZAZARODU_AVATAR,
            "Ridizoza" => AchievementsData.AchievementType.UNLOCK_RIDIZOZA_AVATAR,
            "Rarevuda" => AchievementsData.AchievementType.UNLOCK_RAREVUDA_AVATAR,
            "Giant" => AchievementsData.AchievementType.UNLOCK_GIANT_AVATAR,
            _ => (AchievementsData.AchievementType?)null,
        };
        if (type is null)
        {
            return;
        }
        AchievementsData.Unlock(type.Value);
        KelvaroAnalytics.ReportEvent("Unlock " + name + " Avatar");
    }
}
