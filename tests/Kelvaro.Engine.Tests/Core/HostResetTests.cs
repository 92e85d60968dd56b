/*
 * Pins down when EngineHost.HostCreated is raised and in what order it runs against the state
 * reset and the InstallServices option. Handlers append to a local list, and the host's hash code
 * in each entry shows which host was current at that moment. The event is static, so each test
 * unsubscribes in a finally block; a handler left behind would also run for hosts made by later
 * tests.
 */
namespace Kelvaro.Engine.Tests;

/// <summary>
/// The hook a new host raises for code built on the engine. That the engine's own statics start clean is
/// shown field by field by <see cref="EngineStaticsTests"/>.
/// </summary>
public class HostResetTests
{
    [Fact]
    public void Each_new_host_raises_host_created_once_it_is_current_and_fresh_calling_handlers_in_subscription_order()
    {
        TestEngine.Create();
        // Dirties the old host: the "1 False" expected below holds only if time scale and
        // preferences are reset before the handlers run.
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
        // One more host after unsubscribing: the count stays at 4, two handlers for each of two
        // hosts.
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
            // This host lacks the options above, so it adds only the final "reset".
            TestEngine.Create();

            Assert.Equal(new[] { "reset", "services on " + first.GetHashCode(), "reset", "services on " + second.GetHashCode(), "reset" }, calls);
        }
        finally
        {
            EngineHost.HostCreated -= reset;
        }
    }
}
