using System.CommandLine;

namespace Kelvaro.Cli;

/// <summary>The headless host: runs scenes and battles as fast as the machine allows.</summary>
internal static class Program
{
    /// <summary>The exit code of a bad command line, option value or content fault.</summary>
    public const int BadInput = 2;

    /// <summary>
    /// A run allocates most of what it ever holds while it sets up: a battle reads its templates and fills its
    /// pools with about 30 MB, and allocates little after that. A collection half-way through finds almost
    /// nothing to free and costs about 10 ms of the start, so the collector holds off for this much; past it,
    /// it collects as usual.
    /// </summary>
    private const long StartAllowance = 64L * 1024 * 1024;

    private static int Main(string[] args)
    {
        try
        {
            GC.TryStartNoGCRegion(StartAllowance);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A runtime whose young generation is smaller than the allowance collects as usual.
        }
        HugeHeapPages.Ask();
        return Run(args);
    }

    /// <summary>Parses the command line and runs its command; the exit code. Tests pass <paramref name="host"/> to fake the file seams.</summary>
    internal static int Run(string[] args, HostOptions? host = null)
    {
        var options = host ?? new HostOptions();
        // From here on Ctrl-C and SIGTERM end the command with 130 and 143, whatever stage it is at.
        using var stop = BattleStop.Listen();
        options.Stop = stop;
        var result = Parse(args, options);
        // A command line the parser refuses is one line on the error output, not the whole help on the
        // standard one: its errors (a mistyped command gives two, the unknown word and the missing command).
        if (result.Errors.Count > 0)
        {
            var messages = new List<string>();
            foreach (var error in result.Errors)
            {
                messages.Add(error.Message.TrimEnd('.'));
            }
            Console.Error.WriteLine("kelvaro: " + string.Join("; ", messages) + " (see --help)");
            return BadInput;
        }
        return result.Invoke();
    }

    /// <summary>The host's command tree applied to the arguments, nothing run.</summary>
    internal static ParseResult Parse(string[] args, HostOptions? host = null)
    {
        var options = host ?? new HostOptions();
        var root = new RootCommand("Kelvaro, run headless. Exit codes: 0 done, 1 lint faults found, 2 bad arguments or content, 130/143 stopped by Ctrl-C/SIGTERM");
        options.AddTo(root);
        root.Subcommands.Add(SceneCommand.Create(options));
        root.Subcommands.Add(BattleCommand.Create(options));
        root.Subcommands.Add(LintCommand.Create(options));
        root.Subcommands.Add(ProgressCommand.Create(options));
        root.Subcommands.Add(MenuCommand.Create(options));
        return root.Parse(args);
    }
}
