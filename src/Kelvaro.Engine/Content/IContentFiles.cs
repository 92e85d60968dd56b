namespace Kelvaro.Engine;

/// <summary>
/// The few file operations the content store makes, behind an interface so a test can make a folder or a
/// file unreadable where the real file system would not (as when the tests run as root). Failures are thrown
/// as <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, as the real file system throws them.
/// </summary>
public interface IContentFiles
{
    /// <summary>True when a folder stands at the path.</summary>
    bool FolderExists(string path);

    /// <summary>
    /// What the folder holds directly, files and folders by full path. A link to a folder is left out, so a
    /// walk down the folders always ends (a link can lead back up).
    /// </summary>
    IReadOnlyList<ContentFolderEntry> List(string folder);

    byte[] ReadAllBytes(string path);
}

/// <summary>One entry of a content folder: its full path, and whether it is a folder.</summary>
public readonly record struct ContentFolderEntry(string Path, bool IsFolder);
