namespace Kelvaro;

/// <summary>
/// Relays the events of the chest-opening animation: the chest's start to the screen, sounds to the sound
/// manager, and the reveal of a part of the animated object (a prize card) by activating it.
/// </summary>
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

    /// <summary>Activates the child at the path under the animated object (a card's reveal); nothing when there is none.</summary>
    public void ActivateChild(string path)
    {
        var child = transform.Find(path);
        if (child)
        {
            child!.gameObject.SetActive(true);
        }
    }
}
