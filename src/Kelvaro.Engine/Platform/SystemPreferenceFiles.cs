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

    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteFlushed(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: durable);
    }

    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public void Delete(string path) => File.Delete(path);
}
