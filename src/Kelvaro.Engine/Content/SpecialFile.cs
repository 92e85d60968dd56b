using System.Runtime.InteropServices;

namespace Kelvaro.Engine;

/// <summary>
/// What stands at a path, asked of the file system without opening it: opening a named pipe waits for a
/// writer, for good if none comes, and opening a device may do what the device does. On Linux the kind
/// comes from <c>statx</c>, whose record is laid out the same on every processor; elsewhere (no such
/// call) nothing is known and the file is opened as any other.
/// </summary>
internal static class SpecialFile
{
    private const int CurrentFolder = -100;
    private const uint TypeWanted = 0x1;
    private const int RecordSize = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;

    /// <summary>
    /// Null for a regular file (a link to one included), or for a path the call cannot tell about (none
    /// there, no call on this system: opening it says what is wrong); else what it is, as "a named pipe".
    /// </summary>
    public static string? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var record = new byte[RecordSize];
        try
        {
            if (statx(CurrentFolder, path, 0, TypeWanted, record) != 0)
            {
                return null;
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without the call (older than glibc 2.28, or another one).
            return null;
        }
        return (BitConverter.ToUInt16(record, ModeOffset) & TypeMask) switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a file",
        };
    }

    // By its full name, as the host's other call into the C library: "libc" alone sends the loader through
    // some thirty paths that hold no such library first.
    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);
}
