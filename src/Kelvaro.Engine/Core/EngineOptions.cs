using System.Reflection;

namespace Kelvaro.Engine;

/// <summary>How an <see cref="EngineHost"/> is set up: where content and preferences live, the seed, the clock.</summary>
public sealed class EngineOptions
{
    /// <summary>The folder that holds templates, scenes and the other stored resources.</summary>
    public string ContentRoot { get; init; } = "content";

    /// <summary>Extra content folders searched after <see cref="ContentRoot"/> (tests add fixtures this way).</summary>
    public IReadOnlyList<string> ExtraContentRoots { get; init; } = Array.Empty<string>();

    /// <summary>The folder for preferences; null means the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the simulation's one random source.</summary>
    public int Seed { get; init; }

    /// <summary>The wall clock; fixed clocks make tests repeatable.</summary>
    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>
    /// The real time, whatever <see cref="Clock"/> shows: it names what the engine keeps on the player's disk,
    /// such as a corrupt preferences file set aside, so a battle on a fixed clock still stamps its files with
    /// the hour they were made. The simulation never reads it.
    /// </summary>
    public IClock RealClock { get; init; } = new SystemClock();

    /// <summary>The file operations of the content store; tests make folders and files unreadable where the real disk would not.</summary>
    public IContentFiles ContentFiles { get; init; } = new SystemContentFiles();

    /// <summary>The file operations of the preference store; tests fake failures the real disk would not give them.</summary>
    public IPreferenceFiles PreferenceFiles { get; init; } = new SystemPreferenceFiles();

    /// <summary>
    /// Opens the preferences only to read them: the data folder is not made, a corrupt prefs.json is not moved
    /// aside and nothing is saved. For tools that look at a player's folder.
    /// </summary>
    public bool ReadOnlyPreferences { get; init; }

    /// <summary>Assemblies whose component classes content may name (the engine's own are always included).</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>
    /// Frame ends a background scene load takes before it is ready to switch (at least 1; fewer count as 1).
    /// With 1 it is ready at the end of the frame it was asked in.
    /// </summary>
    public int SceneLoadFrames { get; init; } = 1;

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    /// <summary>
    /// The host's settings (secrets and service addresses that never live in the repository): by default the
    /// environment, then the settings file outside the repository; tests pass their own.
    /// </summary>
    public ISettingsSource Settings { get; init; } = new MachineSettings();

    /// <summary>Turns on the developer and cheat keys (the host's --dev switch); off by default.</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>The running platform as the game sees it.</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;

    /// <summary>Parsed content files shared with other stores (a host's content check and its run); none: each store parses its own.</summary>
    public ParsedContentFiles? ParsedFiles { get; init; }

    /// <summary>
    /// Runs at the end of making each host with these options, after the <see cref="EngineHost.HostCreated"/>
    /// handlers have reset what code built on the engine keeps: a host program installs its own services here
    /// (a remote-settings service, a log of analytics events), so each host it makes has them and a host made
    /// with other options (a test's) has none. Nothing by default.
    /// </summary>
    public Action? InstallServices { get; init; }
}
