using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Typed key-value preferences kept in <c>prefs.json</c> in the data folder.
/// <para>
/// Every Set, Delete and DeleteAll changes memory only; nothing reaches the disk until <see cref="Save"/>.
/// The game's stores call Save after each change they want kept, so one explicit write per change is
/// the whole cost, and a test can see exactly when the file changes.
/// </para>
/// <para>
/// One player action is one durable write. An action that changes several records (a reward and the mark
/// that it was paid, say) runs inside <see cref="HoldSaves"/>: the code that changes each record saves as it
/// always does, each Save only notes that the file is due, and the end of the outermost hold writes everything
/// once. A crash before that write finds every record as it was before the action, a crash after it finds
/// every record as the action left it; none is ever half of each.
/// <code>
/// using (PlayerPrefs.HoldSaves())
/// {
///     PlayerPrefs.SetInt("gems", gems + 50);
///     PlayerPrefs.Save();              // noted, not written
///     PlayerPrefs.SetInt("claimedDay", today);
///     PlayerPrefs.Save();              // noted
/// }                                    // one write holds both
/// </code>
/// </para>
/// <para>
/// A value keeps the type it was set with: reading a key with another getter than its setter's
/// yields the getter's default, as a missing key does (<c>SetInt("a", 1)</c> then <c>GetString("a")</c> is "").
/// </para>
/// <para>
/// Save never leaves a half-written file: it writes <c>prefs.json.tmp</c> beside it, flushes it to the disk,
/// then renames it over <c>prefs.json</c>. A crash before the rename leaves the old file whole; a crash after
/// leaves the new one. A failed save removes its temporary file and leaves prefs.json as it was.
/// </para>
/// <para>
/// Nothing of the player's is lost to a bad file. One that cannot be parsed is moved aside to
/// <c>prefs.json.corrupt-&lt;unix seconds&gt;</c>, named by the real time (the host's clock, not the game's),
/// with a warning, and the store starts empty. One that parses but holds entries that cannot be read (a
/// wrong type, a bad value, a key or a text that is not UTF-8) keeps every other entry: the bad ones are
/// dropped with one warning, and a copy of the file as it was is kept under the same kind of name first. One
/// that exists but cannot be read (permissions, an I/O error, a link to a file that is not there), or stands
/// in a data folder that cannot be entered, is left where it is: the run goes on with defaults in memory and
/// no save writes over it. A UTF-8 byte-order mark is read past.
/// </para>
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The file's name inside <see cref="DataDirectory"/>.</summary>
    public const string FileName = "prefs.json";

    private const string TempSuffix = ".tmp";

    private static readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);

    private static IPreferenceFiles files = new SystemPreferenceFiles();

    private static IClock realClock = new SystemClock();

    /// <summary>
    /// Set when prefs.json could be neither read nor moved aside: the file may hold the player's settings,
    /// so this run keeps its changes in memory and saves nothing over it.
    /// </summary>
    private static bool fileKeptAsItStands;

    private static bool skippedSaveLogged;

    /// <summary>Opened only to read: nothing is made, moved or written in the data folder.</summary>
    private static bool readOnly;

    /// <summary>Holds open (<see cref="HoldSaves"/>); while above 0, <see cref="Save"/> only notes that a write is due.</summary>
    private static int holds;

    /// <summary>A Save came while a hold was open: the outermost hold's end writes.</summary>
    private static bool saveDue;

    /// <summary>Counts the opens of the store, so a hold taken before a new host opened it cannot release one taken after.</summary>
    private static int openCount;

    /// <summary>The folder the preferences live in; null before a host has opened them.</summary>
    public static string? DataDirectory { get; private set; }

    /// <summary>The full path of <c>prefs.json</c>; null before a host has opened the preferences.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>True when the host opened the preferences only to read them (<see cref="EngineOptions.ReadOnlyPreferences"/>).</summary>
    public static bool IsReadOnly => readOnly;

    /// <summary>True while a <see cref="HoldSaves"/> is open: saves are noted and written when the outermost hold ends.</summary>
    public static bool IsHoldingSaves => holds > 0;

    private enum PrefType
    {
        Int,
        Float,
        String,
    }

    private readonly record struct PrefValue(PrefType Type, int Int, float Float, string? Text);

    public static string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value.Type == PrefType.String ? value.Text! : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value.Type == PrefType.Int ? value.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var value) && value.Type == PrefType.Float ? value.Float : defaultValue;

    /// <summary>The key's whole number; false when the key is absent or holds a value of another type.</summary>
    public static bool TryGetInt(string key, out int value)
    {
        var found = values.TryGetValue(key, out var stored) && stored.Type == PrefType.Int;
        value = found ? stored.Int : 0;
        return found;
    }

    /// <summary>The key's decimal number; false when the key is absent or holds a value of another type.</summary>
    public static bool TryGetFloat(string key, out float value)
    {
        var found = values.TryGetValue(key, out var stored) && stored.Type == PrefType.Float;
        value = found ? stored.Float : 0f;
        return found;
    }

    /// <summary>The key's text; false when the key is absent or holds a value of another type.</summary>
    public static bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        var found = values.TryGetValue(key, out var stored) && stored.Type == PrefType.String;
        value = found ? stored.Text : null;
        return found;
    }

    /// <summary>Sets a text value in memory (null is kept as ""); <see cref="Save"/> writes it.</summary>
    public static void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = new PrefValue(PrefType.String, 0, 0f, value ?? "");
    }

    /// <summary>Sets a whole-number value in memory; <see cref="Save"/> writes it.</summary>
    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = new PrefValue(PrefType.Int, value, 0f, null);
    }

    /// <summary>Sets a decimal value in memory; <see cref="Save"/> writes it.</summary>
    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = new PrefValue(PrefType.Float, 0, value, null);
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public static bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Removes the key in memory; <see cref="Save"/> makes it permanent.</summary>
    public static void DeleteKey(string key) => values.Remove(key);

    /// <summary>Removes every key in memory; <see cref="Save"/> makes it permanent.</summary>
    public static void DeleteAll() => values.Clear();

    /// <summary>
    /// Writes every key to prefs.json, sorted by key, through a flushed temporary file renamed over the old
    /// one. A failure to write is a warning and leaves the old file as it was; the values stay in memory.
    /// Nothing is written over a file that could not be read when the store opened, nor over one that already
    /// holds exactly what would be written (one deleted, rewritten behind the store or left by a failed save is
    /// written again). Inside a <see cref="HoldSaves"/> it writes nothing yet: the outermost hold's end does.
    /// </summary>
    public static void Save()
    {
        if (readOnly)
        {
            return;
        }
        if (holds > 0)
        {
            saveDue = true;
            return;
        }
        if (DataDirectory is null || FilePath is null)
        {
            Debug.LogWarning("PlayerPrefs: not saved, no data folder is open");
            return;
        }
        if (fileKeptAsItStands)
        {
            // Once per run: the game saves after every change it keeps, and one line says it all.
            if (!skippedSaveLogged)
            {
                skippedSaveLogged = true;
                Debug.LogWarning($"PlayerPrefs: not saved over {FilePath}, which could not be read; this run's preferences stay in memory");
            }
            return;
        }
        var bytes = WriteValues();
        if (FileHolds(FilePath, bytes))
        {
            return;
        }
        var tempPath = FilePath + TempSuffix;
        try
        {
            files.CreateDirectory(DataDirectory);
            files.WriteFlushed(tempPath, bytes);
            files.Move(tempPath, FilePath, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"PlayerPrefs: could not save {FilePath} ({exception.Message}); the file is left as it was");
            TryDelete(tempPath);
        }
    }

    /// <summary>
    /// Opens a hold over the saves of one player action: until the returned hold is disposed, every
    /// <see cref="Save"/> (the stores' own among them) changes nothing on disk and only notes that a write is
    /// due; the end of the outermost hold then writes once, if anything was saved inside. Holds nest, so an
    /// operation that holds its own saves can run inside a larger action and adds no write of its own.
    /// An exception that leaves the hold still writes at its end: memory holds what the game now runs on, and
    /// the next save would write it anyway. A new host's <see cref="Open"/> drops the holds of the run before.
    /// </summary>
    public static SaveHold HoldSaves()
    {
        holds++;
        return new SaveHold(openCount);
    }

    /// <summary>An open hold over the saves of one action (<see cref="HoldSaves"/>); its end writes what was saved inside.</summary>
    public readonly struct SaveHold : IDisposable
    {
        private readonly int opened;

        internal SaveHold(int opened) => this.opened = opened;

        /// <summary>Ends the hold; the end of the outermost one writes the file when a save came inside.</summary>
        public void Dispose() => Release(opened);
    }

    private static void Release(int opened)
    {
        // A hold of a store opened before the current one has nothing left to release.
        if (opened != openCount || holds == 0)
        {
            return;
        }
        holds--;
        if (holds == 0 && saveDue)
        {
            saveDue = false;
            Save();
        }
    }

    /// <summary>
    /// Opens the preferences of a data folder and loads them at once, dropping whatever was in memory.
    /// The folder is the given one, else <c>KELVARO_DATA_DIR</c>, else <c>$XDG_DATA_HOME/kelvaro</c>,
    /// else <c>~/.local/share/kelvaro</c>; it is made when missing. The files go through
    /// <paramref name="preferenceFiles"/>, and <paramref name="clock"/> gives the real time that names a corrupt file set aside.
    /// </summary>
    /// <remarks>
    /// Opened <paramref name="readOnlyOpen"/>, the folder is not made, a corrupt file stays where it is (the store
    /// starts empty) and <see cref="Save"/> writes nothing: a tool that only looks at a player's folder
    /// changes nothing in it.
    /// </remarks>
    internal static void Open(string? dataDirectory, IPreferenceFiles preferenceFiles, IClock clock, bool readOnlyOpen = false)
    {
        values.Clear();
        openCount++;
        holds = 0;
        saveDue = false;
        files = preferenceFiles;
        realClock = clock;
        fileKeptAsItStands = false;
        skippedSaveLogged = false;
        readOnly = readOnlyOpen;
        DataDirectory = ResolveDataDirectory(
            dataDirectory,
            Environment.GetEnvironmentVariable("KELVARO_DATA_DIR"),
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        FilePath = Path.Combine(DataDirectory, FileName);
        if (readOnly)
        {
            Load(FilePath);
            return;
        }
        try
        {
            files.CreateDirectory(DataDirectory);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"PlayerPrefs: could not make the data folder {DataDirectory} ({exception.Message})");
            return;
        }
        Load(FilePath);
    }

    /// <summary>
    /// Picks the data folder. Empty settings count as unset, and a relative XDG_DATA_HOME is ignored, as the
    /// XDG rules say, so a stray relative value never scatters preferences over working folders.
    /// </summary>
    internal static string ResolveDataDirectory(string? given, string? kelvaroDataDir, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(given))
        {
            return Path.GetFullPath(given);
        }
        if (!string.IsNullOrEmpty(kelvaroDataDir))
        {
            return Path.GetFullPath(kelvaroDataDir);
        }
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, "kelvaro");
        }
        return Path.Combine(home, ".local", "share", "kelvaro");
    }

    private static void Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = files.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            // No file yet: a first start.
            return;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: the file may be whole and only out of reach this once. A folder that
            // cannot be entered hides its file from every look (it seems absent), and only the read tells.
            fileKeptAsItStands = true;
            var where = files.Exists(path) ? path : "the data folder " + DataDirectory;
            Debug.LogWarning($"PlayerPrefs: could not read {where} ({exception.Message}); left in place, running on defaults and saving nothing over it");
            return;
        }
        var fault = Parse(bytes, out var dropped);
        if (fault is not null)
        {
            values.Clear();
            if (readOnly)
            {
                Debug.LogWarning($"PlayerPrefs: {path} is corrupt ({fault}); opened read-only, so it is left in place and read as empty");
                return;
            }
            MoveAside(path, fault);
            return;
        }
        if (dropped is not null)
        {
            DropEntries(path, bytes, dropped);
        }
    }

    /// <summary>
    /// Reads the file's values into memory; returns what is wrong with it when it does not parse at all (nothing
    /// is then kept), or null. Entries that cannot be read are left out and named in <paramref name="dropped"/>.
    /// </summary>
    private static string? Parse(byte[] bytes, out List<string>? dropped)
    {
        dropped = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(JsonText.PastByteOrderMark(bytes));
        }
        catch (JsonException exception)
        {
            return JsonText.Reason(exception);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "the root is not an object";
            }
            // Save writes only entries of the three shapes, so another shape is damage; but damage to one entry
            // says nothing of the others, which keep the player's records.
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!JsonText.TryGetName(entry, out var key))
                {
                    (dropped ??= new List<string>()).Add($"{JsonText.Shown(entry)}: a key that is not UTF-8 text");
                    continue;
                }
                var problem = TryReadEntry(entry.Value, out var value);
                if (problem is not null)
                {
                    (dropped ??= new List<string>()).Add($"\"{key}\": {problem}");
                    continue;
                }
                values[key] = value;
            }
        }
        return null;
    }

    /// <summary>
    /// The entries that could not be read are left out of the store; the file as it was is copied aside first,
    /// since the next save writes it without them. A copy that cannot be made keeps the file as it stands.
    /// </summary>
    private static void DropEntries(string path, byte[] bytes, List<string> dropped)
    {
        var what = $"{dropped.Count} {(dropped.Count == 1 ? "entry" : "entries")} of {path} cannot be read ({string.Join(", ", dropped)})";
        if (readOnly)
        {
            Debug.LogWarning($"PlayerPrefs: {what}; opened read-only, so they are only left out");
            return;
        }
        var aside = FreeAsideName(path);
        try
        {
            files.WriteFlushed(aside, bytes);
            Debug.LogWarning($"PlayerPrefs: {what}; they are left out, every other entry is kept, and the file as it was is copied to {aside}");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            fileKeptAsItStands = true;
            Debug.LogWarning($"PlayerPrefs: {what}, and the file could not be copied aside ({exception.Message}); left in place, saving nothing over it");
        }
    }

    /// <summary>Reads one entry; returns what is wrong with it, or null when it reads.</summary>
    private static string? TryReadEntry(JsonElement entry, out PrefValue value)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type) || !JsonText.TryGetString(type, out var typeName)
            || !entry.TryGetProperty("value", out var stored))
        {
            return "not a typed entry";
        }
        switch (typeName)
        {
            case "int" when stored.ValueKind == JsonValueKind.Number && TryWhole(stored, out var number):
                value = new PrefValue(PrefType.Int, number, 0f, null);
                return null;
            case "int":
                return "no whole number of the int range";
            // Save writes a finite float as a number and a non-finite one by name; a number too large for a float is neither.
            case "float" when stored.ValueKind == JsonValueKind.Number && stored.TryGetSingle(out var real) && float.IsFinite(real):
                value = new PrefValue(PrefType.Float, 0, real, null);
                return null;
            case "float" when JsonText.TryGetString(stored, out var name)
                && float.TryParse(name, NumberStyles.Float, CultureInfo.InvariantCulture, out var special):
                value = new PrefValue(PrefType.Float, 0, special, null);
                return null;
            case "float":
                return "no float";
            case "string" when JsonText.TryGetString(stored, out var text):
                value = new PrefValue(PrefType.String, 0, 0f, text);
                return null;
            case "string" when stored.ValueKind == JsonValueKind.String:
                return "a text that is not UTF-8";
            case "string":
                return "no text";
            default:
                return $"no type \"{typeName}\"";
        }
    }

    /// <summary>A number of the int range with no fraction, however written (6, 6.0 and 6e0 are all 6).</summary>
    private static bool TryWhole(JsonElement stored, out int number) =>
        stored.TryGetInt32(out number) || (stored.TryGetDouble(out var real) && WholeNumberJsonConverter.TryWhole(real, out number));

    private static byte[] WriteValues()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var key in keys)
        {
            var value = values[key];
            writer.WriteStartObject(key);
            switch (value.Type)
            {
                case PrefType.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", value.Int);
                    break;
                case PrefType.Float when float.IsFinite(value.Float):
                    writer.WriteString("type", "float");
                    writer.WriteNumber("value", value.Float);
                    break;
                case PrefType.Float:
                    // JSON has no NaN or infinity: those are kept as their invariant names ("NaN", "Infinity").
                    writer.WriteString("type", "float");
                    writer.WriteString("value", value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", value.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary><c>prefs.json.corrupt-&lt;unix seconds&gt;</c>, with a count after it when that name is taken.</summary>
    private static string FreeAsideName(string path)
    {
        var stamp = realClock.UnixSeconds;
        var aside = $"{path}.corrupt-{stamp}";
        for (var copy = 1; files.Exists(aside); copy++)
        {
            aside = $"{path}.corrupt-{stamp}.{copy}";
        }
        return aside;
    }

    private static void MoveAside(string path, string fault)
    {
        var aside = FreeAsideName(path);
        try
        {
            files.Move(path, aside, overwrite: false);
            Debug.LogWarning($"PlayerPrefs: {path} is corrupt ({fault}); moved aside to {aside}, starting empty");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            fileKeptAsItStands = true;
            Debug.LogWarning($"PlayerPrefs: {path} is corrupt ({fault}) and could not be moved aside ({exception.Message}); left in place, running on defaults and saving nothing over it");
        }
    }

    // True when the file is there and holds exactly these bytes; false when it cannot be read.
    private static bool FileHolds(string path, byte[] bytes)
    {
        try
        {
            return files.Exists(path) && files.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The next save overwrites a leftover temporary file, and loading never reads it.
        }
    }
}
