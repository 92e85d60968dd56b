using System.Globalization;
using System.Runtime.InteropServices;

namespace Kelvaro.Cli;

/// <summary>
/// Asks Linux for transparent huge pages on the collector's heap. A battle's set-up fills some 30 MB of new
/// objects, and each 4 KB page it touches first is a fault into the kernel: about 4,600 of them, a sixth of
/// the set-up's time (measured: 8,800 faults and 62-80 ms of CPU for a battle's set-up without, 4,100 faults
/// and 50-53 ms with). With huge pages the kernel maps 2 MB at a fault. Systems whose transparent huge pages
/// are "always" have them already, "never" refuses them; the usual "madvise" gives them to the ranges a
/// process marks, which is what this does. It marks the large anonymous mappings of the process, the
/// collector's reservations and the young heap it committed ahead for the start (no other mapping of a
/// battle is that large: thread stacks and the runtime's own are a few megabytes). Nothing depends on it: a
/// system without the call, or one that refuses it, runs the same, only slower to start.
/// </summary>
internal static class HugeHeapPages
{
    /// <summary>Mappings below this size are left alone.</summary>
    private const long MinimumSize = 32L * 1024 * 1024;

    private const int AdviseHugePage = 14;

    public static void Ask()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                if (AnonymousRange(line) is var (start, length) && length >= MinimumSize)
                {
                    _ = madvise(start, (nuint)length, AdviseHugePage);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the list or the call the heap keeps its small pages.
        }
    }

    /// <summary>
    /// The start and length of a private mapping with no file behind it, from a line of the maps list:
    /// "7f5f4b000000-7f5f4f334000 rw-p 00000000 00:00 0" (a file's mapping names it after the inode).
    /// </summary>
    internal static (nint Start, long Length)? AnonymousRange(string line)
    {
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length != 5 || fields[4] != "0" || fields[1].Length != 4 || fields[1][3] != 'p')
        {
            return null;
        }
        var dash = fields[0].IndexOf('-');
        if (dash < 0
            || !long.TryParse(fields[0].AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start)
            || !long.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end)
            || end <= start)
        {
            return null;
        }
        return ((nint)start, end - start);
    }

    // By its full name: "libc" alone sends the loader through some thirty paths that hold no such library first.
    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int madvise(nint address, nuint length, int advice);
}
