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

    [Fact]
    public void Three_frames_of_a_sixtieth_run_two_fixed_steps()
    {
        TestEngine.Create();
        var counter = new GameObject("counter").AddComponent<Counter>();
        EngineHost.Current.RunFrames(3);
        Assert.Equal(2, counter.FixedSteps);
        Assert.Equal(3, counter.Updates);
    }
}
