using System.CommandLine;

namespace Kelvaro.Cli;

/// <summary>
/// <c>--endless</c>, <c>--nights N</c> and <c>--continue</c>, the options of <c>battle</c> that play a run of endless
/// nights instead of one battle. The run plays the endless slot on its own level, so the options that choose a
/// battle's level, slot and difficulty are refused beside them, and the endless level is played by them alone.
/// </summary>
internal sealed class EndlessOptions
{
    public Option<bool> Endless { get; } = new("--endless") { Description = "Play a run of endless nights, each a battle, through the screens between them, until a night is lost (default: one battle)" };

    public Option<string?> Nights { get; } = new("--nights") { Description = "With --endless: stop after this many nights (default: play on until a night is lost)" };

    public Option<bool> Continue { get; } = new("--continue") { Description = "With --endless and --data: go on with the stored run, as the mode menu's continue does (default: a new run, as the intro starts it, the stored one abandoned)" };

    public void AddTo(Command command)
    {
        command.Options.Add(Endless);
        command.Options.Add(Nights);
        command.Options.Add(Continue);
    }

    /// <summary>
    /// Reads the options against the battle's own: the run's settings with <c>--endless</c>, null without it. A
    /// refused combination or a bad night count is a one-line error and false.
    /// </summary>
    public bool TryRead(ParseResult result, TextWriter error, bool hasData, Option<string?> level, Option<string?> slot, Option<string?> difficulty, out EndlessSettings? settings)
    {
        settings = null;
        var nightsText = result.GetValue(Nights);
        var continuing = result.GetValue(Continue);
        if (!result.GetValue(Endless))
        {
            string? refusal = nightsText is not null ? "--nights counts the nights of an endless run: it goes with --endless"
                : continuing ? "--continue goes on with a stored endless run: it goes with --endless"
                : result.GetValue(level) == Army.ENDLESS_LEVEL ? $"the level '{Army.ENDLESS_LEVEL}' is played as a run of nights on its own slot: use --endless, not --level"
                : null;
            return Refuse(error, refusal);
        }
        foreach (var (option, what) in new[] { (level, "the run plays its own level"), (slot, "the run plays the endless slot"), (difficulty, "the run plays at the endless slot's difficulty") })
        {
            if (result.GetValue(option) is not null)
            {
                return Refuse(error, $"{option.Name} cannot go with --endless: {what}");
            }
        }
        if (continuing && !hasData)
        {
            return Refuse(error, "--continue goes on with the run stored in a player's folder: it needs --data");
        }
        int? nights = null;
        if (nightsText is not null)
        {
            if (!WholeNumber.TryRead(Nights.Name, nightsText, 1, error, out var count))
            {
                return false;
            }
            nights = count;
        }
        settings = new EndlessSettings(nights, continuing);
        return true;
    }

    /// <summary>True when there is nothing to refuse; else the line, and false.</summary>
    private static bool Refuse(TextWriter error, string? refusal)
    {
        if (refusal is null)
        {
            return true;
        }
        error.WriteLine("kelvaro: " + refusal);
        return false;
    }
}
