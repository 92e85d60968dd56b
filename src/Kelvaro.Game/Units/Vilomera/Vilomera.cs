namespace Kelvaro;

/// <summary>
/// The healer. It mends its own side instead of fighting: its swing is the ordinary attack clip, with a heal
/// effect in front of it, and every "Hit" event of the clip heals the ally its decision-making chose. The
/// player's healer keeps choosing through the same decision-making, and heals half as much again.
/// </summary>
public class Vilomera : Unit
{
    /// <summary>The player's healer heals this many times as much.</summary>
    public const float PLAYER_HEAL_FACTOR = 1.5f;

    /// <summary>The heal effect and its sound wait this long after a readying.</summary>
    public const float HEAL_EFFECT_DELAY = 1f;

    /// <summary>An attack clip counts as under way until this share of its end.</summary>
    public const float ATTACK_END_FRACTION = 0.8f;

    /// <summary>The healing clip counts as under way until this share of its end.</summary>
    public const float HEAL_END_FRACTION = 0.9f;

    /// <summary>Health given per "Hit" event.</summary>
    public float healAmount = 40f;

    /// <summary>Seconds between two <see cref="CastHeal"/> calls.</summary>
    public float healCooldown = 1f;

    /// <summary>Game time of the last <see cref="CastHeal"/>.</summary>
    [NonSerialized]
    public float lastHealTime;

    /// <summary>The clip of <see cref="CastHeal"/>; empty means there is none.</summary>
    [ContentKey(ContentKeys.Clip)]
    public string healingAnimation = "";

    /// <summary>
    /// Set by readying only, so after the first second of a life every allowed swing shows the heal effect:
    /// it keeps a healer just built from flashing before it has taken its place.
    /// </summary>
    [NonSerialized]
    public float lastHealEffectSpawn;

    /// <summary>The decision-making this unit keeps across its spawns.</summary>
    private VilomeraAi? ownVilomeraAi;

    /// <inheritdoc/>
    protected override void PrepareOwnAi() => ownVilomeraAi ??= new VilomeraAi(this);

    /// <summary>Readies the healer: its body shows again (the death hides it) and it gets its own decision-making.</summary>
    public override void Init(Team? team)
    {
        base.Init(team);
        if (skeletonRenderer)
        {
            skeletonRenderer.enabled = true;
        }
        ai = Ai.Ready(ref ownVilomeraAi, this, static unit => new VilomeraAi(unit));
        lastHealEffectSpawn = Time.time;
    }

    /// <summary>The player's healer chooses whom to heal every frame, as no team step does it; then the unit's frame.</summary>
    protected override void Update()
    {
        if (IsControlledByPlayer())
        {
            ai?.UpdateTarget();
        }
        base.Update();
    }

    /// <summary>
    /// The healing swing: once the first second of its life is over, a swing it may start shows the heal
    /// effect in front of it and sounds; the attack clip then plays as any unit's attack does, facing the ally.
    /// </summary>
    public override void Attack()
    {
        if (CanAttack() && !IsAttacking(false) && Time.time - lastHealEffectSpawn > HEAL_EFFECT_DELAY)
        {
            var position = transform.position;
            SoundManager.PlayRandomSound(strikeSound, position, 0.4f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
            var effect = AssetCache.GetEffect("VilomeraHeal");
            if (effect)
            {
                effect.transform.localScale = new Vector3(3f * directionFacing, 3f, 3f);
                effect.transform.position = new Vector3(position.x + 1.15f * directionFacing, position.y + 2f, position.z);
                Game.SetRenderLayer(effect, gameObject);
            }
        }
        base.Attack();
    }

    /// <summary>Every "Hit" event heals the chosen ally once (no once-per-swing guard), curing its poison: 40, or 60 from the player's healer.</summary>
    public override void Hit()
    {
        var target = ai?.target;
        if (!target)
        {
            return;
        }
        var amount = IsControlledByPlayer() ? healAmount * PLAYER_HEAL_FACTOR : healAmount;
        target.Heal((int)amount, true, false);
    }

    /// <summary>Death: the body vanishes in its death effect at once, and the death clip plays unseen.</summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        if (hasBeenKilled)
        {
            return;
        }
        var effect = AssetCache.GetEffect("VilomeraDeath");
        if (effect)
        {
            effect.transform.position = transform.position;
            Game.SetRenderLayer(effect, gameObject);
        }
        if (skeletonRenderer)
        {
            skeletonRenderer.enabled = false;
        }
        base.Kill(isHeadShot, dir, isSpearHeadShot);
    }

    /// <summary>
    /// An attack clip before 80 % of its end, else the healing clip before 90 %. The flag is not used: a
    /// swing counts as finished at the same point either way.
    /// </summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var entry = BodyEntry();
        if (entry is null)
        {
            return false;
        }
        if ((RolesOf(0, entry.Animation) & ClipRole.Attack) != 0 && entry.AnimationTime < ATTACK_END_FRACTION * entry.AnimationEnd)
        {
            return true;
        }
        return IsCastingHeal();
    }

    /// <summary>The healing clip plays on the body track before 90 % of its end.</summary>
    public bool IsCastingHeal()
    {
        return EntryWith(0, ClipRole.Heal) is { } entry && entry.AnimationTime < HEAL_END_FRACTION * entry.AnimationEnd;
    }

    /// <summary>Free to attack and more than <see cref="healCooldown"/> since the last <see cref="CastHeal"/>.</summary>
    public bool CanCastHeal() => CanAttack() && Time.time - lastHealTime > healCooldown;

    /// <summary>Plays the healing clip when <see cref="CanCastHeal"/> holds; its "Hit" events heal as the swing's do.</summary>
    public void CastHeal()
    {
        if (CanCastHeal())
        {
            PlayAnimation(healingAnimation, false, 1f, 0, false);
            lastHealTime = Time.time;
        }
    }

    protected override ClipRole AttackingNeedsRoles() => ClipRole.Attack | ClipRole.Heal;

    protected override ClipRole KindClipRoles(string clip) =>
        !string.IsNullOrEmpty(healingAnimation) && clip == healingAnimation ? ClipRole.Heal : ClipRole.None;
}
