/*
 * Checks when coroutines start, resume and end, through a Runner behaviour whose iterators write a
 * label and the frame number to the shared CallTrace. Each test takes a new engine and Runner from
 * MakeRunner, drives frames by hand through the host, and checks the trace. MakeRunner leaves the
 * frame count at 1, so a step run by StartCoroutine itself is stamped 1 and the next RunFrame
 * stamps 2. Take empties the trace as it returns it, so a second check in the same test sees only
 * what came after the first.
 */
using System.Collections;

namespace Kelvaro.Engine.Tests;

public class TaskTests
{
    /// <summary>Hosts the tasks under test and starts one from its Update when asked.</summary>
    private sealed class Runner : Behaviour
    {
        public Func<IEnumerator>? StartInUpdate;
        public bool Flag;

        protected internal override void Update()
        {
            if (StartInUpdate is not null)
            {
                StartCoroutine(StartInUpdate());
                // Cleared after the start so that one assignment starts one task; left set, it
                // would start another on every later Update.
                StartInUpdate = null;
            }
        }

        /// <summary>
        /// Needs count + 1 advances to finish: with count 2 the first traces name1, the second
        /// name2, and the third leaves the loop and traces name.end.
        /// </summary>
        public IEnumerator Steps(string name, int count)
        {
            for (var i = 1; i <= count; i++)
            {
                CallTrace.Add($"{name}{i}@{Time.frameCount}");
                yield return null;
            }
            CallTrace.Add($"{name}.end@{Time.frameCount}");
        }

        /// <summary>Like <see cref="Steps"/>, but each wait lasts until the end of the frame.</summary>
        public IEnumerator EndsOfFrames(string name, int count)
        {
            for (var i = 1; i <= count; i++)
            {
                CallTrace.Add($"{name}{i}@{Time.frameCount}");
                yield return new WaitForEndOfFrame();
            }
            CallTrace.Add($"{name}.end@{Time.frameCount}");
        }

        /// <summary>
        /// Traces nothing before it yields, so an empty trace means the task is still waiting. The
        /// parameter is an object so that any kind of wait can be passed.
        /// </summary>
        public IEnumerator Wait(object instruction)
        {
            yield return instruction;
            CallTrace.Add($"resumed@{Time.frameCount}");
        }

        public IEnumerator Outer()
        {
            CallTrace.Add("outer.begin");
            // Yields the bare iterator, without StartCoroutine, so the steps run as part of this
            // task.
            yield return Steps("inner", 2);
            CallTrace.Add($"outer.end@{Time.frameCount}");
        }

        public IEnumerator AwaitOther()
        {
            // StartCoroutine runs first and takes the other task's first step at once; only then
            // does this task yield the handle and wait for it.
            yield return StartCoroutine(Steps("other", 2));
            CallTrace.Add($"awaited@{Time.frameCount}");
        }
    }

    private static Runner MakeRunner(out EngineHost host)
    {
        host = TestEngine.Create();
        CallTrace.Clear();
        var runner = new GameObject("runner").AddComponent<Runner>();
        // Uses up frame 1 before the test starts, which the frame numbers in the expected traces
        // count from.
        host.RunFrame();
        return runner;
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_null_yield_resumes_on_the_next_frame()
    {
        var runner = MakeRunner(out var host);
        runner.StartCoroutine(runner.Steps("t", 2));
        Assert.Equal("t1@1", CallTrace.Take());
        host.RunFrames(3);
        Assert.Equal("t2@2 t.end@3", CallTrace.Take());
    }

    [Fact]
    public void A_task_started_during_Update_waits_for_the_next_frame()
    {
        var runner = MakeRunner(out var host);
        // Update starts the task in frame 2 and traces t1@2. A second step in that same frame
        // would show as t2@2, so t2@3 proves that a new task is not advanced twice in one frame.
        runner.StartInUpdate = () => runner.Steps("t", 2);
        host.RunFrames(3);
        Assert.Equal("t1@2 t2@3 t.end@4", CallTrace.Take());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Next_frame_frame_end_and_load_waits_go_on_whatever_the_time_scale(float scale)
    {
        var runner = MakeRunner(out var host);
        Time.timeScale = scale;
        var load = new AsyncOperation();
        runner.StartCoroutine(runner.Steps("t", 2));
        runner.StartCoroutine(runner.EndsOfFrames("e", 2));
        runner.StartCoroutine(runner.Wait(load));
        // Runs frames 2 to 4. Within a frame the null yield resumes before the end-of-frame wait,
        // hence t2 before e2, and the load task adds nothing because its operation is not
        // complete.
        host.RunFrames(3);
        Assert.Equal("t1@1 e1@1 t2@2 e2@2 t.end@3 e.end@3", CallTrace.Take());

        load.Complete();
        host.RunFrame();
        Assert.Equal("resumed@5", CallTrace.Take());
    }

    [Theory]
    [InlineData("scaled", 1f, 6)]
    [InlineData("scaled", 2f, 3)]
    [InlineData("scaled", 0f, -1)]
    [InlineData("realtime", 1f, 6)]
    [InlineData("realtime", 0f, 6)]
    [InlineData("realtime", 2f, 6)]
    public void Timed_waits_count_their_own_clock(string clock, float scale, int framesToResume)
    {
        var runner = MakeRunner(out var host);
        Time.timeScale = scale;
        var start = Time.frameCount;
        // Six frames for 0.1 s puts a frame at about a sixtieth of a second, so the scaled clock
        // at scale 2 needs only 3, while the realtime one takes 6 at any scale.
        object instruction = clock == "scaled" ? new WaitForSeconds(0.1f) : new WaitForSecondsRealtime(0.1f);
        runner.StartCoroutine(runner.Wait(instruction));
        host.RunFrames(30);
        // A negative count stands for a wait that does not end within the 30 frames run. Otherwise
        // the count is added to the starting frame: 1 + 6 gives resumed@7.
        var expected = framesToResume < 0 ? "" : $"resumed@{start + framesToResume}";
        Assert.Equal(expected, CallTrace.Take());
    }

    [Fact]
    public void A_nested_iterator_runs_inside_its_task_and_another_task_can_be_awaited()
    {
        var runner = MakeRunner(out var host);
        runner.StartCoroutine(runner.Outer());
        host.RunFrames(3);
        // The outer task goes on in the frame its nested iterator ends: both are stamped 3.
        Assert.Equal("outer.begin inner1@1 inner2@2 inner.end@3 outer.end@3", CallTrace.Take());

        runner.StartCoroutine(runner.AwaitOther());
        host.RunFrames(4);
        // The frame count has reached 4 by now. Awaiting a separate task costs one frame more than
        // nesting: it ends in frame 6 and the waiter resumes in frame 7.
        Assert.Equal("other1@4 other2@5 other.end@6 awaited@7", CallTrace.Take());
    }

    [Fact]
    public void WaitUntil_resumes_on_the_first_frame_its_condition_holds()
    {
        var runner = MakeRunner(out var host);
        runner.StartCoroutine(runner.Wait(new WaitUntil(() => runner.Flag)));
        // The condition is false through frames 2 to 6, so the resume in frame 7 comes from
        // setting Flag, not from time passing.
        host.RunFrames(5);
        Assert.Equal("", CallTrace.Take());
        runner.Flag = true;
        host.RunFrame();
        Assert.Equal("resumed@7", CallTrace.Take());
    }

    public enum Ending
    {
        Deactivate,
        Destroy,
        StopCoroutine,
        StopAllCoroutines,
    }

    [Theory]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.StopCoroutine)]
    [InlineData(Ending.StopAllCoroutines)]
    public void A_task_ends_for_good_when_its_owner_goes_or_it_is_stopped(Ending ending)
    {
        var runner = MakeRunner(out var host);
        var task = runner.StartCoroutine(runner.Steps("t", 100));
        // The second task shows how far an ending reaches: StopCoroutine must leave it running,
        // the other endings must end it too.
        runner.StartCoroutine(runner.Steps("u", 100));
        host.RunFrame();
        switch (ending)
        {
            case Ending.Deactivate:
                runner.gameObject.SetActive(false);
                host.RunFrame();
                // Made active again so that the later frames prove the tasks were ended, not
                // merely paused while the object was inactive.
                runner.gameObject.SetActive(true);
                break;
            case Ending.Destroy:
                EngineObject.Destroy(runner);
                host.RunFrame();
                break;
            case Ending.StopCoroutine:
                runner.StopCoroutine(task);
                break;
            case Ending.StopAllCoroutines:
                runner.StopAllCoroutines();
                break;
        }
        CallTrace.Clear();
        host.RunFrames(3);
        // Both tasks have traced their second step by frame 2, so a surviving u continues with u3.
        // Null means that neither task may trace anything.
        var expected = ending == Ending.StopCoroutine ? "u3@" : null;
        if (expected is null)
        {
            Assert.Equal("", CallTrace.Text);
        }
        else
        {
            Assert.DoesNotContain(CallTrace.Lines, line => line.StartsWith('t'));
            Assert.StartsWith(expected, CallTrace.Text);
        }
    }

    [Fact]
    public void A_task_cannot_start_on_an_inactive_object()
    {
        var runner = MakeRunner(out var host);
        runner.gameObject.SetActive(false);
        // An iterator's body does not run until it is first advanced, so a refused start leaves no
        // t1 in the trace, and activating the object later does not start it.
        Assert.Null(runner.StartCoroutine(runner.Steps("t", 2)));
        runner.gameObject.SetActive(true);
        host.RunFrames(2);
        Assert.Equal("", CallTrace.Take());
        Assert.Contains(Debug.Entries, entry => entry.Level == LogLevel.Warning);
    }
}
