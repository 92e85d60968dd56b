namespace Kelvaro;

/// <summary>Relays the chest clip's events to the chest-opening screen and the sound manager.</summary>
public class AnimationChestEvent : Behaviour
{
    /// <summary>The screen whose chest starts to shake and open.</summary>
    public OpenLootBoxScreen? openLootBoxScreen;

    /// <summary>Tells the screen to start its chest animation; nothing without a screen.</summary>
    public void StartChestAnimation()
    {
        if (openLootBoxScreen)
        {
            openLootBoxScreen.StartChestAnimation();
        }
    }

    /// <summary>Plays a random clip of the sound group, heard everywhere (no on-screen test), at the usual priority.</summary>
    public void PlaySound(string sound) =>
        SoundManager.PlayRandomSound(sound, Vector3.zero, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
}
