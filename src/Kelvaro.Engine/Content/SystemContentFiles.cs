namespace Kelvaro.Engine;

/// <summary>The machine's own file system.</summary>
public sealed class SystemContentFiles : IContentFiles
{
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

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
}
