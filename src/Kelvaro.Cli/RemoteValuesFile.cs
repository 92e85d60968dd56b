using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Kelvaro.Engine;
using Debug = Kelvaro.Engine.Debug;

namespace Kelvaro.Cli;

/// <summary>
/// The host's remote-settings service (<c>--remote FILE</c>): the values of a JSON object of keys, each a whole
/// number, true or false, or a text, as a remote-settings service would fetch them.
/// <para>
/// It behaves as a service whose one fetch completes after the game has started: until then every read gives
/// the caller's default, as on a first run with nothing fetched yet; just after the scene named by the setting
/// <see cref="UPDATE_SCENE_SETTING"/> (by default the main menu) has started, the values arrive and the service
/// raises its "updated" notice, once per host. A listener added after that hears no update. A read of a key the
/// file does not hold, or holds as another kind of value, gives the caller's default.
/// </para>
/// <code>
/// { "undeadThemeOnMainMenu": true, "endessNightsAdFrequency": 3, "amazonLink": "https://shop.example/" }
/// </code>
/// </summary>
internal sealed class RemoteValuesFile : IRemoteSettings
{
    /// <summary>The setting naming the scene just after whose start the values arrive.</summary>
    public const string UPDATE_SCENE_SETTING = "remote.update-scene";

    /// <summary>The scene after whose start the values arrive when the setting names none.</summary>
    public const string DEFAULT_UPDATE_SCENE = "MainMenu";

    /// <summary>The largest file read: remote values are a handful of short keys, and a device or a stray big file ends in a line, not a hang.</summary>
    public const int MAX_FILE_BYTES = 64 * 1024;

    private readonly IReadOnlyDictionary<string, object> values;
    private readonly string updateScene;
    private bool fetchDue;
    private bool fetched;

    private RemoteValuesFile(IReadOnlyDictionary<string, object> values, string updateScene)
    {
        this.values = values;
        this.updateScene = updateScene;
    }

    public event Action? Updated;

    /// <summary>
    /// Reads the values of a --remote file before the first frame; null, with one line on
    /// <paramref name="error"/>, for a file that cannot be read or is not a JSON object of such values.
    /// </summary>
    public static IReadOnlyDictionary<string, object>? Read(string path, TextWriter error)
    {
        if (path.Trim().Length == 0)
        {
            error.WriteLine($"kelvaro: --remote must name a file, not '{path}'");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = ReadAtMost(path, MAX_FILE_BYTES + 1);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error.WriteLine($"kelvaro: --remote '{path}' cannot be read: {exception.Message}");
            return null;
        }
        if (bytes.Length > MAX_FILE_BYTES)
        {
            error.WriteLine($"kelvaro: --remote '{path}' is larger than {MAX_FILE_BYTES} bytes");
            return null;
        }
        var problem = $"kelvaro: --remote '{path}' is not a JSON object of remote values: ";
        try
        {
            // A byte-order mark is read past, as an editor may write one.
            using var document = JsonDocument.Parse(JsonText.PastByteOrderMark(bytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error.WriteLine(problem + $"its root is {Kind(document.RootElement.ValueKind)}");
                return null;
            }
            var read = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!JsonText.TryGetName(entry, out var key))
                {
                    error.WriteLine(problem + $"the key {JsonText.Shown(entry)} is not UTF-8 text");
                    return null;
                }
                object? value = entry.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.String when JsonText.TryGetString(entry.Value, out var words) => words,
                    JsonValueKind.Number when entry.Value.TryGetInt32(out var number) => number,
                    _ => null,
                };
                if (value is null)
                {
                    error.WriteLine(problem + entry.Value.ValueKind switch
                    {
                        JsonValueKind.Number => $"\"{key}\" is not a whole number within {int.MinValue} to {int.MaxValue}",
                        JsonValueKind.String => $"\"{key}\" is a text that is not UTF-8",
                        _ => $"\"{key}\" is {Kind(entry.Value.ValueKind)}, not a whole number, true, false or a text",
                    });
                    return null;
                }
                if (!read.TryAdd(key, value))
                {
                    error.WriteLine(problem + $"\"{key}\" is given twice");
                    return null;
                }
            }
            return read;
        }
        catch (JsonException exception)
        {
            error.WriteLine(problem + JsonText.Reason(exception));
            return null;
        }
    }

    /// <summary>
    /// Puts a service with these values in place on the running host (the remote service the game reads), its
    /// fetch due once the update scene has started.
    /// </summary>
    public static void Install(IReadOnlyDictionary<string, object> values)
    {
        var service = new RemoteValuesFile(values, Settings.Get(UPDATE_SCENE_SETTING) ?? DEFAULT_UPDATE_SCENE);
        RemoteSettings.Service = service;
        SceneManager.sceneLoaded += service.OnSceneLoaded;
    }

    public int GetInt(string key, int defaultValue) => fetched && values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public bool GetBool(string key, bool defaultValue) => fetched && values.TryGetValue(key, out var value) && value is bool flag ? flag : defaultValue;

    public string GetString(string key, string defaultValue) => fetched && values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    /// <summary>
    /// When the update scene has loaded, an object of its own starts after the scene's objects (starts follow
    /// creation order) and completes the fetch, so the values arrive just after the scene has started.
    /// </summary>
    // The engine makes the component through its type; the trimmed native host keeps its constructor for that.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors, typeof(FetchCompletion))]
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (fetchDue || scene.name != updateScene)
        {
            return;
        }
        fetchDue = true;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        new GameObject("RemoteSettingsFetch").AddComponent<FetchCompletion>().service = this;
    }

    /// <summary>The values arrive: from now on reads give them, and the one "updated" notice goes out.</summary>
    private void CompleteFetch()
    {
        fetched = true;
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        Debug.Log("Remote settings updated: " + (keys.Count == 0 ? "no values" : string.Join(", ", keys)));
        Updated?.Invoke();
    }

    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[limit];
        var length = 0;
        int count;
        while (length < limit && (count = stream.Read(buffer, length, limit - length)) > 0)
        {
            length += count;
        }
        return buffer.AsSpan(0, length).ToArray();
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        _ => "true or false",
    };

    /// <summary>Completes the fetch as it starts, then goes.</summary>
    private sealed class FetchCompletion : Behaviour
    {
        public RemoteValuesFile? service;

        protected override void Start()
        {
            Destroy(gameObject);
            service?.CompleteFetch();
        }
    }
}
