namespace Kelvaro;

/// <summary>
/// Replays something again and again at random intervals, each wait u × <see cref="randomPeriodToWaitFor"/>
/// + <see cref="constantPeriodToWaitFor"/> scaled seconds with u uniform in 0..1, one scheduled call after
/// another, starting afresh at every enabling.
/// </summary>
public abstract class TimedReplay : Behaviour
{
    /// <summary>The random part of each wait, seconds.</summary>
    public float randomPeriodToWaitFor;

    /// <summary>The fixed part of each wait, seconds.</summary>
    public float constantPeriodToWaitFor;

    protected override void OnEnable()
    {
        Prepare();
        // Scheduled calls outlive a deactivation, so an object enabled again would otherwise run two
        // chains of replays, then three, and so on.
        CancelInvoke(nameof(SetAnimation));
        Invoke(nameof(SetAnimation), NextWait());
    }

    /// <summary>Replays and schedules the next replay.</summary>
    public void SetAnimation()
    {
        Replay();
        Invoke(nameof(SetAnimation), NextWait());
    }

    /// <summary>Readies the animation at an enabling, before the first wait.</summary>
    protected abstract void Prepare();

    /// <summary>Plays the animation once more.</summary>
    protected abstract void Replay();

    private float NextWait() => Random.value * randomPeriodToWaitFor + constantPeriodToWaitFor;
}
