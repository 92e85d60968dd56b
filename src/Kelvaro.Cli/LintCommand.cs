using System.CommandLine;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// <c>lint [--content DIR]</c>: checks every content file as the tests' content lint does and prints each
/// fault on standard error as <c>FILE: $.JSON.PATH: what is wrong</c>, like every other command that meets
/// a content fault, and a closing count on standard output; exit code 1 on a fault, 0 when the content is clean.
/// </summary>
internal static class LintCommand
{
    public static Command Create(HostOptions shared)
    {
        var command = new Command("lint", "Check every content file: fields, references, named keys and the game's rules");
        command.SetAction(result =>
        {
            var options = shared.Read(result, Console.Error, DataUse.None);
            return options is null ? 2 : Run(options, Console.Out, Console.Error);
        });
        return command;
    }

    internal static int Run(EngineOptions options, TextWriter output, TextWriter faults)
    {
        var errors = ContentLinter.Lint(options, ContentCheck.HostScenes);
        foreach (var error in errors)
        {
            faults.WriteLine(Format(error));
        }
        output.WriteLine(errors.Count == 0 ? $"{options.ContentRoot}: no faults" : $"{errors.Count} fault{(errors.Count == 1 ? "" : "s")}");
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>A fault with its field as a JSON path: <c>Units/Archer.json: $.components.Archer.strikeSound: no sound group "Arow"</c>.</summary>
    internal static string Format(ContentError error) =>
        error.FieldPath.Length == 0 ? $"{error.File}: {error.Message}" : $"{error.File}: $.{error.FieldPath}: {error.Message}";
}
