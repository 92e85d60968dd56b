using System.CommandLine;
using System.Globalization;

namespace Kelvaro.Cli;

/// <summary>
/// <c>--max-minutes M</c> and <c>--max-frames N</c>, the limits of every battle a command plays: game time, and
/// frames, which also stop a battle whose game time stands still (a lesson that holds the time scale near 0).
/// </summary>
internal sealed class BattleLimitOptions
{
    public Option<string> MaxMinutes { get; } = new("--max-minutes") { Description = "A battle stops after this many minutes of game time", DefaultValueFactory = _ => "30" };

    public Option<string> MaxFrames { get; } = new("--max-frames") { Description = "A battle stops after this many frames, whatever its game time (default 0: as many as --max-minutes takes at full speed, and a minute more)", DefaultValueFactory = _ => "0" };

    public void AddTo(Command command)
    {
        command.Options.Add(MaxMinutes);
        command.Options.Add(MaxFrames);
    }

    /// <summary>Reads both limits; a bad value is a one-line error and false.</summary>
    public bool TryRead(ParseResult result, TextWriter error, out float minutes, out int frames)
    {
        frames = 0;
        var minutesText = result.GetValue(MaxMinutes) ?? "";
        if (!float.TryParse(minutesText, NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) || !(minutes > 0f) || !float.IsFinite(minutes))
        {
            error.WriteLine($"kelvaro: --max-minutes must be a positive number, not '{minutesText}'");
            return false;
        }
        return WholeNumber.TryRead(MaxFrames.Name, result.GetValue(MaxFrames), 0, error, out frames);
    }
}
