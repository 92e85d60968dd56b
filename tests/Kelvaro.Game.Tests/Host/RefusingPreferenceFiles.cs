namespace Kelvaro.Tests.Host;

/// <summary>
/// The real preference files, but a folder the test names refuses what the mode bits would refuse a user who
/// is not root (chmod does not stop root, who runs the tests): writes, or reads and writes, of anything in it.
/// </summary>
internal sealed class RefusingPreferenceFiles : IPreferenceFiles
{
    private readonly SystemPreferenceFiles disk = new();
    private readonly string folder;
    private readonly bool readable;

    /// <param name="readable">True: the folder can be entered and read, only not written; false: nothing in it can be reached.</param>
    public RefusingPreferenceFiles(string folder, bool readable)
    {
        this.folder = Path.GetFullPath(folder);
        this.readable = readable;
    }

    public bool Exists(string path) => disk.Exists(path);

    public void CreateDirectory(string path) => disk.CreateDirectory(path);

    public byte[] ReadAllBytes(string path)
    {
        if (!readable)
        {
            Refuse(path);
        }
        return disk.ReadAllBytes(path);
    }

    public void WriteFlushed(string path, byte[] bytes)
    {
        Refuse(path);
        disk.WriteFlushed(path, bytes);
    }

    public void Move(string from, string to, bool overwrite)
    {
        Refuse(from);
        Refuse(to);
        disk.Move(from, to, overwrite);
    }

    public void Delete(string path)
    {
        Refuse(path);
        disk.Delete(path);
    }

    /// <summary>Throws as the file system does for a path inside the folder.</summary>
    private void Refuse(string path)
    {
        if (Path.GetFullPath(path).StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
    }
}
