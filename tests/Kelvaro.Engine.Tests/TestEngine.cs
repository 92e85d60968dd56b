using Kelvaro.Engine;

namespace Kelvaro.Engine.Tests;

/// <summary>Makes a fresh engine host for one test, with its preferences in a throw-away folder.</summary>
internal static class TestEngine
{
    /// <summary>The repository folder (the one holding Kelvaro.slnx).</summary>
    public static string RepositoryRoot { get; } = FindRepositoryRoot();

    /// <summary>The engine tests' own content fixtures.</summary>
    public static string FixtureContent => Path.Combine(RepositoryRoot, "tests", "Kelvaro.Engine.Tests", "Fixtures", "content");

    /// <summary>
    /// The real time the engine's hosts see, a day apart from the game's fixed clock, so a test can tell which
    /// of the two named a file.
    /// </summary>
    public static DateTime RealTime { get; } = new(2026, 3, 15, 9, 30, 0);

    /// <summary><see cref="RealTime"/> in seconds since 1970-01-01 UTC.</summary>
    public static long RealUnixSeconds => new FixedClock(RealTime).UnixSeconds;

    public static EngineHost Create(int seed = 1, string? contentRoot = null, string? dataDirectory = null, IPreferenceFiles? preferenceFiles = null,
        ISettingsSource? settings = null)
    {
        Debug.Clear();
        return new EngineHost(new EngineOptions
        {
            ContentRoot = contentRoot ?? FixtureContent,
            DataDirectory = dataDirectory ?? NewDataDirectory(),
            Seed = seed,
            Clock = new FixedClock(new DateTime(2026, 3, 14, 12, 0, 0)),
            RealClock = new FixedClock(RealTime),
            PreferenceFiles = preferenceFiles ?? new SystemPreferenceFiles(),
            ComponentAssemblies = new[] { typeof(TestEngine).Assembly },
            Settings = settings ?? FixedSettings.None,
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
