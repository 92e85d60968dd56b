namespace Kelvaro;

/// <summary>Readying a pooled instance, its skeleton's events, slots, cost, selection, health bar, death and removal.</summary>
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
                skeletonAnimation.state.Event += HandleAnimationEvent;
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
        lastRunCommand = Time.time;
        ai = new Ai(this);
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

    /// <summary>Builds the arms-only run clip once per instance, before its first frame.</summary>
    protected override void Start()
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
        // Replace hands back the same string when there is nothing to drop, so footsteps allocate nothing.
        var sound = text.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
        var position = transform.position;
        if (sound == "Step")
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

    /// <summary>A swing of the pickaxe; miners dig gold on it.</summary>
    public virtual void Mine()
    {
    }

    /// <summary>The skeleton back to its setup pose.</summary>
    public virtual void SetToSetupPose()
    {
        if (skeletonAnimation)
        {
            skeletonAnimation.skeleton.SetToSetupPose();
        }
    }

    /// <summary>The five template attachments into their slots.</summary>
    public virtual void SetSlots(SkeletonAnimation renderer)
    {
        SetSlot(renderer, SLOT_ARROW, slot_arrow1);
        SetSlot(renderer, SLOT_HELMET, slot_helm);
        SetSlot(renderer, SLOT_WEAPON, slot_weapon);
        SetSlot(renderer, SLOT_BAG, slot_bag);
        SetSlot(renderer, SLOT_QUIVER, slot_quiver);
    }

    /// <summary>Puts a skin's attachment for the slot at an upgrade level on the skeleton ("" when the skin maps none).</summary>
    protected void SetSkinSlot(SkeletonAnimation skeleton, Skin.SkinableUnit unit, string skinName, string slot, int level) =>
        SetSlot(skeleton, slot, SkinData.GetAttachment(unit, skinName, slot, level) ?? "");

    /// <summary>
    /// One attachment into one slot. An empty attachment changes nothing; one the skeleton lacks is logged
    /// and the slot stays as it was.
    /// </summary>
    public virtual void SetSlot(SkeletonAnimation renderer, string slot, string attachment)
    {
        if (string.IsNullOrEmpty(attachment))
        {
            return;
        }
        try
        {
            renderer.skeleton.SetAttachment(slot, attachment);
        }
        catch (ArgumentException failure)
        {
            Debug.Log("Can't find skin: " + failure.Message);
        }
    }

    /// <summary>The kinds put their upgrade and skin attachments here; the base has none.</summary>
    public virtual void SetSlotsFromCampaignData(SkeletonAnimation renderer)
    {
    }

    /// <summary>The kinds put a skin's attachments at an upgrade level on a screen skeleton here; the base has none.</summary>
    public virtual void SetSlotsForSkinSelect(SkeletonAnimation graphic, Skin skin, int level)
    {
    }

    /// <summary>A level's attachments for this kind, in the same slot order as <see cref="SetSlots"/>.</summary>
    public void SetCustomSlots(SkeletonAnimation renderer, Level.UnitOverrides unitOverrides)
    {
        SetSlot(renderer, SLOT_ARROW, unitOverrides.slot_arrow);
        SetSlot(renderer, SLOT_HELMET, unitOverrides.slot_helm);
        SetSlot(renderer, SLOT_WEAPON, unitOverrides.slot_weapon);
        SetSlot(renderer, SLOT_BAG, unitOverrides.slot_bag);
        SetSlot(renderer, SLOT_QUIVER, unitOverrides.slot_quiver);
    }

    /// <summary>Empties the upgradeable slots; the bag stays.</summary>
    public void ResetUpgradeSlots()
    {
        slot_helm = "";
        slot_weapon = "";
        slot_arrow1 = "";
        slot_quiver = "";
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
    public bool IsGarrisoned()
    {
        if (!isGarrisoned || IsControlledByPlayer() || team is null || !team.wall)
        {
            return false;
        }
        var dir = team.direction;
        return transform.position.x * dir < team.wall.transform.position.x * dir;
    }

    /// <summary>Shows the selection star over the unit (the friendly or the enemy one), or hides it.</summary>
    public void SetStar(bool isSelected)
    {
        if (starSlot is null || !skeletonAnimation)
        {
            return;
        }
        if (!isSelected)
        {
            ClearStar();
            return;
        }
        var star = IsFriendlyTeam(team) ? "Starwdropshadow" : "StarEnemy";
        SetSlot(skeletonAnimation, starSlot.Name, star);
    }

    /// <summary>The player's feedback on choosing the unit: a sound, the selection ring, and a salute when standing.</summary>
    public void SelectedUnit()
    {
        SoundManager.PlayRandomSound("UnitSelected", Game.MainCameraPosition(), 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        var ring = AssetCache.GetEffect(type == Type.GIANT_BOSS || type == Type.GIANT_LEADER ? "UnitSelectLarge" : "UnitSelect");
        if (ring)
        {
            ring.transform.position = transform.position;
            ring.transform.SetParent(transform, true);
        }
        if (!skeletonAnimation)
        {
            return;
        }
        var current = skeletonAnimation.state.GetCurrent(0);
        if (current is not null && Array.IndexOf(standAnimations, current.Animation.Name) >= 0)
        {
            var salute = skeletonAnimation.state.SetAnimation(0, unitSelectedAnimation, false);
            if (salute is not null)
            {
                salute.TimeScale = 1f;
            }
        }
    }

    /// <summary>Makes the floating health bar over the hit box, hidden until the unit is hurt.</summary>
    public virtual void CreateHealthBar()
    {
        var box = boxCollider2d ? boxCollider2d.bounds : new Bounds(transform.position, Vector3.zero);
        AttachHealthBar(new Vector3(box.center.x, box.max.y + healthBarHeadOffset, 0f), 0.37f);
    }

    /// <summary>
    /// Makes a "HealthBarCanvas" child at a world position, scaled by the factor, keeps its bar as
    /// <see cref="healthBar"/> and hides it. Without the template the unit simply has no bar.
    /// </summary>
    protected void AttachHealthBar(Vector3 position, float scale)
    {
        var template = Resources.Load("HealthBarCanvas");
        if (!template)
        {
            return;
        }
        var bar = Instantiate(template);
        bar.transform.SetParent(transform, true);
        bar.transform.position = position;
        bar.transform.localScale *= scale;
        healthBar = FindHealthBar();
        if (healthBar)
        {
            healthBar.gameObject.SetActive(false);
        }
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

    private void ClearStar()
    {
        if (starSlot is not null && skeletonAnimation)
        {
            skeletonAnimation.skeleton.SetAttachment(starSlot.Name, null);
        }
    }

    private bool IsFriendlyTeam(Team? candidate)
    {
        var game = Game.instance;
        return candidate is not null && game && game.friendlyTeam == candidate;
    }
}
