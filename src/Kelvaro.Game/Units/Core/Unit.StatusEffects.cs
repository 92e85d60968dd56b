namespace Kelvaro;

/// <summary>
/// The status effects: poison, burn, slow, freeze and stun. Each is a start time plus a flag or an
/// amount, compared with the game clock every physics step.
/// </summary>
public partial class Unit
{
    /// <summary>The preference that remembers the poison tip was shown (0 or absent until then, 1 after).</summary>
    public const string HAS_SEEN_POISON_KEY = "hasSeenPoison";

    /// <summary>The tip term shown the first time any unit is poisoned.</summary>
    public const string POISON_TIP = "tip_poison";

    /// <summary>Game-services id of a stun on an enemy unit.</summary>
    public const string GS_ENEMY_STUNNED = "gs_enemy_stunned";

    /// <summary>Starts or replaces poison; a poison-resistant skin shows "Resist" instead. The first poisoning ever shows a tip.</summary>
    public virtual void Poison(int amount)
    {
        var skin = GetCurrentSkin();
        if (skin is not null && skin.isResistantToPoison)
        {
            ShowResist();
            return;
        }
        if (PlayerPrefs.GetInt(HAS_SEEN_POISON_KEY, 0) == 0)
        {
            PlayerPrefs.SetInt(HAS_SEEN_POISON_KEY, 1);
            PlayerPrefs.Save();
            var level = Level.instance;
            if (level)
            {
                level.ShowTutorialMessage(POISON_TIP);
                level.DelayedHideTutorialMessage();
            }
        }
        // lastPoisonTime is kept: the first tick comes when a full period has passed since the last one.
        poisonPerPeriod = amount;
    }

    /// <summary>The word "Resist" over the unit, on the screen-space canvas.</summary>
    private void ShowResist() => ShowWordOverUnit("Resist");

    /// <summary>Starts or renews a burn: 32 fire damage every 4 s for 10 s from the last renewal.</summary>
    public virtual void Burn() => burnStartTime = Time.time;

    /// <summary>
    /// The burn tick. A fresh burn ticks at once; an unrenewed one ticks at about 0, 4 and 8 s; a renewal
    /// extends the burn without resetting the rhythm.
    /// </summary>
    public void UpdateBurn()
    {
        var now = Time.time;
        var period = 1f / BURN_TIMES_PER_SECOND;
        if (now - burnStartTime < BURN_PERIOD && now - burnLastBurn > period)
        {
            var direction = team is null ? 0 : -team.direction;
            Damage(BURN_AMOUNT_PER_SECOND / BURN_TIMES_PER_SECOND, direction, null, false, false, DAMAGE_TYPE.FIRE);
            burnLastBurn = now;
        }
    }

    /// <summary>Starts or renews a slow of 1 s, with a snow flake over the unit.</summary>
    public virtual void Slow()
    {
        slowStartTime = Time.time;
        hasBeenSlowed = true;
        var flake = TakeEffect("SnowFlake");
        if (flake)
        {
            flake.transform.position = transform.position + new Vector3(0f, 1f, 0f);
        }
    }

    /// <summary>Ends the slow after 1 s; until then the skeleton plays at <see cref="GetSlowTimeScale"/> unless falling.</summary>
    public virtual void UpdateSlow()
    {
        if (!hasBeenSlowed)
        {
            return;
        }
        if (Time.time - slowStartTime > SLOW_TIME_PERIOD)
        {
            SkeletonTimeScale = 1f;
            hasBeenSlowed = false;
        }
        else if (!IsFalling())
        {
            SkeletonTimeScale = GetSlowTimeScale();
        }
    }

    /// <summary>The skeleton's speed while slowed.</summary>
    public virtual float GetSlowTimeScale() => 0.75f;

    /// <summary>Starts or renews a freeze of 1.3 s.</summary>
    public virtual void Freeze()
    {
        freezeStartTime = Time.time;
        hasBeenFrozen = true;
        freezeTimeScale = 1f;
    }

    /// <summary>Eases the animation toward a stop (then stops the body too) and ends the freeze after 1.3 s.</summary>
    public void UpdateFreeze()
    {
        if (!hasBeenFrozen)
        {
            return;
        }
        if (Time.time - freezeStartTime > FREEZE_TIME_PERIOD)
        {
            SkeletonTimeScale = 1f;
            hasBeenFrozen = false;
            return;
        }
        if (IsFalling())
        {
            return;
        }
        if (SkeletonTimeScale < 0.1f)
        {
            if (rigidbody2d)
            {
                rigidbody2d.velocity = Vector2.zero;
            }
            SkeletonTimeScale = FREEZE_TIMESCALE;
        }
        else
        {
            freezeTimeScale = Mathf.Lerp(freezeTimeScale, FREEZE_TIMESCALE, Time.deltaTime * 4f);
            SkeletonTimeScale = freezeTimeScale;
        }
    }

    /// <summary>Stuns for t seconds (a fifth of that with the stun-reduction skin); a running stun is never extended.</summary>
    public virtual void Stun(float t, bool shouldFall)
    {
        if (IsStunned())
        {
            return;
        }
        var game = Game.instance;
        if (game && team is not null && team == game.enemyTeam)
        {
            KelvaroAnalytics.ReportEvent(null, GS_ENEMY_STUNNED, 1);
        }
        var skin = GetCurrentSkin();
        timeStunnedTill = Time.time + (skin is not null && skin.hasStunReduction ? SKIN_STUN_REDUCTION * t : t);
        SetDrag(runningDrag);
        if (shouldFall && health > 0f)
        {
            PlayIfChosen(RandomClip(fallAnimations), false, 1f, 0);
        }
    }

    /// <summary>True until the stun's end: no running, attacking or shield.</summary>
    public bool IsStunned() => Time.time < timeStunnedTill;

    /// <summary>True while poison ticks (until cured or dead).</summary>
    public bool IsPoisoned() => poisonPerPeriod > 0;

    /// <summary>True for 10 s after the last <see cref="Burn"/>.</summary>
    public bool IsBurnt() => Time.time - burnStartTime < BURN_PERIOD;

    /// <summary>True while a slow is in force.</summary>
    public bool IsSlowed() => hasBeenSlowed;

    /// <summary>True while a freeze is in force.</summary>
    public bool IsFrozen() => hasBeenFrozen;
}
