namespace Kelvaro;

/// <summary>
/// Starts its skeleton's body clip part-way through, so that a row of identical decorations does not
/// move in step.
/// </summary>
public class SpineAnimationOffset : Behaviour
{
    /// <summary>Seconds into the clip that track 0 continues from.</summary>
    public float offset;

    protected override void Start()
    {
        var skeleton = GetComponent<SkeletonAnimation>();
        if (!skeleton)
        {
            return;
        }
        var current = skeleton.state.GetCurrent(0);
        if (current is not null)
        {
            current.TrackTime = offset;
        }
    }
}
