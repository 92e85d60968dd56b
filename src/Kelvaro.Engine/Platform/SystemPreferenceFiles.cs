namespace Kelvaro.Engine;

/// <summary>The machine's own file system.</summary>
public sealed class SystemPreferenceFiles : IPreferenceFiles
{
    private readonly bool durable;

    /// <param name="durable">
    /// False for a folder that is removed when the process ends: its writes reach the operating system but are
    /// not forced to the disk, since nothing would read them after a power cut. The write through a temporary
    /// file and a rename stays, so a reader never meets a half-written file.
    /// </param>
    public SystemPreferenceFiles(bool durable = true)
    {
        this.durable = durable;
    }

    /// <summary>True for a file, a folder, or a link, even one to something that is not there: a name it holds is taken.</summary>
    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || LinkTarget(path) is not null;

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>
    /// The file's bytes. A link to a file that is not there is not a missing file but one out of reach (a
    /// moved or unmounted save the player linked in): it throws an <see cref="IOException"/>, not a
    /// <see cref="FileNotFoundException"/>, so the store leaves the link in place instead of saving over it.
    /// </summary>
    public byte[] ReadAllBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException
            && LinkTarget(path) is { } target)
        {
            throw new IOException($"it is a link to {target}, which is not there", exception);
        }
    }

    /// <summary>What the link at the path names; null when no link stands there (or none can be seen, as in a folder that cannot be entered).</summary>
    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void WriteFlushed(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: durable);
    }

    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public void Delete(string path) => File.Delete(path);
}
