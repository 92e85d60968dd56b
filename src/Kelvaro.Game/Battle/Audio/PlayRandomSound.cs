namespace Kelvaro;

/// <summary>
/// Sounds a group each time its object is enabled: pooled effects (a blast, a chime) carry one so that
/// every reuse is heard. The sound goes to the default mixer group at the usual priority, from the origin,
/// wherever the camera is.
/// </summary>
public class PlayRandomSound : Behaviour
{
    /// <summary>The sound group to play.</summary>
    [ContentKey(GameContentKeys.Sound)]
    public string sound = "";

    protected override void OnEnable() =>
        SoundManager.PlayRandomSound(sound, Vector3.zero, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
}
