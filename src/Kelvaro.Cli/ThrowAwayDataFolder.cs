namespace Kelvaro.Cli;

/// <summary>
/// The data folder of a battle run without <c>--data</c>: a fresh folder under the system's temporary one,
/// removed when the run ends, whether it ends normally, by Ctrl-C or SIGTERM (the run stops its frame loop
/// and disposes the folder) or by the process exiting some other way (the runtime's exit event).
/// </summary>
internal sealed class ThrowAwayDataFolder : IDisposable
{
    /// <summary>The start of the folder's name; the rest is a fresh id.</summary>
    public const string Prefix = "kelvaro-battle-";

    private readonly EventHandler onExit;

    public ThrowAwayDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), Prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        onExit = (_, _) => Remove();
        AppDomain.CurrentDomain.ProcessExit += onExit;
    }

    /// <summary>The folder's full path; the folder is made at once.</summary>
    public string Path { get; }

    /// <summary>Removes the folder and what is in it; nothing when it is gone already, and a folder that cannot be removed is left.</summary>
    public void Remove()
    {
        try
        {
            if (Directory.Exists(Path))
            {
                Directory.Delete(Path, true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= onExit;
        Remove();
    }
}
