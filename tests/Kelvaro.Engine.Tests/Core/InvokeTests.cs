/*
 * Exercises the timed calls a Behaviour books by method name: single and repeating ones,
 * cancelling, and the order in which due calls run. A test makes a fresh host, adds a Target to a
 * new object, books calls and then steps the host, as the calls fire on frames. Target logs the
 * method name and Time.time of each call, so a test can compare the sequence through Order and the
 * moments through Calls. Moments are compared within 1/60 s, because a call lands on a frame and
 * not exactly on its due time.
 */
namespace Kelvaro.Engine.Tests;

public class InvokeTests
{
    /// <summary>Notes the game time of every call it gets, by method.</summary>
    private sealed class Target : Behaviour
    {
        public readonly List<(string Method, float Time)> Calls = new();

        /// <summary>
        /// Private, so the tests must name A, B and C by string; nameof works from outside only for
        /// the public methods.
        /// </summary>
        private void A() => Calls.Add((nameof(A), Time.time));

        private void B() => Calls.Add((nameof(B), Time.time));

        private void C() => Calls.Add((nameof(C), Time.time));

        public void CancelSelf()
        {
            Calls.Add((nameof(CancelSelf), Time.time));
            CancelInvoke(nameof(CancelSelf));
        }

        /// <summary>Calls off B and books C in its place.</summary>
        public void Reschedule()
        {
            Calls.Add((nameof(Reschedule), Time.time));
            CancelInvoke(nameof(B));
            Invoke(nameof(C), 0.5f);
        }

        public string Order => string.Join(" ", Calls.Select(call => call.Method));
    }

    /// <summary>
    /// At 1/60 s a frame, five frames give 0.083 s, short of 0.1, and the sixth reaches it. The
    /// 60-frame row shows that a call does not repeat, and a zero delay still waits for a frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5, 0)]
    [InlineData(0.1f, 6, 1)]
    [InlineData(0.5f, 60, 1)]
    [InlineData(0f, 1, 1)]
    public void A_call_fires_once_on_the_first_frame_at_or_after_its_time(float delay, int frames, int calls)
    {
        var host = TestEngine.Create();
        var target = new GameObject("target").AddComponent<Target>();
        target.Invoke("A", delay);
        Assert.True(target.IsInvoking("A"));
        host.RunFrames(frames);
        Assert.Equal(calls, target.Calls.Count);
        Assert.Equal(calls == 0, target.IsInvoking("A"));
    }

    [Fact]
    public void A_repeating_call_keeps_its_rate_and_cancelling_ends_only_that_method()
    {
        var host = TestEngine.Create();
        var target = new GameObject("target").AddComponent<Target>();
        target.InvokeRepeating("A", 0.1f, 0.2f);
        target.InvokeRepeating("B", 0.1f, 0.2f);
        host.RunSeconds(1f);
        Assert.Equal(new[] { 0.1f, 0.3f, 0.5f, 0.7f, 0.9f }, target.Calls.Where(c => c.Method == "A").Select(c => c.Time), new NearComparer(1f / 60f));
        target.CancelInvoke("A");
        Assert.False(target.IsInvoking("A"));
        Assert.True(target.IsInvoking("B"));
        Assert.True(target.IsInvoking());
        // Drops the first second's calls, so Order shows just B's at about 1.1, 1.3, 1.5, 1.7 and
        // 1.9.
        target.Calls.Clear();
        host.RunSeconds(1f);
        Assert.Equal("B B B B B", target.Order);
        target.CancelInvoke();
        Assert.False(target.IsInvoking());
    }

    [Fact]
    public void Calls_fire_on_disabled_behaviours_and_inactive_objects_and_die_with_the_behaviour()
    {
        var host = TestEngine.Create();
        var target = new GameObject("target").AddComponent<Target>();
        target.InvokeRepeating("A", 0.1f, 0.1f);
        target.enabled = false;
        host.RunSeconds(0.25f);
        target.gameObject.SetActive(false);
        host.RunSeconds(0.25f);
        // Two calls come while disabled (0.1, 0.2) and three while inactive (0.3, 0.4, 0.5), the
        // last due right at the end of the run.
        Assert.Equal("A A A A A", target.Order);

        EngineObject.Destroy(target);
        host.RunFrame();
        Assert.False(target.IsInvoking());
        var count = target.Calls.Count;
        host.RunSeconds(0.5f);
        Assert.Equal(count, target.Calls.Count);
    }

    [Fact]
    public void Calls_due_in_one_frame_run_by_time_then_by_scheduling_order()
    {
        var host = TestEngine.Create();
        var target = new GameObject("target").AddComponent<Target>();
        // One 0.1 s frame makes all four due at once: C at 0.01, A at 0.03, then the tie at 0.05,
        // where C precedes B because it was booked first.
        target.Invoke("C", 0.05f);
        target.Invoke("B", 0.05f);
        target.Invoke("A", 0.03f);
        target.Invoke("C", 0.01f);
        host.RunFrame(0.1f);
        Assert.Equal("C A C B", target.Order);
    }

    [Fact]
    public void A_call_may_cancel_itself_and_an_unknown_method_is_reported()
    {
        var host = TestEngine.Create();
        var target = new GameObject("target").AddComponent<Target>();
        target.InvokeRepeating(nameof(Target.CancelSelf), 0f, 0.1f);
        target.Invoke("Missing", 0f);
        host.RunSeconds(1f);
        Assert.Equal("CancelSelf", target.Order);
        Assert.Contains(Debug.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.Contains("Missing"));
    }

    [Fact]
    public void A_call_cancelled_by_one_due_before_it_in_the_same_frame_stays_off_and_its_replacement_waits()
    {
        var host = TestEngine.Create();
        var target = new GameObject("target").AddComponent<Target>();
        // Both are due at 0.1, and Reschedule runs first as it was booked first. It cancels B,
        // already due in that frame, and books C for 0.1 + 0.5 = 0.6.
        target.Invoke(nameof(Target.Reschedule), 0.1f);
        target.Invoke("B", 0.1f);

        host.RunSeconds(1f);

        Assert.Equal("Reschedule C", target.Order);
        Assert.Equal(0.6f, target.Calls[1].Time, 1f / 60f);
    }

    [Fact]
    public void A_call_booked_while_a_later_one_waits_fires_on_its_own_time()
    {
        var host = TestEngine.Create();
        var target = new GameObject("target").AddComponent<Target>();
        target.Invoke("A", 1f);
        host.RunSeconds(0.2f);
        // Booked at 0.2 for 0.3, ahead of A, which has been waiting since the start for 1.0.
        target.Invoke("B", 0.1f);

        host.RunSeconds(1f);

        Assert.Equal("B A", target.Order);
        Assert.Equal(0.3f, target.Calls[0].Time, 1f / 60f);
        Assert.Equal(1f, target.Calls[1].Time, 1f / 60f);
    }

    private sealed class NearComparer : IEqualityComparer<float>
    {
        private readonly float tolerance;

        public NearComparer(float tolerance)
        {
            this.tolerance = tolerance;
        }

        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to ensure it.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
