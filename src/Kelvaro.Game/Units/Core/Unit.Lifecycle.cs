namespace Kelvaro;

/// <summary>
/// Making and readying a pooled instance, its cost, death and removal.
/// </summary>
public partial class Unit
{
    /// <summary>Seconds a dead unit lies on the field before its object goes back to the pool.</summary>
    public const float REMOVE_DELAY = 25f;

    /// <summary>Seconds after death at which the weapon's swoosh trail goes.</summary>
    public const float REMOVE_SWOOSH_DELAY = 0.5f;

    /// <summary>
    /// The unit component of an active instance of the kind's template, taken from its pool. The caller
    /// positions it and calls <see cref="Init"/>. None, logged, for a kind that has no template.
    /// </summary>
    public static Unit? CreateUnit(Type unitType)
    {
        var instance = AssetCache.GetUnit(unitType);
        return instance ? instance.GetComponentInChildren<Unit>() : null;
    }

    /// <summary>
    /// Adds the kinds a unit of this template puts onto the field itself, which the battle then fields too (see
    /// <see cref="FieldedKinds"/>); asked of the template. Most kinds bring none.
    /// </summary>
    public virtual void AddKindsItBrings(FieldedKinds kinds)
    {
    }

    /// <summary>The unit component of the kind's template, or none when the kind has no template.</summary>
    public static Unit? GetUnitData(Type unitType)
    {
        var template = AssetCache.GetUnitPrefab(unitType);
        return template ? template.GetComponent<Unit>() : null;
    }

    /// <summary>
    /// Readies the instance for a team (none for the barricade). The component look-ups, the event handler
    /// and the health bar are made on the first readying only; health, skin, slots and the decision-making
    /// are set every time. Deliberately left as the last life left them: the stun, burn and slow times,
    /// <see cref="isGarrisoned"/>, <see cref="lifeStealed"/>, <see cref="blockTime"/> and the multipliers,
    /// which the team sets after this.
    /// </summary>
    public virtual void Init(Team? team)
    {
        if (!hasInited)
        {
            // The template's reference is remapped to this instance's own skeleton by the copy.
            if (skeletonAnimation)
            {
                starSlot = skeletonAnimation.skeleton.FindSlot("root");
            }
            skeletonAnimation = GetComponentInChildren<SkeletonAnimation>();
            if (skeletonAnimation)
            {
                skeletonRenderer = skeletonAnimation.GetComponentInChildren<Renderer>();
                if (skeletonRenderer)
                {
                    skeletonRenderer.sortingLayerName = "Stage";
                }
            }
            rigidbody2d = GetComponent<Rigidbody2D>();
            collider2d = GetComponentInChildren<Collider2D>();
            boxCollider2d = GetComponentInChildren<BoxCollider2D>();
            if (skeletonAnimation)
            {
                skeletonAnimation.state.Event += animationEventHandler ??= HandleAnimationEvent;
                originalScale = skeletonAnimation.transform.localScale;
            }
            CreateHealthBar();
            if (skeletonAnimation)
            {
                skeletonAnimation.timeScale = 1f;
            }
            hasBeenSlowed = false;
            hasBeenFrozen = false;
            lastHealthChange = Time.time;
        }

        SetToSetupPose();
        var isFriendly = IsFriendlyTeam(team);
        ChooseCurrentSkin(isFriendly);
        var skeleton = skeletonAnimation;
        if (skeleton)
        {
            SetSlots(skeleton);
            if (isFriendly)
            {
                SetSlotsFromCampaignData(skeleton);
            }
            swooshSlot = skeleton.skeleton.FindSlot("Swoosh");
        }

        this.team = team;
        health = maxHealth;
        healthBarAtRest = false;
        lastRunCommand = Time.time;
        ai = Ai.Ready(ref plainAi, this, static unit => new Ai(unit));
        attackingNeedsRoles = AttackingNeedsRoles();
        hasInited = true;
        // A unit that died while being dragged away would otherwise carry the flag into its next life and
        // ignore its orders for good.
        isBeingReaped = false;
        hasBeenKilled = false;

        enabled = true;
        if (collider2d)
        {
            collider2d.enabled = true;
        }
        bodyColliderOff = false;
        hasBeenSlowed = false;
        poisonPerPeriod = 0;

        SoundManager.PlayRandomSound(spawnSound, transform.position, 1.5f, false, 1, SoundManager.MIXER_GROUP.DEFAULT);
        ColourHealthBar(isFriendly);
        ClearStar();
        if (skeletonRenderer)
        {
            Game.SetRenderLayer(skeletonRenderer.gameObject, null);
        }
    }

    /// <summary>
    /// For a kind's tuning that readying changes: the first readying records the template's value, every
    /// later one puts it back, so upgrades and overrides never compound across pool reuse. Call before
    /// <see cref="Init"/> of the base, which marks the instance readied.
    /// </summary>
    protected void StartFromTemplate<T>(ref T value, ref T templateValue)
        where T : struct
    {
        if (hasInited)
        {
            value = templateValue;
        }
        else
        {
            templateValue = value;
        }
    }

    /// <summary>Builds the arms-only run clip once per instance, before its first frame, unless it was built ahead.</summary>
    protected override void Start()
    {
        if (basicRunWithOnlyArms is null)
        {
            BuildArmsOnlyRun();
        }
    }

    private void BuildArmsOnlyRun()
    {
        if (!skeletonAnimation || runAnimations.Length == 0)
        {
            return;
        }
        var data = skeletonAnimation.skeleton.Data;
        var source = data.FindAnimation(runAnimations[0]);
        if (source is not null)
        {
            basicRunWithOnlyArms = data.CreateClipFromBones("RunWithOnlyArms", source, static bone => bone.Contains("arm", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The gold price. For the player the skin's discount applies, then the giant avatar's in the
    /// tournament; the result rounds half to even, so 125 with the skin discount costs 112.
    /// </summary>
    public int GetCost(bool isOwnedByUser)
    {
        if (!isOwnedByUser)
        {
            return cost;
        }
        return CostWithDiscounts(cost, HasBuildCostDecrease(), type == Type.GIANT && HasTournamentAvatar(TournamentData.AvatarType.GIANT));
    }

    /// <summary>The price with the skin's and the giant avatar's factors, rounded half to even (300 with both is 202).</summary>
    public static int CostWithDiscounts(int cost, bool hasBuildCostDecrease, bool hasGiantAvatarDiscount)
    {
        float price = cost;
        if (hasBuildCostDecrease)
        {
            price *= LEAF_BUILD_COST_DESCREASE;
        }
        if (hasGiantAvatarDiscount)
        {
            price *= 0.75f;
        }
        return Mathf.RoundToInt(price);
    }

    /// <summary>
    /// True while the unit was sent into garrison, is not the unit the player steers and stands strictly
    /// behind its own wall.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool IsGarrisoned()
    {
        if (!isGarrisoned || IsControlledByPlayer() || team is null || !team.wall)
        {
            return false;
        }
        var dir = team.direction;
        return transform.position.x * dir < team.wall.transform.position.x * dir;
    }

    /// <summary>Moves the unit and gives its skeleton the depth of its new height.</summary>
    public void SetPosition(Vector3 position)
    {
        transform.position = position;
        if (skeletonRenderer)
        {
            Game.SetRenderLayer(skeletonRenderer.gameObject, null);
        }
    }

    /// <summary>
    /// Death: out of the team at once, no longer updated or hit, a death clip by the blow (a head shot falls
    /// forward when the blow pushes the way the unit faces), then the body lies for 25 s before going back
    /// to its pool. <paramref name="dir"/> is the blow's direction, 0 for one without (poison). A unit dies
    /// once per life: a later call returns at once (a kind's override makes the same <see cref="hasBeenKilled"/>
    /// test before its own steps).
    /// </summary>
    public virtual void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        if (hasBeenKilled)
        {
            return;
        }
        hasBeenKilled = true;
        slowStartTime = float.NegativeInfinity;
        hasBeenSlowed = false;
        TakeOutOfBattle();

        if (skeletonAnimation)
        {
            skeletonAnimation.state.ClearTrack(1);
            skeletonAnimation.timeScale = 1f;
        }
        hasBeenFrozen = false;
        if (rigidbody2d)
        {
            rigidbody2d.drag = staticDrag;
        }

        var sound = (isHeadShot || isSpearHeadShot) && !string.IsNullOrEmpty(headShotDeathSound) ? headShotDeathSound : deathSound;
        SoundManager.PlayRandomSound(sound, transform.position, 1.5f, false, 100, SoundManager.MIXER_GROUP.DUCK1);

        var clip = ChooseDeathClip(isHeadShot, dir, isSpearHeadShot);
        // A unit whose template lists no death clip still dies and still goes back to its pool.
        if (clip is not null && skeletonAnimation)
        {
            var entry = skeletonAnimation.state.SetAnimation(0, clip, false);
            if (entry is not null)
            {
                entry.TimeScale = 1f;
            }
        }

        Invoke(nameof(RemoveTheSwoosh), REMOVE_SWOOSH_DELAY);
        Invoke(nameof(Remove), REMOVE_DELAY);
    }

    /// <summary>Takes the unit out of the battle silently and back to its pool at once: no sound, no clip.</summary>
    public void RemoveWithoutKilling()
    {
        TakeOutOfBattle();
        Remove();
    }

    /// <summary>Deactivates the unit's object, which hands it back to its pool.</summary>
    public void Remove() => gameObject.SetActive(false);

    /// <summary>Clears the weapon's swoosh trail.</summary>
    public void RemoveTheSwoosh()
    {
        if (swooshSlot is not null && skeletonAnimation)
        {
            skeletonAnimation.skeleton.SetAttachment(swooshSlot.Name, null);
        }
    }

    /// <summary>Out of its team, no star, no updates, no health, no bar, no hits.</summary>
    private void TakeOutOfBattle()
    {
        team?.RemoveUnit(this);
        ClearStar();
        enabled = false;
        health = 0f;
        if (healthBar)
        {
            healthBar.gameObject.SetActive(false);
        }
        if (collider2d)
        {
            collider2d.enabled = false;
        }
    }

    /// <summary>The death clip for a blow: a head shot's (forward when pushed the way the unit faces), else a random death clip; null without one.</summary>
    protected string? ChooseDeathClip(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        var mirrored = skeletonAnimation && skeletonAnimation.skeleton.ScaleX < 0f;
        var pushedForward = (dir == 1) != mirrored;
        if (isHeadShot && isSpearHeadShot && headShotSpearDeathAnimations.Length > 0)
        {
            return pushedForward ? headShotSpearFrontDeathAnimation : RandomEntry(headShotSpearDeathAnimations);
        }
        if (isHeadShot && headShotDeathAnimations.Length > 0)
        {
            return pushedForward ? headShotFrontDeathAnimation : RandomEntry(headShotDeathAnimations);
        }
        return deathAnimations.Length > 0 ? RandomEntry(deathAnimations) : null;
    }

    private static string RandomEntry(string[] entries) => entries[Random.Range(0, entries.Length)];

    private static bool IsFriendlyTeam(Team? candidate) => candidate is not null && candidate.IsFriendly;

    /// <summary>Whether a tournament is running with that avatar; its perks go to the player's side only.</summary>
    internal static bool HasTournamentAvatar(TournamentData.AvatarType avatar) =>
        CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == avatar;

    /// <summary>
    /// Sends the projectiles stuck in the unit back to their pools before it swings or raises its shield. A
    /// projectile sticks as a direct child of the unit's object; the walk runs backwards because each one
    /// detaches itself.
    /// </summary>
    public void RemoveAllArrows()
    {
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            var arrow = transform.GetChild(i).gameObject.GetComponent<Arrow>();
            if (arrow)
            {
                arrow.SetInActive();
            }
        }
    }
}
