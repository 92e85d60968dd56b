/*
 * Checks that an exception thrown from user code in a behaviour is logged as an error and does not
 * stop the frame loop, the other objects or the thrower's later callbacks. Each case names one
 * place to throw through the static Thrower.Where, then puts a Thrower between two recorders, runs
 * four frames and destroys all three in the last. The recorders write to the shared CallTrace,
 * which is cleared first, and Where is emptied at the end so that later tests do not throw.
 */
using System.Collections;

namespace Kelvaro.Engine.Tests;

public class CallbackExceptionTests
{
    /// <summary>Throws from the one callback named in <see cref="Where"/>; counts the calls it still gets.</summary>
    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Static, so the test can choose the callback before a Thrower exists, which is early
        /// enough for Awake.
        /// </summary>
        public static string Where = "";
        public int Updates;
        public int LateUpdates;

        protected internal override void Awake() => ThrowIf(nameof(Awake));

        protected internal override void OnEnable() => ThrowIf(nameof(OnEnable));

        protected internal override void Start() => ThrowIf(nameof(Start));

        protected internal override void FixedUpdate() => ThrowIf(nameof(FixedUpdate));

        protected internal override void Update()
        {
            // Counted before the throw, so a call that fails still counts.
            Updates++;
            ThrowIf(nameof(Update));
        }

        protected internal override void LateUpdate()
        {
            LateUpdates++;
            ThrowIf(nameof(LateUpdate));
        }

        protected internal override void OnDisable() => ThrowIf(nameof(OnDisable));

        protected internal override void OnDestroy() => ThrowIf(nameof(OnDestroy));

        /// <summary>
        /// Reached by its name as a string, like Message below; renaming either one means changing
        /// the test's call too.
        /// </summary>
        private void Scheduled() => ThrowIf("Invoke");

        private void Message(int value) => ThrowIf("SendMessage");

        /// <summary>
        /// Offers three places to fail: the first step, the step after a resume, and the condition
        /// of a wait. Otherwise the condition stays false, so the coroutine is still waiting when
        /// its object is destroyed.
        /// </summary>
        public IEnumerator Task()
        {
            ThrowIf("FirstTaskStep");
            yield return null;
            ThrowIf("TaskStep");
            yield return new WaitUntil(() => Where == "WaitUntil" ? throw new InvalidOperationException("boom WaitUntil") : false);
        }

        private static void ThrowIf(string callback)
        {
            if (Where == callback)
            {
                throw new InvalidOperationException("boom " + callback);
            }
        }
    }

    /// <summary>
    /// Each name must equal a string that Thrower compares with Where; a misspelt one throws
    /// nothing and fails at the log assertion.
    /// </summary>
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    [InlineData("Invoke")]
    [InlineData("SendMessage")]
    [InlineData("FirstTaskStep")]
    [InlineData("TaskStep")]
    [InlineData("WaitUntil")]
    public void An_exception_is_logged_and_ends_only_its_own_callback(string where)
    {
        var host = TestEngine.Create();
        CallTrace.Clear();
        Thrower.Where = where;
        try
        {
            var before = LifecycleRecorder.Make("before");
            var thrower = new GameObject("thrower").AddComponent<Thrower>();
            var after = LifecycleRecorder.Make("after");
            thrower.Invoke("Scheduled", 0f);
            thrower.StartCoroutine(thrower.Task());
            thrower.SendMessage("Message", 3);
            host.RunFrames(3);
            EngineObject.Destroy(before.gameObject);
            EngineObject.Destroy(thrower.gameObject);
            EngineObject.Destroy(after.gameObject);
            host.RunFrame();

            Assert.Contains(Debug.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("boom " + where));
            // Three frames plus the one in which it is destroyed make four, since Destroy waits
            // for the frame's end. The count holds for each case, so a failed Awake or Start does
            // not cost the thrower its updates.
            Assert.Equal(4, thrower.Updates);
            Assert.Equal(4, thrower.LateUpdates);
            foreach (var name in new[] { "before", "after" })
            {
                Assert.Equal(4, CallTrace.Lines.Count(line => line == name + ".Update"));
                Assert.Equal(4, CallTrace.Lines.Count(line => line == name + ".LateUpdate"));
                Assert.Contains(name + ".OnDestroy", CallTrace.Lines);
            }
            // Holds for the OnDisable and OnDestroy cases too: a throw during teardown does not
            // keep the component alive.
            Assert.True(thrower == null);
        }
        finally
        {
            Thrower.Where = "";
        }
    }
}
