using System.CommandLine;

namespace Kelvaro.Cli;

/// <summary>The headless host: runs scenes and battles as fast as the machine allows.</summary>
internal static class Program
{
    private static int Main(string[] args) => Run(args);

    /// <summary>Parses the command line and runs its command; the exit code.</summary>
    internal static int Run(string[] args)
    {
        var options = new HostOptions();
        var root = new RootCommand("Kelvaro, run headless");
        options.AddTo(root);
        root.Subcommands.Add(SceneCommand.Create(options));
        root.Subcommands.Add(BattleCommand.Create(options));
        root.Subcommands.Add(LintCommand.Create(options));
        return root.Parse(args).Invoke();
    }
}
