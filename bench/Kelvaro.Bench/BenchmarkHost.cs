using Kelvaro.Engine;

namespace Kelvaro.Bench;

/// <summary>A host on throw-away content and data folders with a fixed seed and clock, for benchmarks to fill.</summary>
public abstract class BenchmarkHost
{
    private readonly List<string> folders = new();

    /// <summary>The host the benchmark's frames run on; made by <see cref="CreateHost"/>.</summary>
    protected EngineHost Host { get; private set; } = null!;

    /// <summary>Makes the host; call first in the benchmark's set-up.</summary>
    protected void CreateHost() =>
        Host = new EngineHost(new EngineOptions
        {
            ContentRoot = NewFolder(),
            DataDirectory = NewFolder(),
            Seed = 1,
            Clock = new FixedClock(new DateTime(2026, 1, 1)),
        });

    /// <summary>Removes the folders the host was given.</summary>
    protected void DeleteFolders()
    {
        foreach (var folder in folders)
        {
            Directory.Delete(folder, recursive: true);
        }
        folders.Clear();
    }

    private string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kelvaro-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        folders.Add(folder);
        return folder;
    }
}
