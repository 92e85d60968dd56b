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
