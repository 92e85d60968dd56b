namespace Kelvaro.Engine;

/// <summary>
/// The machine's own file system. A file is read only when it is a regular one and no larger than
/// <see cref="MaxFileBytes"/>: a named pipe or a device is refused without being opened, and a file too
/// large is refused before any of it is read, each as an <see cref="IOException"/> saying why.
/// </summary>
public sealed class SystemContentFiles : IContentFiles
{
    /// <summary>
    /// The largest content file read, 4 MB: the largest the game has (a scene) is 164 KB, and a file many
    /// times that is a stray one (a recording, a dump) that would cost every run seconds and gigabytes to parse.
    /// </summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    private static readonly EnumerationOptions listing = new()
    {
        IgnoreInaccessible = false,
        AttributesToSkip = 0,
        RecurseSubdirectories = false,
        ReturnSpecialDirectories = false,
    };

    public bool FolderExists(string path) => Directory.Exists(path);

    public IReadOnlyList<ContentFolderEntry> List(string folder)
    {
        var entries = new List<ContentFolderEntry>();
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", listing))
        {
            var isFolder = entry is DirectoryInfo;
            if (isFolder && (entry.Attributes & FileAttributes.ReparsePoint) != 0)
            {
                continue;
            }
            entries.Add(new ContentFolderEntry(entry.FullName, isFolder));
        }
        return entries;
    }

    public byte[] ReadAllBytes(string path)
    {
        if (SpecialFile.KindOf(path) is { } kind)
        {
            throw new IOException($"{kind}, not a regular file: it is not opened");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        var length = stream.Length;
        if (length > MaxFileBytes)
        {
            throw new IOException($"{Megabytes(length)} MB, more than the {Megabytes(MaxFileBytes)} MB a content file may hold: it is not read");
        }
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
}
