using System.Runtime.CompilerServices;

namespace Kelvaro.Testing;

/// <summary>
/// Keeps the tests out of the user's own data folder. As the test assembly loads, the variables that name
/// that folder (<c>KELVARO_DATA_DIR</c>, <c>XDG_DATA_HOME</c>) are pointed at an empty folder of this
/// process's own, which the hosts it runs in-process or starts inherit; a store opened without a folder
/// of its own then lands there, never in a player's save, and <see cref="UserDataSentinelAttribute"/> fails
/// the test that put anything there. Each test process has its own folder, so parts run side by side do not
/// see each other's. Both test projects compile this one file.
/// </summary>
public static class UserDataSentinel
{
    /// <summary>The folder standing in for the user's data folder's parent; empty while no test strays into it.</summary>
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "kelvaro-user-data-" + Guid.NewGuid().ToString("N"));

    // Before any test code runs (its fixtures and class constructors too), not only before the first test method.
#pragma warning disable CA2255 // The test assembly's own set-up, which is what module initialisers are for.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointAway()
    {
        Directory.CreateDirectory(Folder);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Folder);
        Environment.SetEnvironmentVariable("KELVARO_DATA_DIR", Path.Combine(Folder, "kelvaro"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove();
    }

    /// <summary>
    /// What appeared in the folder since the last look, as names under it (empty when nothing did); whatever
    /// there is is removed, so the next test starts from an empty folder again.
    /// </summary>
    public static string[] TakeStrays()
    {
        if (!Directory.Exists(Folder))
        {
            Directory.CreateDirectory(Folder);
            return [];
        }
        var strays = Directory.GetFileSystemEntries(Folder, "*", SearchOption.AllDirectories);
        if (strays.Length == 0)
        {
            return strays;
        }
        Remove();
        Directory.CreateDirectory(Folder);
        return Array.ConvertAll(strays, path => Path.GetRelativePath(Folder, path));
    }

    private static void Remove()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A file still held open is left for the system to clear with the rest of its temporary folder.
        }
    }
}
