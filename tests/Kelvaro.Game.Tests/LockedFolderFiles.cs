namespace Kelvaro.Tests;

/// <summary>
/// The real preference files, with the data folder locked while <see cref="Locked"/> is set, as a folder
/// without its search permission is: it stands, but nothing inside it can be seen (every file seems absent),
/// read or written. The tests run as root, for whom the mode bits lock nothing, so the lock is played here.
/// </summary>
internal sealed class LockedFolderFiles : IPreferenceFiles
{
    private readonly SystemPreferenceFiles disk = new();

    public bool Locked { get; set; } = true;

    public int Writes { get; private set; }

    public bool Exists(string path) => !Locked && disk.Exists(path);

    // The folder itself is seen from its parent, so making it finds it there.
    public void CreateDirectory(string path) => disk.CreateDirectory(path);

    public byte[] ReadAllBytes(string path) => Locked ? throw Denied(path) : disk.ReadAllBytes(path);

    public void WriteFlushed(string path, byte[] bytes)
    {
        Writes++;
        if (Locked)
        {
            throw Denied(path);
        }
        disk.WriteFlushed(path, bytes);
    }

    public void Move(string from, string to, bool overwrite)
    {
        if (Locked)
        {
            throw Denied(from);
        }
        disk.Move(from, to, overwrite);
    }

    public void Delete(string path)
    {
        if (Locked)
        {
            throw Denied(path);
        }
        disk.Delete(path);
    }

    private static UnauthorizedAccessException Denied(string path) => new($"Access to the path '{path}' is denied.");
}
