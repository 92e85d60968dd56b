using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>What a command does with its data folder, and so what the folder given with --data must allow.</summary>
internal enum DataUse
{
    /// <summary>Nothing: the folder is not looked at (lint).</summary>
    None,

    /// <summary>Reads it only (progress): a folder that is not there reads as a player with nothing yet.</summary>
    Read,

    /// <summary>Saves into it (battle, menu, scene): it is made when missing, and must be entered and written.</summary>
    Write,
}

/// <summary>
/// The check of a --data folder before the first frame. The mode bits cannot tell what the process may do (root
/// writes where they say no; a folder on a read-only mount says yes), so the probe does it: it makes the folder,
/// writes a small file there, reads it back and removes it. A command that only reads tries a name that is not
/// there, which only a folder that can be entered answers with "no such file". It goes through the preference
/// files the engine will use, so a test can make a folder unwritable where the disk would not.
/// </summary>
internal static class DataFolderProbe
{
    /// <summary>The start of the probe's file name; the rest is a fresh id, so two runs never share one.</summary>
    public const string ProbePrefix = ".kelvaro-probe-";

    /// <summary>Null when the folder can be used as <paramref name="use"/> asks, else the one line that says why not.</summary>
    public static string? Problem(string folder, DataUse use, IPreferenceFiles files)
    {
        if (use == DataUse.None)
        {
            return null;
        }
        var probe = Path.Combine(folder, ProbePrefix + Guid.NewGuid().ToString("N"));
        try
        {
            if (FileInTheWay(folder) is { } file)
            {
                return file == FullPath(folder)
                    ? $"kelvaro: --data '{folder}' is a file, not a folder"
                    : $"kelvaro: --data '{folder}' lies in '{file}', which is a file, not a folder";
            }
            if (use == DataUse.Read)
            {
                if (!files.Exists(folder))
                {
                    return null;
                }
                try
                {
                    files.ReadAllBytes(probe);
                }
                catch (FileNotFoundException)
                {
                }
                return null;
            }
            files.CreateDirectory(folder);
            files.WriteFlushed(probe, Array.Empty<byte>());
            files.ReadAllBytes(probe);
            files.Delete(probe);
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"kelvaro: --data '{folder}' is not a folder the game can {(use == DataUse.Read ? "read" : "write")}: {exception.Message}";
        }
    }

    /// <summary>
    /// What stands at the folder's place or at the nearest of its parents that is there, when that is no folder (a
    /// file, a device): no folder can be made or read there, and the system's own words for it name the probe's
    /// file or say the file "already exists". Null when the nearest is a folder. The kind is the disk's, read
    /// directly: the preference files fake what an operation meets, not what stands on the disk.
    /// </summary>
    private static string? FileInTheWay(string folder)
    {
        for (var path = FullPath(folder); path is not null; path = Path.GetDirectoryName(path))
        {
            if (Directory.Exists(path))
            {
                return null;
            }
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    private static string FullPath(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
}
