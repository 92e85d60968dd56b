namespace Kelvaro;

/// <summary>A decoration that stands still on a random frame of its animation, so no two copies look alike.</summary>
public class GotoRandomAndStop : Behaviour
{
    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (!animator)
        {
            return;
        }
        var state = animator!.CurrentStateName;
        animator.Play(state, 0, Random.value);
        animator.speed = 0f;
    }
}
