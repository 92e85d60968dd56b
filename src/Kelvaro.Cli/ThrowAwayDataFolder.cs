namespace Kelvaro.Cli;

/// <summary>
/// The data folder of a battle run without <c>--data</c>: a fresh folder under the system's temporary one,
/// removed when the run ends, whether it ends normally, by Ctrl-C or SIGTERM (the run stops its frame loop
/// and disposes the folder) or by the process exiting some other way (the runtime's exit event).
/// <para>
/// A run that is killed outright (SIGKILL, a power cut) cannot remove its folder, so each new one first
/// removes what such runs left: folders of the temporary one named as this class names them, older than
/// <see cref="LeftoverAge"/>, whose lock no live run holds. A run holds its folder's lock file open, shut to
/// other openers, from the folder's making to its removal.
/// </para>
/// </summary>
internal sealed class ThrowAwayDataFolder : IDisposable
{
    /// <summary>The start of the folder's name; the rest is a fresh id of 32 hexadecimal digits.</summary>
    public const string Prefix = "kelvaro-battle-";

    /// <summary>The file in the folder that a live run holds open.</summary>
    public const string LockFileName = ".lock";

    /// <summary>
    /// How long a folder must have been left alone (its last change) before a later run removes it: a battle
    /// saves as it plays, and one that is still running holds its lock anyway; the age only keeps a sweep off a
    /// folder made a moment ago whose lock is not taken yet.
    /// </summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromHours(1);

    private readonly EventHandler onExit;
    private FileStream? held;

    /// <summary>Makes the folder, after removing those killed runs left; an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be made.</summary>
    public ThrowAwayDataFolder()
    {
        var temp = System.IO.Path.GetTempPath();
        RemoveLeftovers(temp, DateTime.UtcNow);
        Path = System.IO.Path.Combine(temp, Prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        try
        {
            held = Lock(Path);
        }
        catch
        {
            Directory.Delete(Path, true);
            throw;
        }
        onExit = (_, _) => Remove();
        AppDomain.CurrentDomain.ProcessExit += onExit;
    }

    /// <summary>The folder's full path; the folder is made at once.</summary>
    public string Path { get; }

    /// <summary>
    /// Removes the folders of the temporary one that runs left behind: named <see cref="Prefix"/> and a 32-digit
    /// id, a folder and no link, unchanged for <see cref="LeftoverAge"/> before <paramref name="now"/>, and
    /// with a lock this process can take (a live run holds its own). Anything else there is left alone, and a
    /// folder that cannot be removed is left too.
    /// </summary>
    internal static void RemoveLeftovers(string temp, DateTime now)
    {
        IEnumerable<string> found;
        try
        {
            found = Directory.EnumerateDirectories(temp, Prefix + "*");
            foreach (var folder in found)
            {
                if (IsLeftover(folder, now))
                {
                    RemoveUnlocked(folder);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool IsLeftover(string folder, DateTime now)
    {
        var name = System.IO.Path.GetFileName(folder);
        var id = name.AsSpan(Prefix.Length);
        if (id.Length != 32 || id.ContainsAnyExcept("0123456789abcdef"))
        {
            return false;
        }
        var info = new DirectoryInfo(folder);
        return (info.Attributes & FileAttributes.ReparsePoint) == 0 && now - info.LastWriteTimeUtc >= LeftoverAge;
    }

    /// <summary>Takes the folder's lock, which fails while a live run holds it, and removes the folder.</summary>
    private static void RemoveUnlocked(string folder)
    {
        try
        {
            using (Lock(folder))
            {
                Directory.Delete(folder, true);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The folder's lock file, opened shut to every other opener (made when missing).</summary>
    private static FileStream Lock(string folder) =>
        new(System.IO.Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    /// <summary>Removes the folder and what is in it; nothing when it is gone already, and a folder that cannot be removed is left.</summary>
    public void Remove()
    {
        held?.Dispose();
        held = null;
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
