namespace Kelvaro;

/// <summary>Relays named animation events to the calls bound to that name; bound to events of animation clips.</summary>
public class AnimationActions : Behaviour
{
    /// <summary>The named call lists; several may share a name.</summary>
    public AnimationAction[]? events = Array.Empty<AnimationAction>();

    /// <summary>Runs every entry named <paramref name="name"/>, in order: all matching entries, not only the first.</summary>
    public void InvokeAnimationAction(string name)
    {
        if (events is null)
        {
            return;
        }
        foreach (var entry in events)
        {
            if (entry is not null && entry.name == name)
            {
                entry.InvokeAnimationAction();
            }
        }
    }
}
