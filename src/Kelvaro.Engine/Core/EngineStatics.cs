namespace Kelvaro.Engine;

/// <summary>
/// The reset of every static the engine keeps: the clocks, the random source, the input, the platform
/// services, the live cameras and widgets, the scratch space of copies and pointer tests. It runs first
/// as each host is made, so every host starts as the first host of a fresh process does.
/// <para>
/// A reflection test keeps the list complete: a new static joins it, or is <c>const</c> or
/// <c>static readonly</c> of what never changes, or is listed by the test with the reason it stays.
/// Those that stay: caches of what reflection finds on types, registrations the module initializers make
/// once a process, objects nothing writes, the program's log sink, the <see cref="EngineHost.HostCreated"/>
/// hook itself, and counts that only grow, since stamps taken under one host must never match those of
/// a later one (object ids and transform stamps of templates a content store hands on, the preferences'
/// opens, the web requests' host generations).
/// </para>
/// </summary>
internal static class EngineStatics
{
    internal static void Reset(EngineOptions options)
    {
        // The log starts empty, so its lines carry frame numbers of the host that wrote them. Its sink stays:
        // the program that set it still listens.
        Debug.Clear();
        Time.Reset();
        Physics2D.Reset();
        AudioListener.Reset();
        AudioClip.ResetLengthChanges();
        Random.InitState(options.Seed);
        Clock.Current = options.Clock;
        Screen.Reset(options.ScreenWidth, options.ScreenHeight);
        Application.Reset(options.Platform, options.DeveloperMode);
        Input.Reset();
        Settings.Reset(options.Settings);
        ProtectedPlayerPrefs.Reset();
        PlayerPrefs.Open(options.DataDirectory, options.PreferenceFiles, options.RealClock, options.ReadOnlyPreferences);
        SecureInt.ResetKeys();
        Localization.Reset();
        WebRequests.Reset();
        PlatformMessages.Reset();
        Social.Reset();
        // Objects of an earlier host never disable themselves, so the lists of live ones start empty.
        GameObject.ResetTagChanges();
        Camera.ResetLive();
        UiRegistry.Reset();
        GraphicRaycaster.ResetScratch();
        ComponentSnapshots.Reset();
        ObjectCloner.ResetScratch();
    }
}
