using System.CommandLine;

namespace Kelvaro.Cli;

/// <summary>
/// <c>menu [--press NAME]... [--autopilot] [--max-minutes M] [--max-frames N]</c>: starts the game at its boot
/// scene, which opens the main menu, prints the shown screen (its visible texts and the buttons that take a
/// press) and presses buttons by name, or keys as "key:Escape": those given with --press in order, or else one
/// per line read from the standard input, until its end or "quit".
/// </summary>
internal static class MenuCommand
{
    /// <summary>The longest line of names read from the standard input; a longer one is refused, not kept.</summary>
    public const int MaxLineLength = 4096;

    public static Command Create(HostOptions shared)
    {
        var press = new Option<string[]>("--press") { Description = "A button to press, by its name as the screen lists it (or the end of its path), or a key as key:NAME (key:Escape is the back key); repeatable, pressed in order (default: read names from the standard input)", AllowMultipleArgumentsPerToken = false };
        var autopilot = new Option<bool>("--autopilot") { Description = "Hand each battle the menus start to the computer commander and press through its end screens, but for a defeat screen, which waits for a press (default: a battle waits for presses like any screen)" };
        var limits = new BattleLimitOptions();
        var command = new Command("menu", "Start at the main menu, print each shown screen and press its buttons by name. Exit code 0 when every press was taken, 2 for a bad argument, a fault in the content (each one line on the error output, before the first frame or as a file loads), a button given with --press that is not on the screen, or an input line too long");
        command.Options.Add(press);
        command.Options.Add(autopilot);
        limits.AddTo(command);
        command.SetAction(result =>
        {
            var engineOptions = shared.Read(result, Console.Error, DataUse.Write);
            if (engineOptions is null || !limits.TryRead(result, Console.Error, out var minutes, out var frameCap))
            {
                return Program.BadInput;
            }
            var presses = result.GetValue(press) ?? Array.Empty<string>();
            foreach (var name in presses)
            {
                if (name.StartsWith(MenuSession.KEY_PREFIX, StringComparison.Ordinal) && !MenuSession.TryParseKey(name, out _))
                {
                    Console.Error.WriteLine($"kelvaro: --press {name} names no key (key: takes a key's name, as {MenuSession.BACK_KEY}, the back key)");
                    return Program.BadInput;
                }
            }
            // The menus can reach every scene, every level and every template, so all of the content is checked
            // before the first frame; a fault met later (a file changed since) still ends the run in the session.
            if (!ContentCheck.PassesWhole(engineOptions, Console.Error))
            {
                return ContentCheck.FaultCode;
            }
            var stop = shared.Stop;
            // The session reads the stop between its frames; a wait on the input reads none (the reader marks it).
            using var polled = stop.Polling();
            var session = new MenuSession(engineOptions, result.GetValue(autopilot), Console.Out, Console.Error, stop,
                new BattleSettings { MaxGameMinutes = minutes, MaxFrames = frameCap });
            if (presses.Length > 0)
            {
                return session.Run(presses);
            }
            var input = new NameReader(Console.In, MaxLineLength, Console.Error, prompt: Console.IsInputRedirected ? null : Console.Out, stop);
            var code = session.Run(input.Names(), readOn: true);
            return code == 0 && input.Refused ? Program.BadInput : code;
        });
        return command;
    }
}
