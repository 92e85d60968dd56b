namespace Kelvaro.Engine.Tests;

/// <summary>A new host starts every static service from its defaults, so no test reads what an earlier one left.</summary>
public class HostResetTests
{
    public static TheoryData<string, Action, Func<bool>> Services => new()
    {
        { "time scale", () => Time.timeScale = 0f, () => Time.timeScale == 1f && Time.frameCount == 0 },
        { "gravity", () => Physics2D.gravity = Vector2.zero, () => Physics2D.gravity == Physics2D.DefaultGravity },
        { "listener", () => { AudioListener.volume = 0.2f; AudioListener.pause = true; }, () => AudioListener.volume == 1f && !AudioListener.pause },
        { "held key", () => InputFeed.PressKey(KeyCode.Escape), () => { EngineHost.Current.RunFrame(); return !Input.GetKey(KeyCode.Escape); } },
        { "terms", () => Localization.Use(new LocalizationTable(new[] { "English" })), () => Localization.Table is null },
        { "application", () => { Application.version = "9"; Application.OpenURL("x"); }, () => Application.version == "1.0" && Application.OpenedUrls.Count == 0 },
        { "web handler", () => WebRequests.Handler = new StubHandler(), () => WebRequests.Handler is OfflineWebHandler },
        { "preferences", () => PlayerPrefs.SetInt("left", 1), () => !PlayerPrefs.HasKey("left") },
        // Not cleared by the test helper: the host itself starts a fresh log.
        { "log", () => Debug.Log("left over"), () => !Debug.Contains("left over") },
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void A_new_host_starts_clean(string service, Action dirty, Func<bool> isClean)
    {
        TestEngine.Create();
        EngineHost.Current.RunFrame();
        dirty();
        new EngineHost(new EngineOptions { ContentRoot = TestEngine.FixtureContent, DataDirectory = TestEngine.NewDataDirectory() });
        Assert.True(isClean(), service);
    }

    [Fact]
    public void Each_new_host_raises_host_created_once_it_is_current_and_fresh_calling_handlers_in_subscription_order()
    {
        TestEngine.Create();
        Time.timeScale = 0f;
        PlayerPrefs.SetInt("left", 1);
        var calls = new List<string>();
        Action first = () => calls.Add("first " + EngineHost.Current.GetHashCode() + " " + Time.timeScale + " " + PlayerPrefs.HasKey("left"));
        Action second = () => calls.Add("second " + EngineHost.Current.GetHashCode());
        EngineHost.HostCreated += first;
        EngineHost.HostCreated += second;
        try
        {
            var host = TestEngine.Create();
            var next = TestEngine.Create();
            Assert.Equal(new[]
            {
                "first " + host.GetHashCode() + " 1 False", "second " + host.GetHashCode(),
                "first " + next.GetHashCode() + " 1 False", "second " + next.GetHashCode(),
            }, calls);
        }
        finally
        {
            EngineHost.HostCreated -= first;
            EngineHost.HostCreated -= second;
        }
        TestEngine.Create();
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void A_host_installs_its_options_services_after_the_host_created_handlers_and_a_host_made_without_them_has_none()
    {
        var calls = new List<string>();
        Action reset = () => calls.Add("reset");
        EngineHost.HostCreated += reset;
        try
        {
            var options = new EngineOptions
            {
                ContentRoot = TestEngine.FixtureContent,
                DataDirectory = TestEngine.NewDataDirectory(),
                InstallServices = () => calls.Add("services on " + EngineHost.Current.GetHashCode()),
            };
            var first = new EngineHost(options);
            var second = new EngineHost(options);
            TestEngine.Create();

            Assert.Equal(new[] { "reset", "services on " + first.GetHashCode(), "reset", "services on " + second.GetHashCode(), "reset" }, calls);
        }
        finally
        {
            EngineHost.HostCreated -= reset;
        }
    }

    private sealed class StubHandler : IWebHandler
    {
        public WebRequestOperation Post(string url, string jsonBody, IReadOnlyDictionary<string, string>? headers) =>
            throw new InvalidOperationException("not used");

        public WebRequestOperation Get(string url, int maxBytes) => throw new InvalidOperationException("not used");
    }
}
