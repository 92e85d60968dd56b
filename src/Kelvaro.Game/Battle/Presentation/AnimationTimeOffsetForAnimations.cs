namespace Kelvaro;

/// <summary>Replays a clip-animation component's default clip at random intervals, stopping what it plays when enabled.</summary>
public class AnimationTimeOffsetForAnimations : TimedReplay
{
    protected override void Prepare()
    {
        var clips = GetComponent<ClipAnimation>();
        if (clips)
        {
            clips.Stop();
        }
    }

    protected override void Replay()
    {
        var clips = GetComponent<ClipAnimation>();
        if (clips)
        {
            clips.Play();
        }
    }
}
