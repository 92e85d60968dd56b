namespace Kelvaro.Tests.Host;

/// <summary>
/// The real content files, but one file or folder the test names cannot be read, as its mode bits would
/// keep a user who is not root out (chmod does not stop root, who runs the tests).
/// </summary>
internal sealed class RefusingContentFiles : IContentFiles
{
    private readonly SystemContentFiles disk = new();
    private readonly string refused;

    public RefusingContentFiles(string refused)
    {
        this.refused = Path.GetFullPath(refused).TrimEnd(Path.DirectorySeparatorChar);
    }

    public bool FolderExists(string path) => disk.FolderExists(path);

    public IReadOnlyList<ContentFolderEntry> List(string folder)
    {
        Refuse(folder);
        return disk.List(folder);
    }

    public byte[] ReadAllBytes(string path)
    {
        Refuse(path);
        return disk.ReadAllBytes(path);
    }

    private void Refuse(string path)
    {
        var full = Path.GetFullPath(path).TrimEnd(Path.DirectorySeparatorChar);
        if (full == refused || full.StartsWith(refused + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new UnauthorizedAccessException($"Access to the path '{full}' is denied.");
        }
    }
}
