namespace Kelvaro;

/// <summary>
/// Holds its animator back for the frame its object is enabled in: off on enabling, on again every frame,
/// so the animator starts one frame later, once the rest of the freshly loaded object has settled.
/// </summary>
public class AnimateAfterLoad : Behaviour
{
    protected override void OnEnable() => SetAnimator(false);

    protected override void Update() => SetAnimator(true);

    private void SetAnimator(bool on)
    {
        var animator = GetComponent<Animator>();
        if (animator)
        {
            animator.enabled = on;
        }
    }
}
