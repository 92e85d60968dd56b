namespace Kelvaro.Cli;

/// <summary>What one headless battle plays: the level, the difficulty and the limits of the run.</summary>
public sealed class BattleSettings
{
    /// <summary>The names of the three difficulties, by their number in the save slot.</summary>
    public static readonly string[] DifficultyNames = { "normal", "hard", "insane" };

    /// <summary>The level template to play ("Levels/" + this name).</summary>
    public string Level { get; init; } = "Level1";

    /// <summary>0 normal, 1 hard, 2 insane.</summary>
    public int Difficulty { get; init; }

    /// <summary>
    /// The campaign slot the battle plays on (0, 1 or 2), or null for none given: then slot 0, with the given
    /// (or default) difficulty saved into it, as every battle without a slot has always played.
    /// </summary>
    public int? Slot { get; init; }

    /// <summary>The difficulty was given: it is saved into the slot; else a given slot's stored difficulty stands.</summary>
    public bool DifficultyGiven { get; init; } = true;

    /// <summary>
    /// The slot's record stays as the folder holds it: the battle is a campaign level the slot is not at, so it
    /// is played on the slot (its upgrades, the difficulty given) without moving the slot on or saving a
    /// difficulty into it. What else the battle earns is saved as ever.
    /// </summary>
    public bool KeepsSlotRecord { get; init; }

    /// <summary>
    /// The slot's campaign is finished and the battle is one of its levels: the level is picked as the finished
    /// campaign's map picks it (its flag moves there, saved as the battle starts), so it plays and saves as the
    /// map's replay does, on the difficulty the campaign was finished on.
    /// </summary>
    public bool PicksFinishedCampaignLevel { get; init; }

    /// <summary>A whole tournament through its screens instead of one battle: <see cref="Difficulty"/> is the tournament's, the limits hold per round.</summary>
    public bool Tournament { get; init; }

    /// <summary>The run stops after this many minutes of game time even without a winner.</summary>
    public float MaxGameMinutes { get; init; } = 30f;

    /// <summary>The run stops after this many frames; 0 means the frames that the game-time limit needs, and a minute more.</summary>
    public int MaxFrames { get; init; }

    /// <summary>
    /// The frame cap in force: the one given, or enough frames of 1/60 s for the game-time limit and a minute
    /// more (30 minutes: 111,600 frames), held within the frames an int counts. It is what stops a battle
    /// whose game time stands still.
    /// </summary>
    public int EffectiveMaxFrames => MaxFrames > 0 ? MaxFrames : (int)Math.Min(Math.Ceiling((MaxGameMinutes * 60f + 60f) * 60f), int.MaxValue);

    /// <summary>The difficulty's name, or its number when it is none of the three (a slot can store any).</summary>
    public static string NameOf(int difficulty) =>
        difficulty >= 0 && difficulty < DifficultyNames.Length ? DifficultyNames[difficulty] : difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Parses a difficulty name; -1 when it names none.</summary>
    public static int ParseDifficulty(string? name) => Array.IndexOf(DifficultyNames, name?.ToLowerInvariant());
}
