using System.CommandLine;
using Kelvaro.Engine;
using Kelvaro.Fakes;

namespace Kelvaro.Cli;

/// <summary>The options every command shares: the seed, where content and preferences live, the game's clock, the remote values, the developer, editor and fake-SDK switches.</summary>
internal sealed class HostOptions
{
    public Option<string> Seed { get; } = new("--seed") { Description = "Seed of the simulation's random source", DefaultValueFactory = _ => "1", Recursive = true };

    public Option<string?> Content { get; } = new("--content") { Description = "The content folder (default: the one beside the program)", Recursive = true };

    public Option<string?> Data { get; } = new("--data") { Description = "Where preferences live (default: a battle uses a throw-away folder, removed when it ends; the other commands the user's data folder)", Recursive = true };

    /// <summary>Where the game's clock starts; without it the game reads the system clock (a battle without --data its fixed start).</summary>
    public Option<string?> ClockStart { get; } = new("--clock") { HelpName = "TIME", Description = "Start the game's clock at TIME, a date and time with its offset (ISO 8601, e.g. 2027-07-06T09:00:00Z or 2027-07-06T11:00:00+02:00); it runs on from there, and the game's local time is TIME's offset, so a day is the same day on every machine (default: the system clock; a battle without --data a fixed start)", Recursive = true };

    /// <summary>The remote-settings values the host's service reports as fetched; without it the game has no remote-settings service.</summary>
    public Option<string?> Remote { get; } = new("--remote") { Description = "A JSON object of remote-settings values by key, e.g. {\"undeadThemeOnMainMenu\": true}, which arrive as a fetch does, just after the main menu has started (default: no remote-settings service; the game keeps its built-in values)", Recursive = true };

    public Option<bool> Developer { get; } = new("--dev") { Description = "Turn on the developer and cheat keys (off by default, never saved)", Recursive = true };

    /// <summary>The game sees an editor platform: its editor-only keys and rules apply. Apart from --dev; neither implies the other.</summary>
    public Option<bool> Editor { get; } = new("--editor") { Description = "Run as in the editor: the game's editor-only keys and rules apply (off by default; apart from --dev)", Recursive = true };

    /// <summary>
    /// The game runs as on an Android phone with a fake publisher SDK behind the bridge (<see cref="ScriptedSdk.ForHost"/>),
    /// so every branch the phone takes runs against it. It sets the platform, as --editor does: the two are refused together.
    /// </summary>
    public Option<bool> FakeSdk { get; } = new("--fake-sdk") { Description = "Run as on an Android phone with a fake publisher SDK: every show opens a group that is over after a second with its video's reward, purchases are bought at once, and every SDK call is logged (off by default: no SDK, as off a phone; not with --editor)", Recursive = true };

    /// <summary>The preference files of the commands' engines, which the --data probe also goes through; tests pass their own.</summary>
    public IPreferenceFiles PreferenceFiles { get; init; } = new SystemPreferenceFiles();

    /// <summary>The content files of the commands' engines and checks; tests pass their own.</summary>
    public IContentFiles ContentFiles { get; init; } = new SystemContentFiles();

    /// <summary>The stop the commands' frame loops read; the host sets the one that listens to Ctrl-C and SIGTERM as a command starts.</summary>
    public BattleStop Stop { get; set; } = new();

    public void AddTo(RootCommand root)
    {
        root.Options.Add(Developer);
        root.Options.Add(Editor);
        root.Options.Add(FakeSdk);
        root.Options.Add(Seed);
        root.Options.Add(Content);
        root.Options.Add(Data);
        root.Options.Add(ClockStart);
        root.Options.Add(Remote);
    }

    /// <summary>
    /// Reads the shared options; a bad value gives a one-line error and null. A --data folder must allow what
    /// the command does with it (<paramref name="use"/>), which a probe shows.
    /// </summary>
    public EngineOptions? Read(ParseResult result, TextWriter error, DataUse use)
    {
        if (!WholeNumber.TryRead(Seed.Name, result.GetValue(Seed) ?? "1", int.MinValue, error, out var seed))
        {
            return null;
        }
        var editor = result.GetValue(Editor);
        var fakeSdk = result.GetValue(FakeSdk);
        if (editor && fakeSdk)
        {
            error.WriteLine("kelvaro: --fake-sdk and --editor both set the platform (an Android phone, the editor): give one of them");
            return null;
        }
        var content = result.GetValue(Content) ?? Path.Combine(AppContext.BaseDirectory, "content");
        if (!ContentFiles.FolderExists(content))
        {
            error.WriteLine($"kelvaro: content folder '{content}' does not exist");
            return null;
        }
        var data = result.GetValue(Data);
        // An empty --data would fall through to the user's own data folder: a typo must not reach the player's preferences.
        if (data is not null && data.Trim().Length == 0)
        {
            error.WriteLine($"kelvaro: --data must name a folder, not '{data}'");
            return null;
        }
        if (data is not null && DataFolderProbe.Problem(data, use, PreferenceFiles) is { } problem)
        {
            error.WriteLine(problem);
            return null;
        }
        IClock? clock = null;
        if (result.GetValue(ClockStart) is { } clockText)
        {
            if (!TryReadTime(clockText, out var start))
            {
                error.WriteLine($"kelvaro: --clock must be a date and time with its offset, as 2027-07-06T09:00:00Z, not '{clockText}'");
                return null;
            }
            clock = new StartedClock(start);
        }
        IReadOnlyDictionary<string, object>? remote = null;
        if (result.GetValue(Remote) is { } remoteFile && (remote = RemoteValuesFile.Read(remoteFile, error)) is null)
        {
            return null;
        }
        var sdk = fakeSdk ? ScriptedSdk.ForHost() : null;
        return new EngineOptions
        {
            ContentRoot = content,
            DataDirectory = data,
            Seed = seed,
            // One clock for every host the command makes, so the game's time runs on across them.
            Clock = clock ?? new SystemClock(),
            DeveloperMode = result.GetValue(Developer),
            Platform = editor ? RuntimePlatform.LinuxEditor : fakeSdk ? RuntimePlatform.Android : RuntimePlatform.LinuxPlayer,
            ComponentAssemblies = new[] { GameAssembly.Assembly },
            PreferenceFiles = PreferenceFiles,
            ContentFiles = ContentFiles,
            // A command checks the content its run reaches before the first frame, then loads it again to run.
            ParsedFiles = new ParsedContentFiles(),
            // Every host a command makes logs the analytics events it is sent, reaches the web where a setting names
            // an address the game sends to, reads the --remote values and, with --fake-sdk, has the run's one fake
            // SDK behind its bridge, as a phone's SDK outlives the game's starts.
            InstallServices = () =>
            {
                KelvaroAnalytics.Service = new AnalyticsLog();
                WebRequests.Handler = HostWebHandler.Make();
                if (remote is not null)
                {
                    RemoteValuesFile.Install(remote);
                }
                if (sdk is not null)
                {
                    SdkManager.Current = sdk;
                }
            },
        };
    }

    /// <summary>Date and time forms of ISO 8601 that carry an offset, "Z" or "+02:00"; a time without one is refused, as it would read otherwise on another machine.</summary>
    private static readonly string[] OffsetTimeForms = ["yyyy-MM-dd'T'HH:mmzzz", "yyyy-MM-dd'T'HH:mm:sszzz", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz"];

    private static readonly string[] UtcTimeForms = ["yyyy-MM-dd'T'HH:mm'Z'", "yyyy-MM-dd'T'HH:mm:ss'Z'", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'"];

    /// <summary>Reads an ISO 8601 date and time with its offset ("2027-07-06T09:00:00Z", "2027-07-06T11:00+02:00").</summary>
    internal static bool TryReadTime(string text, out DateTimeOffset time)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        return DateTimeOffset.TryParseExact(text, OffsetTimeForms, invariant, System.Globalization.DateTimeStyles.None, out time)
            || DateTimeOffset.TryParseExact(text, UtcTimeForms, invariant, System.Globalization.DateTimeStyles.AssumeUniversal, out time);
    }
}
