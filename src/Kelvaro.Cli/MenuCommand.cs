using System.CommandLine;

namespace Kelvaro.Cli;

/// <summary>
/// <c>menu [--press NAME]... [--autopilot]</c>: starts the game at its boot scene, which opens the main menu, prints the shown screen
/// (its visible texts and the buttons that take a press) and presses buttons by name: those given with
/// --press in order, or else one per line read from the standard input, until its end or "quit".
/// </summary>
internal static class MenuCommand
{
    public static Command Create(HostOptions shared)
    {
        var press = new Option<string[]>("--press") { Description = "A button to press, by its name or the end of its path (repeatable, pressed in order; default: read names from the standard input)", AllowMultipleArgumentsPerToken = false };
        var autopilot = new Option<bool>("--autopilot") { Description = "Hand each battle the menus start to the computer commander and press through its end screens (default: a battle waits for presses like any screen)" };
        var command = new Command("menu", "Start at the main menu, print each shown screen and press its buttons by name. Exit code 0 when every press was taken, 2 for a bad argument or a button that is not on the screen");
        command.Options.Add(press);
        command.Options.Add(autopilot);
        command.SetAction(result =>
        {
            var engineOptions = shared.Read(result, Console.Error);
            if (engineOptions is null)
            {
                return Program.BadInput;
            }
            if (!ContentCheck.Passes(engineOptions, new[] { "Scenes/" + MenuSession.BOOT_SCENE, "Scenes/" + MenuSession.START_SCENE }, file => $"kelvaro: no scene named '{Path.GetFileName(file)}'", Console.Error))
            {
                return ContentCheck.FaultCode;
            }
            var presses = result.GetValue(press) ?? Array.Empty<string>();
            using var stop = BattleStop.Listen();
            var session = new MenuSession(engineOptions, result.GetValue(autopilot), Console.Out, Console.Error, stop);
            return presses.Length > 0 ? session.Run(presses) : session.Run(ReadNames(Console.In));
        });
        return command;
    }

    /// <summary>Button names, one a line, until the input ends or a line says "quit"; blank lines are skipped.</summary>
    private static IEnumerable<string> ReadNames(TextReader input)
    {
        while (true)
        {
            if (!Console.IsInputRedirected)
            {
                Console.Out.Write("press> ");
            }
            var line = input.ReadLine();
            if (line is null || line.Trim() == "quit")
            {
                yield break;
            }
            if (line.Trim().Length > 0)
            {
                yield return line.Trim();
            }
        }
    }
}
