namespace Kelvaro;

/// <summary>
/// The campaign's finale, in three phases. First a plain battle against the enemy statue. When the statue
/// drops below 5 % of its health it breaks open: every enemy soldier dies, the statue bursts, the giant
/// sealed inside shows, a shock throws back the player's units in front of it, and 14.8 s after the
/// break the boss giant walks out and fights. When the boss falls a scripted end takes over (see the
/// end-sequence steps): a lone spear fighter runs at the stunned giant, is grabbed and lifted, the player
/// taps the scene forward, the camera closes in, the screen fades and the battle is won. The level
/// replaces the base level's win check, spawn groups, cheering and standing still; the rest is the base's.
/// </summary>
public partial class GiantBossLevel : Level
{
    /// <summary>One step of the end sequence, run every frame while it is the current one.</summary>
    public delegate void State();

    /// <summary>The enemy statue breaks below this share of its maximum health.</summary>
    public const float STATUE_BREAK_HEALTH = 0.05f;

    /// <summary>Seconds from the break to the burst of the statue's particles.</summary>
    public const float EXPLOSION_DELAY = 5.3f;

    /// <summary>Seconds from the break until the giant in the statue shows.</summary>
    public const float SWITCH_GIANT_DELAY = 6.3f;

    /// <summary>Seconds from the giant showing to the shock.</summary>
    public const float HIT_UNITS_DELAY = 2.2f;

    /// <summary>Seconds from the giant showing to the scenery's change.</summary>
    public const float BACKGROUND_CHANGE_DELAY = 6.5f;

    /// <summary>Seconds from the giant showing to the boss's arrival.</summary>
    public const float SPAWN_GIANT_DELAY = 8.5f;

    /// <summary>Seconds from the boss's arrival, far off the field, to its step in.</summary>
    public const float ENABLE_GIANT_DELAY = 0.1f;

    /// <summary>Damage of the shock.</summary>
    public const float SHOCK_DAMAGE = 20f;

    /// <summary>The shock reaches units nearer than this to the statue, on its left.</summary>
    public const float SHOCK_RADIUS = 5f;

    /// <summary>Seconds the shock stuns.</summary>
    public const float SHOCK_STUN_TIME = 2f;

    /// <summary>The boss arrives this far right of the enemy wall, then steps in to <see cref="GIANT_ENTRY_X"/>.</summary>
    public const float GIANT_ARRIVAL_X = 10f;

    /// <summary>Where the boss stands right of the enemy wall when it steps in.</summary>
    public const float GIANT_ENTRY_X = 2f;

    /// <summary>Before the boss comes the camera looks this far left of the enemy statue.</summary>
    public const float STATUE_VIEW_OFFSET = 4.5f;

    /// <summary>The developer key that ends the statue and the boss.</summary>
    public const KeyCode DEVELOPER_WIN_KEY = KeyCode.H;

    /// <summary>The statue has broken (phase 2 or later).</summary>
    [NonSerialized]
    public bool hasSpawnedSuperGiant;

    /// <summary>The boss giant has been created.</summary>
    [NonSerialized]
    public bool isGiantAlive;

    /// <summary>The boss giant.</summary>
    [NonSerialized]
    public Unit? giant;

    /// <summary>The spear fighter of the end sequence.</summary>
    [NonSerialized]
    public Unit? ridizoza;

    /// <summary>The end sequence runs.</summary>
    [NonSerialized]
    public bool hasStartedWinSequence;

    /// <summary>Game time at which the current end-sequence step began.</summary>
    [NonSerialized]
    public float timeOfStateChange;

    /// <summary>The camera no longer follows the giant.</summary>
    [NonSerialized]
    public bool isCameraLookingAtRidizoza;

    /// <summary>The music of the second phase.</summary>
    public AudioClip? giantBossMusic;

    /// <summary>The current end-sequence step.</summary>
    [NonSerialized]
    public State? state;

    /// <summary>How far the end sequence's voice lines have got: 0 none, 1 to 6 one more line each.</summary>
    [NonSerialized]
    public int endSequenceAudio;

    /// <summary>Game time of the last registered tap.</summary>
    [NonSerialized]
    public float lastScreenTapTime;

    /// <summary>A touch has been held since the last registered tap.</summary>
    [NonSerialized]
    public bool screenTapped;

    /// <summary>Taps counted in the tap phase.</summary>
    [NonSerialized]
    public float totalTaps;

    /// <summary>The statue's break animator, the first animator under it.</summary>
    [NonSerialized]
    private Animator? statueAnimator;

    /// <summary>Units picked for a kill or a hit, gathered first since each blow changes the team's list.</summary>
    [NonSerialized]
    private readonly List<Unit> picked = new();

    /// <summary>The base kinds, the boss giant the broken statue lets out and the spear fighter of the end sequence.</summary>
    public override void AddFieldedKinds(FieldedKinds kinds)
    {
        base.AddFieldedKinds(kinds);
        kinds.Add(Unit.Type.GIANT_BOSS);
        kinds.Add(Unit.Type.RIDIZOZA);
    }

    /// <summary>
    /// The base level's frame; then, once the statue has broken, the enemy gets no more gold; then the
    /// developer key.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        var game = Game.instance;
        if (!game)
        {
            return;
        }
        if (hasSpawnedSuperGiant && game.enemyTeam is not null)
        {
            game.enemyTeam.gold = 0;
        }
        DeveloperKeys(game);
    }

    /// <summary>
    /// The phase logic in place of the base's statue check: the break, the wait for the boss and the end
    /// sequence. Whatever the phase, a fallen player statue then loses the battle.
    /// </summary>
    public override void UpdateWinCondition()
    {
        var game = Game.instance;
        if (!game || game.friendlyTeam is null || game.enemyTeam is null)
        {
            return;
        }
        if (!hasSpawnedSuperGiant)
        {
            var statue = game.enemyStatue;
            // Tested before anything counts the statue as destroyed: a blow from above 5 % to 0 still breaks it.
            if (statue && statue.health / statue.maxHealth < STATUE_BREAK_HEALTH)
            {
                BreakStatue(statue, game.enemyTeam);
            }
        }
        else if (hasStartedWinSequence)
        {
            state?.Invoke();
            if (!isCameraLookingAtRidizoza)
            {
                if (giant)
                {
                    FocusCameraOn(giant.transform.position.x);
                }
                ClearSelectedUnit();
            }
        }
        else if (isGiantAlive && (!giant || giant.IsDead()))
        {
            state = EndSequenceBegin;
            state();
        }
        else if (!isGiantAlive)
        {
            ClearSelectedUnit();
            if (game.enemyStatue)
            {
                FocusCameraOn(game.enemyStatue.transform.position.x - STATUE_VIEW_OFFSET);
            }
        }
        if (game.friendlyStatue && game.friendlyStatue.IsDead())
        {
            game.Lose();
        }
    }

    /// <summary>The enemy's timed and desperation groups come only while the statue stands.</summary>
    public override void UpdateSpawnGroups()
    {
        if (!hasSpawnedSuperGiant)
        {
            base.UpdateSpawnGroups();
        }
    }

    /// <summary>Giants never cheer; the others cheer once their side has won.</summary>
    public override bool ShouldUnitCheer(Unit unit)
    {
        if (unit.type == Unit.Type.GIANT || unit.type == Unit.Type.GIANT_BOSS || unit.type == Unit.Type.GIANT_LEADER)
        {
            return false;
        }
        return IsOnWinningTeam(unit);
    }

    /// <summary>The player's units may hold still before a side has won: see <see cref="ShouldUnitStandStill"/>.</summary>
    protected override bool HoldsUnitsBeforeAWin => true;

    /// <summary>
    /// The player's units hold still through the end sequence and between the break and the boss's arrival;
    /// otherwise the winners do.
    /// </summary>
    public override bool ShouldUnitStandStill(Unit unit)
    {
        var game = Game.instance;
        if (game && unit.team is not null && unit.team == game.friendlyTeam && (hasStartedWinSequence || (hasSpawnedSuperGiant && !giant)))
        {
            return true;
        }
        return IsOnWinningTeam(unit);
    }

    /// <summary>
    /// True when the unit's side has won. While the battle runs there is no winner, and then no unit is on
    /// the winning side, not even one without a team.
    /// </summary>
    private static bool IsOnWinningTeam(Unit unit)
    {
        var game = Game.instance;
        return game && game.winningTeam is not null && unit.team == game.winningTeam;
    }

    /// <summary>
    /// The statue breaks: its break animation starts, its picture and health bar go, every enemy soldier
    /// dies with the enemy's build queue emptied, and the burst and the giant's showing are scheduled.
    /// </summary>
    private void BreakStatue(Statue statue, Team enemy)
    {
        statueAnimator = statue.GetComponentInChildren<Animator>(true);
        if (statueAnimator)
        {
            statueAnimator.gameObject.SetActive(true);
            statueAnimator.SetTrigger("BreakApart");
        }
        PlaySound("GiantStatueBreak", statue.transform.position, 0.7f, false);
        var mesh = statue.GetComponentInChildren<MeshRenderer>(true);
        if (mesh)
        {
            mesh.gameObject.SetActive(false);
        }
        if (statue.healthBar)
        {
            statue.healthBar.gameObject.SetActive(false);
        }
        hasSpawnedSuperGiant = true;
        KillEnemySoldiers(enemy);
        Invoke(nameof(ExplosionParticleEffect), EXPLOSION_DELAY);
        Invoke(nameof(SwitchGiantWithSpineUnit), SWITCH_GIANT_DELAY);
    }

    /// <summary>The statue's particles burst.</summary>
    public void ExplosionParticleEffect()
    {
        var game = Game.instance;
        var statue = game ? game.enemyStatue : null;
        if (!statue)
        {
            return;
        }
        var particles = statue.GetComponentInChildren<ParticleSystem>(true);
        if (particles)
        {
            particles.gameObject.SetActive(true);
            if (!particles.isPlaying)
            {
                particles.Play();
            }
        }
        PlaySound("GiantStatueBreak2", statue.transform.position, 0.7f, false);
    }

    /// <summary>
    /// The break animation gives way to the giant inside the statue, drawn at the animation's depth; the
    /// boss music starts, and the shock, the scenery's change and the boss's arrival are scheduled.
    /// </summary>
    public void SwitchGiantWithSpineUnit()
    {
        var game = Game.instance;
        var statue = game ? game.enemyStatue : null;
        if (!statue)
        {
            return;
        }
        var depth = statueAnimator ? statueAnimator.transform.position.z : statue.transform.position.z;
        if (statueAnimator)
        {
            statueAnimator.gameObject.SetActive(false);
        }
        foreach (var unit in statue.GetComponentsInChildren<Unit>(true))
        {
            if (unit.type == Unit.Type.GIANT)
            {
                unit.gameObject.SetActive(true);
                Game.SetRenderLayer(unit.gameObject, depth);
            }
        }
        var music = game!.backgroundMusic;
        if (music)
        {
            music.clip = giantBossMusic;
            music.Stop();
            music.Play();
        }
        Invoke(nameof(HitUnits), HIT_UNITS_DELAY);
        Invoke(nameof(backgroundParticleChange), BACKGROUND_CHANGE_DELAY);
        Invoke(nameof(SpawnGiant), SPAWN_GIANT_DELAY);
    }

    /// <summary>The shock of the giant's release.</summary>
    public void HitUnits() => FindTargetsToHit(SHOCK_DAMAGE);

    /// <summary>
    /// Hits every player unit nearer than 5 to the enemy statue on its left; one behind it (right of it, or
    /// at exactly its x) is spared.
    /// </summary>
    public void FindTargetsToHit(float damage)
    {
        var game = Game.instance;
        if (!game || game.friendlyTeam is null || !game.enemyStatue)
        {
            return;
        }
        var centre = game.enemyStatue.transform.position;
        picked.Clear();
        foreach (var unit in game.friendlyTeam.units)
        {
            if (!unit)
            {
                continue;
            }
            var position = unit.transform.position;
            if (Vector2.Distance(new Vector2(position.x, position.y), new Vector2(centre.x, centre.y)) < SHOCK_RADIUS && position.x < centre.x)
            {
                picked.Add(unit);
            }
        }
        foreach (var unit in picked)
        {
            HitTarget(unit, damage);
        }
        picked.Clear();
    }

    /// <summary>One unit's share of the shock: the damage, a push away from the statue unless it is falling, a 2 s stun with a fall.</summary>
    public void HitTarget(Unit unit, float damage)
    {
        var game = Game.instance;
        var statueX = game && game.enemyStatue ? game.enemyStatue.transform.position.x : unit.transform.position.x;
        unit.Damage(damage, -1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL);
        var body = unit.rigidbody2d;
        if (body && !unit.IsFalling())
        {
            var away = Mathf.Sign(unit.transform.position.x - statueX);
            body.AddForce(new Vector2((2f + 2.5f * Random.value) * 160f * away, 0f));
        }
        unit.Stun(SHOCK_STUN_TIME, true);
    }

    /// <summary>The scenery turns to the finale's: both layers' animators get their trigger, with a blast.</summary>
    public void backgroundParticleChange()
    {
        SetTrigger(middlegroundObject, "EndBossParticles");
        SetTrigger(backgroundObject, "EndBossParticles2");
        PlaySound("EndExplosion", Game.MainCameraPosition(), 6f, true);
    }

    /// <summary>
    /// The boss comes for the enemy, outside its population: facing left, in its second swing, placed off
    /// the field right of the enemy wall; a moment later it steps in.
    /// </summary>
    public void SpawnGiant()
    {
        var game = Game.instance;
        if (!game || game.enemyTeam is null)
        {
            return;
        }
        var boss = game.enemyTeam.BuildUnit(Unit.Type.GIANT_BOSS, false);
        if (!boss)
        {
            // Counted as come and gone: the end sequence starts, finds no giant and fades to the win,
            // instead of the player's army waiting for it for ever.
            Debug.LogError("No boss giant could be built");
            isGiantAlive = true;
            return;
        }
        giant = boss;
        boss.directionFacing = -1f;
        if (boss.skeletonAnimation)
        {
            var skeleton = boss.skeletonAnimation.skeleton;
            skeleton.ScaleX = -Math.Abs(skeleton.ScaleX);
        }
        boss.Attack();
        boss.PlayAnimation("Giant-Attack2", false, 1f, 0, false);
        PlaceRightOfEnemyWall(boss, GIANT_ARRIVAL_X);
        isGiantAlive = true;
        Invoke(nameof(EnableGiantRenderer), ENABLE_GIANT_DELAY);
    }

    /// <summary>The boss steps onto the field, just right of the enemy wall.</summary>
    public void EnableGiantRenderer()
    {
        if (!giant)
        {
            return;
        }
        PlaceRightOfEnemyWall(giant, GIANT_ENTRY_X);
        if (giant.skeletonRenderer)
        {
            giant.skeletonRenderer.enabled = true;
        }
    }

    private static void PlaceRightOfEnemyWall(Unit unit, float offset)
    {
        var game = Game.instance;
        if (!game || !game.enemyWall)
        {
            return;
        }
        var position = unit.transform.position;
        unit.SetPosition(new Vector3(game.enemyWall.transform.position.x + offset, position.y, position.z));
    }

    /// <summary>Every enemy unit but the statue dies (gathered first: each death leaves the list), and the build queue empties.</summary>
    private void KillEnemySoldiers(Team enemy)
    {
        picked.Clear();
        foreach (var unit in enemy.units)
        {
            if (unit && unit.type != Unit.Type.STATUE)
            {
                picked.Add(unit);
            }
        }
        enemy.ClearBuildQueue();
        foreach (var unit in picked)
        {
            unit.Kill(false, 1, false);
        }
        picked.Clear();
    }

    /// <summary>The developer key: the statue and the boss drop to 0 health, and the phase logic takes it from there.</summary>
    private void DeveloperKeys(Game game)
    {
        if (!Application.isDeveloperMode || !Input.GetKeyDown(DEVELOPER_WIN_KEY))
        {
            return;
        }
        if (game.enemyStatue)
        {
            game.enemyStatue.health = 0f;
        }
        if (giant)
        {
            giant.health = 0f;
        }
    }

    private static void ClearSelectedUnit()
    {
        var input = UserInterface.instance;
        if (input && input.UnitSelected)
        {
            input.UnitSelected = null;
        }
    }

    private static void SetTrigger(GameObject? layer, string trigger)
    {
        var animator = layer ? layer.GetComponent<Animator>() : null;
        if (animator)
        {
            animator.SetTrigger(trigger);
        }
    }

    /// <summary>Every sound of the finale plays on the default group at the highest priority.</summary>
    private static void PlaySound(string sound, Vector3 position, float volume, bool onlyIfOnScreen) =>
        SoundManager.PlayRandomSound(sound, position, volume, onlyIfOnScreen, 1, SoundManager.MIXER_GROUP.DEFAULT);
}
