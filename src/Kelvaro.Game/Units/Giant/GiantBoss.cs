namespace Kelvaro;

/// <summary>
/// The boss giant of a scripted campaign level. It keeps its recorded size every frame, and when it falls
/// it stays on the field in its death clip: it leaves its team but is never handed back to its pool.
/// </summary>
public class GiantBoss : Giant
{
    /// <summary>
    /// The recorded size first, then the unit's frame. When the unit's frame stops early (dead, paused,
    /// frozen, or in an end-of-battle clip) the boss keeps its recorded size without the depth factor.
    /// </summary>
    protected override void Update()
    {
        if (skeletonAnimation)
        {
            skeletonAnimation.transform.localScale = originalScale;
        }
        base.Update();
    }

    /// <summary>
    /// The boss's death: out of its team, no longer updated or hit, its bar hidden, then its death clip (a
    /// head shot's by the blow's direction, else a random one). Health, the status effects and the star are
    /// left as they are, and no removal is scheduled, so the fallen boss lies on the field for good.
    /// </summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        if (hasBeenKilled)
        {
            return;
        }
        hasBeenKilled = true;
        team?.RemoveUnit(this);
        enabled = false;
        if (collider2d)
        {
            collider2d.enabled = false;
        }
        if (healthBar)
        {
            healthBar.gameObject.SetActive(false);
        }
        if (skeletonAnimation)
        {
            skeletonAnimation.state.ClearTrack(1);
            skeletonAnimation.timeScale = 1f;
        }
        if (rigidbody2d)
        {
            rigidbody2d.drag = staticDrag;
        }
        SoundManager.PlayRandomSound(deathSound, transform.position, 1.5f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        // The boss has no spear deaths: a spear's head shot falls as any head shot does.
        var clip = ChooseDeathClip(isHeadShot, dir, false);
        if (clip is not null && skeletonAnimation)
        {
            var entry = skeletonAnimation.state.SetAnimation(0, clip, false);
            if (entry is not null)
            {
                entry.TimeScale = 1f;
            }
        }
    }
}
