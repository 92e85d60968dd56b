namespace Kelvaro;

/// <summary>
/// Plays one of a list of clips, each with its own volume, as a one-shot at a point. It takes no source
/// from the sound manager's pool, so these sounds never push out the battle's own.
/// </summary>
public static class SoundEffects
{
    /// <summary>
    /// Plays one entry, chosen uniformly at random, once at the position at the entry's volume. Nothing
    /// for an empty array; with <paramref name="onlyIfOnScreen"/> nothing when the position is outside the
    /// camera's view (<see cref="SoundManager.IsInView"/>).
    /// </summary>
    public static void PlayRandomSound(SoundEffect[]? sounds, Vector3 position, bool onlyIfOnScreen)
    {
        if (sounds is null || sounds.Length == 0)
        {
            return;
        }
        if (onlyIfOnScreen && !SoundManager.IsInView(position.x))
        {
            return;
        }
        var chosen = sounds[Random.Range(0, sounds.Length)];
        if (chosen is null)
        {
            return;
        }
        AudioSource.PlayClipAtPoint(chosen.clip, position, chosen.volume);
    }

    /// <summary>One clip of a list and the volume it plays at.</summary>
    public class SoundEffect
    {
        /// <summary>The clip.</summary>
        public AudioClip? clip;

        /// <summary>Its volume, 0 to 1.</summary>
        public float volume = 1f;
    }
}
