namespace Kelvaro;

/// <summary>
/// The skeleton's timed events: the blow's "Hit", the giant's ground slam, the pickaxe and the sounds.
/// </summary>
public partial class Unit
{
    /// <summary>Damage and mining happen on named events of the skeleton's clips; footsteps and swings sound on "Sound".</summary>
    private void HandleAnimationEvent(TrackEntry entry, AnimationEvent e)
    {
        switch (e.Name)
        {
            case "Hit":
            case "hit":
                if (type == Type.GIANT || type == Type.GIANT_BOSS || type == Type.GIANT_LEADER)
                {
                    GroundSlam();
                }
                Hit();
                break;
            case "Mine":
                Mine();
                break;
            case "Sound":
                PlayEventSound(e);
                break;
        }
    }

    /// <summary>A giant's blow shakes the ground where it lands, further ahead for the bigger giants' reach.</summary>
    private void GroundSlam()
    {
        var reach = type == Type.GIANT_BOSS ? 1.9f : type == Type.GIANT_LEADER ? 1.7f : 1f;
        SoundManager.PlayRandomSound("GiantThump", transform.position, 0.6f, false, 100, SoundManager.MIXER_GROUP.DUCK1);
        var slam = AssetCache.GetEffect("GroundSlam");
        if (!slam)
        {
            return;
        }
        var position = transform.position;
        var x = position.x;
        var clip = skeletonAnimation ? skeletonAnimation.state.GetCurrent(0) : null;
        switch (clip?.Animation.Name)
        {
            case "Giant-Attack":
                x += directionFacing * reach * 1.8f;
                break;
            case "Giant-Attack2":
                x += directionFacing * reach * 2.2f;
                break;
            case "Giant-Stomp":
                // The stomp lands under the giant's own foot, whatever its size.
                x += directionFacing * 0.7f;
                break;
        }
        slam.transform.position = new Vector3(x, position.y, position.y);
    }

    /// <summary>
    /// A "Sound" event names its group in its text (line breaks from the clip editor dropped) and its volume
    /// in its number, 0 meaning full volume. "Step" is a footstep: it sounds on the grass, and giants add
    /// their own thud.
    /// </summary>
    private void PlayEventSound(AnimationEvent e)
    {
        var text = e.String;
        if (text is null)
        {
            return;
        }
        var volume = e.Float == 0f ? 1f : e.Float;
        // The text is the clip data's own string, the same object event after event: what it sounds as is
        // worked out once for each text met in a row, not at every footstep.
        if (!ReferenceEquals(text, eventSoundText))
        {
            eventSound = SoundOf(text);
            eventSoundIsStep = eventSound == "Step";
            eventSoundText = text;
        }
        var sound = eventSound;
        var position = transform.position;
        if (eventSoundIsStep)
        {
            if (type == Type.GIANT)
            {
                SoundManager.PlayRandomSound("FootstepGiant", position, volume, false, 255, SoundManager.MIXER_GROUP.DUCK3);
            }
            else if (type == Type.GIANT_BOSS || type == Type.GIANT_LEADER)
            {
                SoundManager.PlayRandomSound("FootstepBossGiant", position, volume, false, 255, SoundManager.MIXER_GROUP.DUCK1);
            }
            sound = "FootstepGrass";
        }
        SoundManager.PlayRandomSound(sound, position, volume, false, 200, SoundManager.MIXER_GROUP.DUCK2);
    }

    // The last event text sounded, the group it names and whether that is a footstep (see PlayEventSound).
    [NonSerialized]
    private string? eventSoundText;
    [NonSerialized]
    private string eventSound = "";
    [NonSerialized]
    private bool eventSoundIsStep;

    /// <summary>The event's text without line breaks: the text itself when it has none (the usual case), so footsteps allocate nothing.</summary>
    private static string SoundOf(string text) =>
        text.AsSpan().IndexOfAny('\n', '\r') < 0
            ? text
            : text.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);

    /// <summary>A swing of the pickaxe; miners dig gold on it.</summary>
    public virtual void Mine()
    {
    }
}
