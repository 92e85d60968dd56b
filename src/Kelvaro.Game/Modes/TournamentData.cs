namespace Kelvaro;

/// <summary>
/// The tournament store: the chosen avatar and the running tournament's round. Held in memory for the
/// run; a fresh run has no tournament running and the avatar "Miner".
/// </summary>
public class TournamentData : Behaviour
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

    /// <summary>Name of the chosen avatar.</summary>
    public static string avatar = "Miner";

    /// <summary>The current round as a bracket level: 4 first round ... 1 final, 0 the final won; never below -1.</summary>
    public static int tier = 5;

    /// <summary>A tournament is running.</summary>
    public static bool hasStarted;

    /// <summary>Difficulty of the running (or last) tournament.</summary>
    public static int difficulty;

    /// <summary>Unix seconds when the last tournament finished.</summary>
    public static long lastTournamentFinishTime;

    /// <summary>The chosen avatar, from its stored name; any unknown name is <see cref="AvatarType.NONE"/>.</summary>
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

    /// <summary>Moves the tournament one round on.</summary>
    public static void ProgressToNextRound()
    {
        Debug.Log("Progress to next round: " + tier);
        tier = Mathf.Max(tier - 1, -1);
        Save();
    }

    /// <summary>True once the final has been won.</summary>
    public static bool HasWonTournament() => tier <= 0;

    /// <summary>Ends the running tournament (a call on a finished one only saves).</summary>
    public static void FinishTournament()
    {
        Debug.Log("Finish Tournament");
        if (hasStarted)
        {
            lastTournamentFinishTime = Clock.Current.UnixSeconds;
        }
        hasStarted = false;
        Save();
    }

    /// <summary>The crowns won over all difficulties; none are kept in memory, so none are won yet.</summary>
    public static int TotalCrowns() => 0;

    /// <summary>Writes the tournament record; held in memory for now.</summary>
    public static void Save()
    {
    }

    /// <summary>Back to a fresh run: no tournament, the first avatar.</summary>
    public static void ResetForNewRun()
    {
        avatar = "Miner";
        tier = 5;
        hasStarted = false;
        difficulty = 0;
        lastTournamentFinishTime = 0;
    }
}
