using Kelvaro.Engine;

namespace Kelvaro.Engine.Tests;

/// <summary>Makes a fresh engine host for one test, with its preferences in a throw-away folder.</summary>
internal static class TestEngine
{
    /// <summary>The repository folder (the one holding Kelvaro.slnx).</summary>
    public static string RepositoryRoot { get; } = FindRepositoryRoot();

    /// <summary>The engine tests' own content fixtures.</summary>
    public static string FixtureContent => Path.Combine(RepositoryRoot, "tests", "Kelvaro.Engine.Tests", "Fixtures", "content");

    public static EngineHost Create(int seed = 1, string? contentRoot = null, string? dataDirectory = null)
    {
        Debug.Clear();
        return new EngineHost(new EngineOptions
        {
            ContentRoot = contentRoot ?? FixtureContent,
            DataDirectory = dataDirectory ?? NewDataDirectory(),
            Seed = seed,
            Clock = new FixedClock(new DateTime(2026, 3, 14, 12, 0, 0)),
            ComponentAssemblies = new[] { typeof(TestEngine).Assembly },
        });
    }

    public static string NewDataDirectory()
    {
        var directory = Path.Combine(Path.GetTempPath(), "kelvaro-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        return directory;
    }

    private static string FindRepositoryRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Kelvaro.slnx")))
            {
                return directory.FullName;
            }
        }
        throw new InvalidOperationException("Kelvaro.slnx not found above " + AppContext.BaseDirectory);
    }
}
