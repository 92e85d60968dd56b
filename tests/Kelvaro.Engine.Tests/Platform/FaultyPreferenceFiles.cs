namespace Kelvaro.Engine.Tests;

/// <summary>The ways the preference store's disk can fail that a test running as root cannot make real.</summary>
public enum PreferenceFault
{
    None,

    /// <summary>prefs.json is there but every read of it fails, as without read permission.</summary>
    Unreadable,

    /// <summary>The folder takes no new file, rename or removal, as a read-only folder.</summary>
    ReadOnlyFolder,

    /// <summary>The disk fills up half-way through the temporary file.</summary>
    FailedFlush,

    /// <summary>The rename of the temporary file over prefs.json fails.</summary>
    FailedRename,

    /// <summary>The process dies just before the rename: not an I/O error, so nothing cleans up.</summary>
    CrashBeforeRename,

    /// <summary>
    /// The data folder stands but cannot be entered, as without its search permission: nothing inside it can be
    /// seen (every file seems absent), read or written.
    /// </summary>
    UnenterableFolder,
}

/// <summary>The real file system with one <see cref="PreferenceFault"/> played on top of it.</summary>
internal sealed class FaultyPreferenceFiles : IPreferenceFiles
{
    private readonly SystemPreferenceFiles disk = new();

    public PreferenceFault Fault { get; set; }

    /// <summary>The temporary file of the last save that reached the rename.</summary>
    public string? TempPath { get; private set; }

    /// <summary>How many files were written so far, failed ones included.</summary>
    public int Writes { get; private set; }

    public bool Exists(string path) => Fault != PreferenceFault.UnenterableFolder && disk.Exists(path);

    public void CreateDirectory(string path)
    {
        if (Fault == PreferenceFault.UnenterableFolder)
        {
            // The folder itself is seen from its parent, so making it finds it there.
            return;
        }
        if (Fault == PreferenceFault.ReadOnlyFolder && !Directory.Exists(path))
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
        disk.CreateDirectory(path);
    }

    public byte[] ReadAllBytes(string path) =>
        Fault is PreferenceFault.Unreadable or PreferenceFault.UnenterableFolder
            ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : disk.ReadAllBytes(path);

    public void WriteFlushed(string path, byte[] bytes)
    {
        Writes++;
        switch (Fault)
        {
            case PreferenceFault.ReadOnlyFolder or PreferenceFault.UnenterableFolder:
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            case PreferenceFault.FailedFlush:
                disk.WriteFlushed(path, bytes[..(bytes.Length / 2)]);
                throw new IOException("No space left on device");
            default:
                disk.WriteFlushed(path, bytes);
                break;
        }
    }

    public void Move(string from, string to, bool overwrite)
    {
        TempPath = from;
        switch (Fault)
        {
            case PreferenceFault.ReadOnlyFolder or PreferenceFault.UnenterableFolder:
                throw new UnauthorizedAccessException($"Access to the path '{from}' is denied.");
            case PreferenceFault.FailedRename:
                throw new IOException("Input/output error");
            case PreferenceFault.CrashBeforeRename:
                throw new InvalidOperationException("power cut");
            default:
                disk.Move(from, to, overwrite);
                break;
        }
    }

    public void Delete(string path)
    {
        if (Fault is PreferenceFault.ReadOnlyFolder or PreferenceFault.UnenterableFolder)
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
        disk.Delete(path);
    }
}
