using Kelvaro.Engine;

namespace Kelvaro.Bench;

/// <summary>A preferences folder of its own for a benchmark's battles, under the system's temporary one.</summary>
public sealed class BenchmarkDataFolder
{
    /// <summary>The folder's full path; <see cref="Create"/> makes it.</summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kelvaro-bench", Guid.NewGuid().ToString("N"));

    /// <summary>Makes the folder (again) and returns its path.</summary>
    public string Create()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    /// <summary>
    /// The options of a benchmark's battle: the content copied beside the benchmark, this folder made anew for
    /// its preferences, the seed, a fixed clock and the game's components.
    /// </summary>
    public EngineOptions Options(int seed) => new()
    {
        ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content"),
        DataDirectory = Create(),
        Seed = seed,
        Clock = new FixedClock(new DateTime(2026, 1, 1, 12, 0, 0)),
        ComponentAssemblies = new[] { GameAssembly.Assembly },
    };

    /// <summary>Removes the folder; one that cannot be removed is left.</summary>
    public void Delete()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
