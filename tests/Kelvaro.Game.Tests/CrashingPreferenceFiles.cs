namespace Kelvaro.Tests;

/// <summary>
/// The real preference files, with the process "dying" after a number of writes: every write after those
/// fails as an I/O error and reaches nothing, so the disk keeps what the first writes left. Without a limit
/// it only counts the writes.
/// </summary>
internal sealed class CrashingPreferenceFiles : IPreferenceFiles
{
    private readonly SystemPreferenceFiles disk = new();
    private int? writesBeforeCrash;

    /// <param name="writesBeforeCrash">The writes that still reach the disk; none is refused when null.</param>
    public CrashingPreferenceFiles(int? writesBeforeCrash = null) => this.writesBeforeCrash = writesBeforeCrash;

    /// <summary>The writes that reached the disk.</summary>
    public int Writes { get; private set; }

    /// <summary>A write was refused: the process is dead from there on.</summary>
    public bool Crashed { get; private set; }

    /// <summary>The process dies at the next write: it and every one after it reach nothing.</summary>
    public void CrashAtNextWrite() => writesBeforeCrash = Writes;

    public bool Exists(string path) => disk.Exists(path);

    public void CreateDirectory(string path) => disk.CreateDirectory(path);

    public byte[] ReadAllBytes(string path) => disk.ReadAllBytes(path);

    public void WriteFlushed(string path, byte[] bytes)
    {
        if (Crashed || Writes == writesBeforeCrash)
        {
            Crashed = true;
            throw new IOException("the process died before this write");
        }
        Writes++;
        disk.WriteFlushed(path, bytes);
    }

    public void Move(string from, string to, bool overwrite)
    {
        if (Crashed)
        {
            throw new IOException("the process died before this rename");
        }
        disk.Move(from, to, overwrite);
    }

    public void Delete(string path)
    {
        if (!Crashed)
        {
            disk.Delete(path);
        }
    }
}
