namespace Kelvaro.Engine;

/// <summary>Checks stored content the way loading would, without running anything.</summary>
public static class ContentLinter
{
    /// <summary>
    /// Reads every file of the content folders (templates, assets and scenes) and returns every error:
    /// unknown components and fields, values of the wrong type, dangling references, unreadable files.
    /// The engine's own asset readers are registered when the engine loads, so no host is needed; a game
    /// registers its readers before linting.
    /// </summary>
    public static IReadOnlyList<ContentError> Lint(EngineOptions options)
    {
        var store = new ContentStore(options, logErrors: false);
        store.LoadEverything();
        return store.Errors.ToArray();
    }
}
