namespace Kelvaro;

/// <summary>
/// Keeps a skeleton moving while the game's time scale is 0 (pause menu, briefing scroll, end screens)
/// by advancing it every frame by the frame's unscaled time step.
/// </summary>
public class SpineAnimatorWhenGamePaused : Behaviour
{
    /// <summary>The world skeleton, found at start.</summary>
    [NonSerialized]
    public SkeletonAnimation? skeletonAnimation;

    protected override void Start() => skeletonAnimation = GetComponent<SkeletonAnimation>();

    protected override void Update()
    {
        if (skeletonAnimation)
        {
            skeletonAnimation.AdvanceUnscaled(Time.unscaledDeltaTime);
        }
    }
}
