namespace Kelvaro;

/// <summary>Replays an animator state from its beginning at random intervals (a flag that flutters now and then).</summary>
public class AnimationTimeOffset : TimedReplay
{
    /// <summary>The animator state to replay, on layer 0.</summary>
    [ContentKey(ContentKeys.Clip)]
    public string animation = "";

    /// <summary>Takes the animator out of playback (recorder) mode so that it plays live.</summary>
    protected override void Prepare()
    {
        var animator = GetComponent<Animator>();
        if (animator)
        {
            animator.StopPlayback();
        }
    }

    protected override void Replay()
    {
        var animator = GetComponent<Animator>();
        if (animator)
        {
            animator.Play(animation, 0, 0f);
        }
    }
}
