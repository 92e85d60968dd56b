using Kelvaro.Cli;

namespace Kelvaro.Tests.Host;

/// <summary>
/// The host's waits between screens count their frames exactly: the endless run's and the tournament's golden
/// hashes move when a wait on the army hub or the ladder runs one frame more or less.
/// </summary>
public class ScreenWaitTests
{
    [Theory]
    // the frame after which the condition first holds, the frames run, what the wait says
    [InlineData(0, 0, true)]
    [InlineData(5, 5, true)]
    [InlineData(int.MaxValue, ScreenWait.MaxFrames, false)]
    public void Until_asks_before_each_frame_and_gives_up_after_a_minute(int holdsFrom, int framesRun, bool came)
    {
        var frames = 0;
        var wait = new ScreenWait(() => frames++, () => false);
        Assert.Equal(came, wait.Until(() => frames >= holdsFrom));
        Assert.Equal(framesRun, frames);
    }

    [Theory]
    // the frame after which the screen holds still, the frames run (each count asked before a frame, the first
    // before any), what the wait says
    [InlineData(0, ScreenWait.SettledFrames - 1, true)]
    [InlineData(10, 10 + ScreenWait.SettledFrames - 1, true)]
    [InlineData(int.MaxValue, ScreenWait.MaxFrames, false)]
    public void A_screen_settles_after_asks_in_a_row_that_find_it_still(int stillFrom, int framesRun, bool settled)
    {
        var frames = 0;
        var wait = new ScreenWait(() => frames++, () => false);
        Assert.Equal(settled, wait.UntilSettled(() => frames >= stillFrom));
        Assert.Equal(framesRun, frames);
    }

    [Fact]
    public void A_halted_wait_runs_no_frame_and_says_so()
    {
        var frames = 0;
        var halted = false;
        var wait = new ScreenWait(() => halted = ++frames == 3, () => halted);
        Assert.False(wait.Until(() => false));
        Assert.Equal(3, frames);
        wait.TakePress();
        Assert.False(wait.UntilSettled(() => true));
        Assert.Equal(3, frames);
    }
}
