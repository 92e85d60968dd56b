namespace Kelvaro;

/// <summary>The overlay on which a chest shakes and opens.</summary>
public class OpenLootBoxScreen : Behaviour
{
    /// <summary>The chest, with the clips "stand", "shake" and "opening2".</summary>
    public SkeletonAnimation? chestAnimator;

    /// <summary>Queues the chest's shake, then its opening one second later; nothing without a chest.</summary>
    public void StartChestAnimation()
    {
        if (!chestAnimator)
        {
            return;
        }
        var state = chestAnimator.state;
        state.AddAnimation(0, "shake", false, 0f);
        state.AddAnimation(0, "opening2", false, 1f);
    }
}
