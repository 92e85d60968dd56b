/*
 * Measures how many bytes the current thread allocates on the managed heap while a warmed-up world
 * runs its frames, and requires the count to be zero. Each test builds objects whose behaviours
 * work one group of engine paths, runs warm-up frames, reads GC.GetAllocatedBytesForCurrentThread,
 * runs the measured frames and reads it again. The warm-up has to come before the first reading,
 * and nothing between the two readings may allocate, the test's own code included. Except in the
 * plain frame test, counters kept by the behaviours or by listeners are checked afterwards, so
 * that a zero can't come from a world that did nothing.
 */
using System.Collections;

namespace Kelvaro.Engine.Tests;

public class FrameAllocationTests
{
    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Made once and yielded again on each pass of Tick, since a new one per frame would itself
        /// show up in the measured bytes.
        /// </summary>
        private static readonly WaitForEndOfFrame EndOfFrame = new();

        public int Calls;

        protected internal override void Start() => StartCoroutine(Tick());

        protected internal override void FixedUpdate() => Calls++;

        protected internal override void Update()
        {
            Calls++;
            transform.localPosition = new Vector3(Time.time, 0f, 0f);
        }

        protected internal override void LateUpdate() => Calls++;

        /// <summary>A task that lives for ever, waiting for the next frame and then for the frame's end.</summary>
        private IEnumerator Tick()
        {
            while (true)
            {
                // Every pass resumes twice in a frame, once for the null and once at the frame's
                // end, so both ways of waking a task are measured.
                yield return null;
                Calls++;
                yield return EndOfFrame;
                Calls++;
            }
        }
    }

    [Fact]
    public void Frames_of_a_running_world_allocate_nothing()
    {
        var host = TestEngine.Create();
        for (var i = 0; i < 6; i++)
        {
            var gameObject = new GameObject("ticker " + i);
            gameObject.AddComponent<Ticker>();
            // The child hangs under an object that Update moves each frame, so a parent with
            // something to carry along is part of the measurement.
            new GameObject("child " + i).transform.SetParent(gameObject.transform, false);
        }
        // Start runs here, and with it StartCoroutine and the creation of the Tick iterator, which
        // allocate once and must not fall between the two readings.
        host.RunFrames(30);

        // The counter covers this thread only, so work that an engine path handed to another
        // thread would not be seen here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>Acts as units do on every swing: calls by name, and calls off and books again a slower one.</summary>
    private sealed class Swinger : Behaviour
    {
        public int Calls;

        /// <summary>
        /// Rest is booked a second ahead but called off in the next frame, 1/60 s later, so it
        /// never comes due. Swing is booked with no delay and Hit is called through SendMessage, so
        /// each Update should add two to Calls.
        /// </summary>
        protected internal override void Update()
        {
            Invoke(nameof(Swing), 0f);
            CancelInvoke(nameof(Rest));
            Invoke(nameof(Rest), 1f);
            SendMessage(nameof(Hit));
        }

        private void Swing() => Calls++;

        /// <summary>
        /// Counts down, so that a booking which CancelInvoke missed would pull the total below the
        /// expected one.
        /// </summary>
        private void Rest() => Calls--;

        private void Hit() => Calls++;
    }

    [Fact]
    public void Calls_by_name_made_every_frame_allocate_nothing_once_warm()
    {
        var host = TestEngine.Create();
        var swingers = new List<Swinger>();
        for (var i = 0; i < 20; i++)
        {
            swingers.Add(new GameObject("unit " + i).AddComponent<Swinger>());
        }
        host.RunFrames(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 10 warm-up and 100 measured frames give 110 updates with one Swing and one Hit each, 220
        // in all. The last frame's Swing is included, so a call booked with zero delay has to run
        // within the same frame.
        Assert.All(swingers, swinger => Assert.Equal(2 * 110, swinger.Calls));
    }

    /// <summary>
    /// Sends its body back and forth every half second, so neighbouring triggers pass through each other
    /// and their pairs keep ending and starting again; counts the entries it hears, and looks around at each
    /// turn as a unit looking for a target does.
    /// </summary>
    private sealed class Pacer : Behaviour
    {
        /// <summary>
        /// Reused for each query, which writes its hits here and returns their number; at most 8
        /// fit.
        /// </summary>
        private readonly Collider2D[] nearby = new Collider2D[8];
        public int Entries;
        public int Seen;
        private Rigidbody2D body = null!;
        private int steps;

        /// <summary>
        /// Looked up once and kept for FixedUpdate, so the Rigidbody2D has to be on the object
        /// before Start runs.
        /// </summary>
        protected internal override void Start() => body = GetComponent<Rigidbody2D>()!;

        protected internal override void FixedUpdate()
        {
            // At 0.02 s a step, 25 steps make half a second. With a speed of 2 the body covers 1
            // unit before it turns, so bodies 0 and 1, starting at x = 0 and x = 2, both reach x =
            // 1 and then go back.
            if (++steps % 25 == 0)
            {
                body.velocity = -body.velocity;
                Seen += Physics2D.OverlapCircleNonAlloc(body.position, 1f, nearby);
            }
        }

        protected internal override void OnTriggerEnter2D(Collider2D other) => Entries++;
    }

    /// <summary>
    /// The small row keeps the scene light and the large one makes lists and pools grow further, so
    /// a buffer that is big enough only for a few objects would show.
    /// </summary>
    [Theory]
    [InlineData(20, 10, 10)]
    [InlineData(300, 100, 40)]
    public void A_frame_with_bodies_skeletons_sounds_and_a_dragged_view_allocates_nothing(int bodyCount, int skeletonCount, int soundCount)
    {
        var scene = UiScene.Create();
        var scroll = scene.ScrollView();
        var changes = 0;
        scroll.onValueChanged.AddListener(_ => changes++);
        var pacers = new List<Pacer>();
        for (var i = 0; i < bodyCount; i++)
        {
            // Pairs (0, 1), (2, 3)... start 2 apart, meet, and part again every second.
            var gameObject = new GameObject("body " + i);
            gameObject.transform.position = new Vector3(i * 2f, 0f, 0f);
            var body = gameObject.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            // Even bodies go right and odd ones left, so the two of a pair close in on each other.
            // Gravity is off above to keep them on one line.
            body.velocity = new Vector2(i % 2 == 0 ? 2f : -2f, 0f);
            gameObject.AddComponent<BoxCollider2D>().isTrigger = true;
            pacers.Add(gameObject.AddComponent<Pacer>());
        }
        var events = 0;
        for (var i = 0; i < skeletonCount; i++)
        {
            var skeleton = SkeletonAnimation.Create(TestSkeletons.Soldier(), "soldier " + i);
            skeleton.state.Event += (_, _) => events++;
            skeleton.state.SetAnimation(0, "Run", true);
            skeleton.state.SetAnimation(1, "Attack", true);
        }
        var clip = AudioClip.Create("Swing", 0.25f);
        for (var i = 0; i < soundCount; i++)
        {
            var source = new GameObject("sound " + i).AddComponent<AudioSource>();
            source.clip = clip;
            source.loop = true;
            source.Play();
        }
        // The finger goes down over the view and stays still through the warm-up; it starts dragging later.
        var x = 150f;
        InputFeed.TouchBegin(0, new Vector2(x, 50f));
        scene.Host.RunFrames(60);
        // Summed before the first reading, because LINQ allocates its enumerator; the sum in the
        // assertion likewise comes after the second reading.
        var entriesBefore = pacers.Sum(pacer => pacer.Entries);
        var eventsBefore = events;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 120; frame++)
        {
            // Ten frames left, ten held still, ten back to the right.
            x += (frame / 10 % 3 - 1) * 5f;
            // The offset runs through -5, 0 and 5 a frame, ten frames each: x goes from 150 to
            // 100, rests, and returns to 150. The 120 frames hold four such rounds, so dragging
            // and holding still are both measured.
            InputFeed.TouchMove(0, new Vector2(x, 50f));
            scene.Host.RunFrame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(pacers.Sum(pacer => pacer.Entries) > entriesBefore, "trigger pairs started again while measured");
        Assert.True(pacers[0].Seen > 0, "the bodies looked around");
        Assert.True(events > eventsBefore, "skeleton events were raised while measured");
        Assert.True(changes > 0, "the finger dragged the view");
    }

    /// <summary>Changes its skeleton's clips every frame, as units do when they start a swing or stop running.</summary>
    private sealed class ClipChanger : Behaviour
    {
        private int frame;

        protected internal override void Update()
        {
            var state = GetComponent<SkeletonAnimation>()!.state;
            frame++;
            // Odd frames play Attack and even ones Run, so track 0 gets a different clip each
            // time. The speed is set on the entry that SetAnimation returns.
            state.SetAnimation(0, frame % 2 == 0 ? "Run" : "Attack", true)!.TimeScale = 1.5f;
            state.AddAnimation(0, "Hop", false, 0f);
            // Track 1 gets an empty animation on every third frame and Beat on the other two, so
            // changes to and from an empty track are measured too.
            if (frame % 3 == 0)
            {
                state.SetEmptyAnimation(1, 0.1f);
            }
            else
            {
                state.SetAnimation(1, "Beat", false);
            }
        }
    }

    [Fact]
    public void Skeletons_that_change_clips_every_frame_allocate_nothing()
    {
        var host = TestEngine.Create();
        var starts = 0;
        for (var i = 0; i < 8; i++)
        {
            var skeleton = SkeletonAnimation.Create(TestSkeletons.Soldier(), "soldier " + i);
            skeleton.state.Start += _ => starts++;
            skeleton.gameObject.AddComponent<ClipChanger>();
        }
        host.RunFrames(30);
        var startsBefore = starts;

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Both tracks are set in each frame, which makes at least two starts for each of 8
        // skeletons over 100 frames, 1600 in all. Queued clips that get to start may only add to
        // that.
        Assert.True(starts >= startsBefore + 8 * 100 * 2, "clips started while measured");
    }
}
