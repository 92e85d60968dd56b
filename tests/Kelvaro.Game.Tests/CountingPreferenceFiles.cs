namespace Kelvaro.Tests;

/// <summary>The real preference files, counting the flushed writes: one write per flush of the store.</summary>
internal sealed class CountingPreferenceFiles : IPreferenceFiles
{
    private readonly SystemPreferenceFiles disk = new();

    public int Writes { get; private set; }

    public bool Exists(string path) => disk.Exists(path);

    public void CreateDirectory(string path) => disk.CreateDirectory(path);

    public byte[] ReadAllBytes(string path) => disk.ReadAllBytes(path);

    public void WriteFlushed(string path, byte[] bytes)
    {
        Writes++;
        disk.WriteFlushed(path, bytes);
    }

    public void Move(string from, string to, bool overwrite) => disk.Move(from, to, overwrite);

    public void Delete(string path) => disk.Delete(path);
}
