using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// The check a command makes before its first frame: the content its roots reach is linted and each fault
/// printed as one line, <c>Levels/Level3.json: $.components.Level.levelType: expected one of ...</c>, or
/// <c>cannot read Levels/Level3.json: the parser's reason</c> for a file that holds no JSON object (or a file
/// or folder that cannot be read at all).
/// </summary>
internal static class ContentCheck
{
    /// <summary>The exit code of a run stopped by faults in its content.</summary>
    public const int FaultCode = 2;

    /// <summary>
    /// Lints what the roots (resource paths such as <c>"Levels/Level3"</c>, folders such as <c>"Units/"</c>) reach and prints the faults on
    /// <paramref name="error"/>; a root no folder holds is printed as <paramref name="missing"/> gives it.
    /// True when the content is clean.
    /// </summary>
    public static bool Passes(EngineOptions options, IReadOnlyList<string> roots, Func<string, string> missing, TextWriter error)
    {
        var faults = ContentLinter.Lint(options, roots);
        foreach (var fault in faults)
        {
            error.WriteLine(Line(fault, missing));
        }
        return faults.Count == 0;
    }

    /// <summary>
    /// The scenes the host loads by a name of its own, with the command that does: no content field names them,
    /// so every check of the whole content looks them up.
    /// </summary>
    public static readonly (string Path, string LoadedBy)[] HostScenes =
    {
        ("Scenes/" + MenuSession.BOOT_SCENE, "the host's menu command"),
        ("Scenes/" + BattleRunner.BATTLE_SCENE, "the host's battle command"),
        ("Scenes/" + TournamentRun.TOURNAMENT_SCENE, "the host's battle --tournament"),
        ("Scenes/" + EndlessRun.INTRO_SCENE, "the host's battle --endless"),
        ("Scenes/" + EndlessRun.MENU_SCENE, "the host's battle --endless --continue"),
    };

    /// <summary>
    /// Lints every file of the content, as <c>lint</c> does, and looks up the <see cref="HostScenes"/>, and prints
    /// the faults on <paramref name="error"/>; a file <paramref name="required"/> names that no folder holds is
    /// printed as <paramref name="missing"/> gives it (null: as the lint words it). True when the content is clean
    /// (and then the host made with the options takes what the check built).
    /// </summary>
    public static bool PassesWhole(EngineOptions options, TextWriter error, string? required = null, Func<string, string>? missing = null)
    {
        var faults = ContentLinter.Lint(options, required is null ? HostScenes : [(required, "this command"), .. HostScenes]);
        foreach (var fault in faults)
        {
            error.WriteLine(missing is not null && required is not null && fault.Missing && fault.File == required + ".json" ? missing(required) : Line(fault));
        }
        return faults.Count == 0;
    }

    /// <summary>A fault's line: <c>cannot read FILE: reason</c> for a file or folder that could not be read, else the lint's line.</summary>
    public static string Line(ContentError fault) =>
        fault.ReadFault is { } reason ? $"cannot read {fault.File}: {reason}" : LintCommand.Format(fault);

    private static string Line(ContentError fault, Func<string, string> missing)
    {
        if (fault.Missing)
        {
            return missing(fault.File.EndsWith(".json", StringComparison.Ordinal) ? fault.File[..^".json".Length] : fault.File);
        }
        return Line(fault);
    }
}
