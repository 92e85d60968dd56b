namespace Kelvaro.Engine;

/// <summary>
/// The few file operations the preference store makes, behind an interface so a test can make any of them
/// fail (an unreadable file, a read-only folder, a full disk) where the real file system would not, as
/// when the tests run as root. Failures are thrown as <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/>, as the real file system throws them.
/// </summary>
public interface IPreferenceFiles
{
    /// <summary>True when a file, a folder or a link (even one to nothing) stands at the path.</summary>
    bool Exists(string path);

    /// <summary>Makes the folder and its parents; nothing when it is there.</summary>
    void CreateDirectory(string path);

    /// <summary>
    /// The file's bytes. A file that is not there throws <see cref="FileNotFoundException"/> (or
    /// <see cref="DirectoryNotFoundException"/> when its folder is missing), as the real file system does: the
    /// store tells a first start by it from a file it cannot reach, such as one in a folder that cannot be entered
    /// or a link to a file that is not there (an <see cref="IOException"/>).
    /// </summary>
    byte[] ReadAllBytes(string path);

    /// <summary>Writes the file whole, replacing any file of that name, and flushes it to the disk (a store kept only for
    /// the run may stop at the operating system).</summary>
    void WriteFlushed(string path, byte[] bytes);

    /// <summary>Renames a file; with <paramref name="overwrite"/> it replaces the target in one step.</summary>
    void Move(string from, string to, bool overwrite);

    void Delete(string path);
}
