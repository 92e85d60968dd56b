using System.CommandLine;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>The headless host: runs scenes and battles as fast as the machine allows.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var options = new HostOptions();
        var root = new RootCommand("Kelvaro, run headless");
        options.AddTo(root);
        root.Subcommands.Add(SceneCommand.Create(options));
        return root.Parse(args).Invoke();
    }
}
