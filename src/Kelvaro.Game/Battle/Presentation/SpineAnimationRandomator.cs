namespace Kelvaro;

/// <summary>
/// Picks its skeleton's next looping clip by weight each time one finishes, and draws a new playback
/// speed with it, so idle figures fidget without repeating a pattern.
/// </summary>
public class SpineAnimationRandomator : Behaviour
{
    /// <summary>A clip name and how often it is chosen relative to the others.</summary>
    public sealed class WeightedAnimation
    {
        /// <summary>The clip's name.</summary>
        [ContentKey(ContentKeys.Clip)]
        public string animation = "";

        /// <summary>Relative chance of the clip; 0 never chosen.</summary>
        public float weight;
    }

    /// <summary>The clips to choose from, in the order the weights are walked.</summary>
    public WeightedAnimation[] animations = Array.Empty<WeightedAnimation>();

    /// <summary>The world skeleton, found at start (absent when the object has none).</summary>
    [NonSerialized]
    public SkeletonAnimation? skeletonAnimation;

    // The world skeleton's playback speed is drawn from this range at every choice.
    private const float MinSpeed = 0.8f;
    private const float MaxSpeed = 1.05f;

    private float total;

    protected override void Start()
    {
        skeletonAnimation = GetComponent<SkeletonAnimation>();
        total = 0f;
        foreach (var entry in animations)
        {
            if (entry is not null)
            {
                total += entry.weight;
            }
        }
        if (skeletonAnimation)
        {
            skeletonAnimation.state.Complete += OnComplete;
        }
    }

    protected override void OnDestroy()
    {
        if (skeletonAnimation)
        {
            skeletonAnimation.state.Complete -= OnComplete;
        }
    }

    /// <summary>
    /// The entry chosen for a draw u in 0..1: with r = u × total, the first entry whose running sum of
    /// weights exceeds r. With weights (idle 3, blink 1) a u below 0.75 picks idle. None when every
    /// weight is 0 or the list is empty.
    /// </summary>
    public WeightedAnimation? Choose(float u)
    {
        var r = u * total;
        var sum = 0f;
        foreach (var entry in animations)
        {
            if (entry is null)
            {
                continue;
            }
            sum += entry.weight;
            if (r < sum)
            {
                return entry;
            }
        }
        return null;
    }

    private void OnComplete(TrackEntry finished)
    {
        var chosen = Choose(Random.value);
        if (chosen is null || !skeletonAnimation)
        {
            return;
        }
        var state = skeletonAnimation.state;
        state.SetAnimation(0, chosen.animation, true);
        state.TimeScale = Random.Range(MinSpeed, MaxSpeed);
    }
}
