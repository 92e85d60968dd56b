/*
 * Checks the order in which a frame runs its phases and what the clocks read in each of them. A
 * test creates a host, puts recording behaviours on objects, runs a set number of frames and
 * compares what the callbacks noted. A fixed step is 0.02 s of scaled time, and a frame lasts 1/60
 * s unless the test passes another length, so the expected counts come from dividing one into the
 * other. Time is static, so each test makes its host before it sets or reads a clock.
 */
using System.Collections;

namespace Kelvaro.Engine.Tests;

public class FrameLoopTests
{
    private sealed class Counter : Behaviour
    {
        public int FixedSteps;
        public int Updates;

        protected internal override void FixedUpdate() => FixedSteps++;

        protected internal override void Update() => Updates++;
    }

    /// <summary>Keeps what the clocks read inside its callbacks.</summary>
    private sealed class ClockReader : Behaviour
    {
        /// <summary>
        /// Filled from inside the step, because the same Time properties read differently once the
        /// frame goes on: deltaTime is 0.02 in a step but the frame's length in Update.
        /// </summary>
        public readonly List<(float Time, float Delta, float FixedTime, bool InStep, float SinceLoad)> Steps = new();
        public readonly List<float> UpdateDeltas = new();
        public readonly List<float> LateDeltas = new();
        public int LateUpdates;
        public int NullTaskSteps;
        public bool ScaledWaitDone;
        public bool RealtimeWaitDone;
        public int Pings;

        protected internal override void FixedUpdate() =>
            Steps.Add((Time.time, Time.deltaTime, Time.fixedTime, Time.inFixedTimeStep, Time.timeSinceLevelLoad));

        protected internal override void Update() => UpdateDeltas.Add(Time.deltaTime);

        /// <summary>
        /// Keeps its deltas apart from those of Update, so that a time scale changed between the
        /// two phases can be seen.
        /// </summary>
        protected internal override void LateUpdate()
        {
            LateUpdates++;
            LateDeltas.Add(Time.deltaTime);
        }

        private void Ping() => Pings++;

        /// <summary>
        /// Counts before it yields, so the first count falls inside StartCoroutine and each later
        /// frame adds one.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                NullTaskSteps++;
                yield return null;
            }
        }

        public IEnumerator Scaled(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            ScaledWaitDone = true;
        }

        public IEnumerator Realtime(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            RealtimeWaitDone = true;
        }
    }

    /// <summary>Sets the time scale from its Update, to show the change reaching later readers in the same frame.</summary>
    private sealed class ScaleSetter : Behaviour
    {
        public float NewScale = 1f;
        public float DeltaBefore;

        protected internal override void Update()
        {
            // Read before the scale changes, to show that the frame began with its full delta.
            DeltaBefore = Time.deltaTime;
            Time.timeScale = NewScale;
        }
    }

    [Fact]
    public void Three_frames_of_a_sixtieth_run_two_fixed_steps()
    {
        TestEngine.Create();
        var counter = new GameObject("counter").AddComponent<Counter>();
        EngineHost.Current.RunFrames(3);
        // Three frames make 0.05 s, which holds two whole steps of 0.02 s and leaves 0.01 s over.
        Assert.Equal(2, counter.FixedSteps);
        Assert.Equal(3, counter.Updates);
    }

    /// <summary>
    /// The step count is frames × delta × scale / 0.02, rounded down: 6 frames at half scale are
    /// 0.05 s and give 2. One frame of 0.1 s has to catch up with 5 steps at once. The rows for 50,
    /// 100 and 500 end exactly on a step, so a rounding error that builds up over the frames would
    /// lose the last one.
    /// </summary>
    [Theory]
    [InlineData(60, 1f / 60f, 1f, 50)]
    [InlineData(60, 1f / 60f, 2f, 100)]
    [InlineData(6, 1f / 60f, 0.5f, 2)]
    [InlineData(60, 1f / 60f, 0f, 0)]
    [InlineData(1, 0.1f, 1f, 5)]
    [InlineData(600, 1f / 60f, 1f, 500)]
    public void Fixed_steps_follow_scaled_time(int frames, float delta, float scale, int steps)
    {
        var host = TestEngine.Create();
        var counter = new GameObject("counter").AddComponent<Counter>();
        Time.timeScale = scale;
        host.RunFrames(frames, delta);
        Assert.Equal(steps, counter.FixedSteps);
        // Updates follow the number of frames alone, even at scale 0, where no step runs.
        Assert.Equal(frames, counter.Updates);
    }

    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        var host = TestEngine.Create();
        CallTrace.Clear();
        var made = false;
        var a = LifecycleRecorder.Make("a");
        a.RecordFixedUpdate = true;
        a.Hook = callback =>
        {
            if (callback == "FixedUpdate" && !made)
            {
                // Made inside a step: it starts before this frame's updates, not inside the step.
                made = true;
                LifecycleRecorder.Make("b");
            }
            if (callback == "LateUpdate" && Time.frameCount == 2)
            {
                // Asked for during a.LateUpdate, yet the trace below still has b.LateUpdate before
                // a.OnDisable: the object goes only after the phase has finished for all.
                EngineObject.Destroy(a.gameObject);
            }
        };
        // 0.03 s lies between the first frame's end at 0.0167 s and the second's at 0.0333 s, so
        // Ping belongs to the second frame.
        a.Invoke("Ping", 0.03f);
        a.StartCoroutine(a.Steps(3));
        // StartCoroutine runs the task up to its first yield at once, so step1 comes before any
        // frame and before a.Start.
        Assert.Equal("a.Awake a.OnEnable a.step1", CallTrace.Take());

        host.RunFrame();
        // No FixedUpdate yet, as 1/60 s is shorter than one step.
        Assert.Equal("a.Start a.Update a.step2 a.LateUpdate", CallTrace.Take());

        host.RunFrame();
        // The whole order in one line: steps, the start of new objects, all updates, due Invoke
        // calls, resumed tasks, late updates, then destruction.
        Assert.Equal(
            "a.FixedUpdate b.Awake b.OnEnable b.Start a.Update b.Update a.Ping a.step3 " +
            "a.LateUpdate b.LateUpdate a.OnDisable a.OnDestroy",
            CallTrace.Take());
    }

    [Fact]
    public void Inside_a_step_the_clocks_read_the_fixed_time_and_the_step()
    {
        var host = TestEngine.Create();
        var reader = new GameObject("reader").AddComponent<ClockReader>();
        host.RunFrames(3);
        Assert.Equal(2, reader.Steps.Count);
        for (var i = 0; i < reader.Steps.Count; i++)
        {
            var step = reader.Steps[i];
            // The steps read 0.02 and 0.04, their own places on the fixed clock, although the
            // frames that run them end at 0.0333 and 0.05.
            Assert.Equal(0.02f * (i + 1), step.Time, 5);
            Assert.Equal(step.Time, step.FixedTime);
            Assert.Equal(0.02f, step.Delta);
            Assert.True(step.InStep);
        }
        // Once the steps are over, the clocks must read the frame's time again, 0.05 s after three
        // frames.
        Assert.False(Time.inFixedTimeStep);
        Assert.Equal(3f / 60f, Time.time, 5);
        Assert.Equal(1f / 60f, reader.UpdateDeltas[^1], 6);
    }

    [Fact]
    public void At_time_scale_zero_scaled_time_stands_still_and_frames_go_on()
    {
        var host = TestEngine.Create();
        var reader = new GameObject("reader").AddComponent<ClockReader>();
        // One frame at normal scale first, so that the clock stops at a value other than zero and
        // the reader has already started.
        host.RunFrame();
        reader.Invoke("Ping", 0.1f);
        reader.StartCoroutine(reader.EveryFrame());
        reader.StartCoroutine(reader.Scaled(0.1f));
        reader.StartCoroutine(reader.Realtime(0.1f));
        var stoppedAt = Time.time;
        var stepsBefore = reader.Steps.Count;

        Time.timeScale = 0f;
        host.RunFrames(60);
        Assert.Equal(stepsBefore, reader.Steps.Count);
        Assert.Equal(stoppedAt, Time.time);
        // The first delta belongs to the frame before the stop and is 1/60, so it is left out.
        Assert.All(reader.UpdateDeltas.Skip(1), delta => Assert.Equal(0f, delta));
        Assert.Equal(61, reader.LateUpdates);
        // One count inside StartCoroutine and one for each of the 60 stopped frames; a null yield
        // waits for frames, not for time.
        Assert.Equal(61, reader.NullTaskSteps);
        Assert.True(reader.RealtimeWaitDone);
        Assert.False(reader.ScaledWaitDone);
        Assert.Equal(0, reader.Pings);
        Assert.Equal(1f + 1f / 60f, Time.unscaledTime, 4);

        Time.timeScale = 1f;
        // Seven frames are about 0.117 s, just past the 0.1 s that both waits still need in full,
        // since none of it passed while time stood still. Six would end right on the limit and
        // hang on rounding.
        host.RunFrames(7);
        Assert.True(reader.ScaledWaitDone);
        Assert.Equal(1, reader.Pings);
        Assert.True(reader.Steps.Count > stepsBefore);
    }

    [Fact]
    public void Dropping_the_scale_to_zero_mid_frame_zeroes_the_delta_for_the_rest_of_the_frame()
    {
        var host = TestEngine.Create();
        // Added before the reader, so its Update runs first and the reader meets the new scale
        // within the same frame.
        var setter = new GameObject("setter").AddComponent<ScaleSetter>();
        var reader = new GameObject("reader").AddComponent<ClockReader>();
        host.RunFrame();
        Assert.Equal(1f / 60f, reader.UpdateDeltas[0], 6);

        setter.NewScale = 0f;
        host.RunFrame();
        Assert.Equal(1f / 60f, setter.DeltaBefore, 6);
        Assert.Equal(0f, reader.UpdateDeltas[1]);
        Assert.Equal(0f, reader.LateDeltas[1]);
    }

    [Fact]
    public void A_raised_scale_applies_from_the_next_frame()
    {
        var host = TestEngine.Create();
        var setter = new GameObject("setter").AddComponent<ScaleSetter>();
        var reader = new GameObject("reader").AddComponent<ClockReader>();
        setter.NewScale = 2f;
        host.RunFrame();
        // The setter has already raised the scale in this frame, but the delta stays at 1/60;
        // unlike a drop to zero, a rise must not reach a frame under way.
        Assert.Equal(1f / 60f, reader.UpdateDeltas[0], 6);
        host.RunFrame();
        Assert.Equal(2f / 60f, reader.UpdateDeltas[1], 6);
    }

    [Fact]
    public void Game_time_runs_on_across_a_level_load_and_level_time_restarts()
    {
        var host = TestEngine.Create();
        var reader = new GameObject("reader").AddComponent<ClockReader>();
        host.RunFrames(30);
        // Stands in for a level load at 0.5 s: timeSinceLevelLoad counts from this mark, while
        // time and frameCount run on.
        Time.LevelLoadTime = Time.TimeExact;
        host.RunFrames(30);
        Assert.Equal(1f, Time.time, 4);
        Assert.Equal(0.5f, Time.timeSinceLevelLoad, 4);
        Assert.Equal(60, Time.frameCount);
        var lastStep = reader.Steps[^1];
        // Inside a step the level time must be taken from the fixed clock as well, so it trails
        // that step's own time by the same 0.5 s.
        Assert.Equal(lastStep.Time - 0.5f, lastStep.SinceLoad, 4);
    }
}
