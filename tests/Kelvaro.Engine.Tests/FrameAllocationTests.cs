namespace Kelvaro.Engine.Tests;

public class FrameAllocationTests
{
    private sealed class Ticker : Behaviour
    {
        public int Calls;

        protected internal override void FixedUpdate() => Calls++;

        protected internal override void Update()
        {
            Calls++;
            transform.localPosition = new Vector3(Time.time, 0f, 0f);
        }

        protected internal override void LateUpdate() => Calls++;
    }

    [Fact]
    public void Frames_of_a_running_world_allocate_nothing()
    {
        var host = TestEngine.Create();
        for (var i = 0; i < 6; i++)
        {
            var gameObject = new GameObject("ticker " + i);
            gameObject.AddComponent<Ticker>();
            new GameObject("child " + i).transform.SetParent(gameObject.transform, false);
        }
        host.RunFrames(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
