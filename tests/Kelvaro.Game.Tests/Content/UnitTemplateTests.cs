/*
 * Checks unit and effect templates file by file, and the unit kinds that levels refer to.
 * ContentFiles turns a content folder into the paths the theories take as cases; EffectTemplates
 * filters that list. Unit checks read the loaded template without running it, while the effect
 * test takes an instance from AssetCache and runs the world's clock to see it switched off. Kinds
 * are matched through a unit's prefabType, not its file name, so that value has to be unique.
 */
namespace Kelvaro.Tests.Content;

/// <summary>Rules every unit and effect template must keep, one case per file, and the unit kinds the levels name.</summary>
public class UnitTemplateTests
{
    public static TheoryData<string> UnitTemplates() => ContentFiles("Units");

    // The reward fly-ins are made one by one on the end screens and remove themselves once landed; no pool holds them.
    private static readonly string[] RewardFlyIns = { "Effects/GemRewardEffect", "Effects/ItemRewardEffect" };

    /// <summary>
    /// The fly-ins are left out because the theory fed by this list takes its effects from the pool
    /// and expects them back there.
    /// </summary>
    public static TheoryData<string> EffectTemplates()
    {
        var pooled = new TheoryData<string>();
        foreach (string path in ContentFiles("Effects"))
        {
            if (!RewardFlyIns.Contains(path))
            {
                pooled.Add(path);
            }
        }
        return pooled;
    }

    public static TheoryData<string> LevelRecords() => ContentFiles("Levels");

    [Theory]
    [MemberData(nameof(UnitTemplates))]
    public void A_unit_template_has_a_gravity_free_body_a_round_body_collider_first_and_a_box_hit_box_on_a_child(string path)
    {
        BattleFixture.CreateHost();
        var template = Resources.Load(path)!;
        var unit = template.GetComponent<Unit>();
        Assert.NotNull(unit);

        var body = template.GetComponent<Rigidbody2D>();
        Assert.NotNull(body);
        Assert.Equal(0f, body.gravityScale);
        Assert.True(body.freezeRotation, "frozen rotation");
        // The strongest push of any template, one physics step long, must not reach the step's translation cap.
        var strongestPush = Resources.LoadAll<Unit>("Units").Max(other => other.attackPushPower) * 10f;
        // Push over mass is the acceleration, and two factors of the step turn it into the
        // distance moved in one step. An attackPushPower of 5 gives a push of 50, which on a mass
        // of 2 is 25 times the step squared. The strongest push of the whole content is used, so a
        // stronger unit can fail a light one that did not change.
        Assert.True(strongestPush / body.mass * Time.FixedStep * Time.FixedStep < Rigidbody2D.MaxStepTranslation / 4f, $"mass {body.mass} too light");

        // The unit switches its body collider off every frame, so the hit box must be another collider.
        var bodyCollider = template.GetComponents<Collider2D>().FirstOrDefault();
        // The first collider in component order counts as the body collider, so reordering a
        // template's components can break this check.
        Assert.NotNull(bodyCollider);
        Assert.IsNotType<BoxCollider2D>(bodyCollider);
        Assert.False(bodyCollider.isTrigger);
        var hitBox = template.GetComponentInChildren<BoxCollider2D>();
        Assert.NotNull(hitBox);
        Assert.True(hitBox.isTrigger, "hit box is a trigger");
        // Fails a box on the unit's own object as well as one nested deeper than a direct child.
        Assert.Same(template.transform, hitBox.transform.parent);
    }

    [Theory]
    [MemberData(nameof(UnitTemplates))]
    public void A_unit_template_plays_clips_its_skeleton_has_with_hits_and_falls_in_time(string path)
    {
        BattleFixture.CreateHost();
        var template = Resources.Load(path)!;
        var unit = template.GetComponent<Unit>()!;
        // A barricade needs only its sprite here; the skeleton and clip rules below are for the
        // other units.
        if (unit is Barricade barricade)
        {
            Assert.True(barricade.renderer, "barricade sprite");
            return;
        }
        var skeleton = template.GetComponentInChildren<SkeletonAnimation>();
        Assert.NotNull(skeleton);
        Assert.Same(template.transform, skeleton!.transform.parent);
        // The unit's own reference has to point at the skeleton found in the tree, not at another
        // one.
        Assert.Same(skeleton, unit.skeletonAnimation);
        var data = skeleton.skeletonData;
        Assert.NotNull(data);
        Assert.NotNull(data.FindSlot("root"));
        Assert.True(data.FindSlot("root")!.HasAttachment("Starwdropshadow") && data.FindSlot("root")!.HasAttachment("StarEnemy"), "star attachments");

        // These four lists must hold a clip; the other lists may be empty. The last check of this
        // test takes the first run clip by index and relies on this.
        Assert.NotEmpty(unit.runAnimations);
        Assert.NotEmpty(unit.standAnimations);
        Assert.NotEmpty(unit.attackAnimations);
        Assert.NotEmpty(unit.deathAnimations);
        var named = unit.runAnimations.Concat(unit.runWhileBlockingAnimations).Concat(unit.standAnimations)
            .Concat(unit.standWhileBlockingAnimations).Concat(unit.attackAnimations).Concat(unit.attackAnimationsSecondLine)
            .Concat(unit.attackWhileBlockingAnimations).Concat(unit.deathAnimations).Concat(unit.headShotDeathAnimations)
            .Concat(unit.headShotSpearDeathAnimations).Concat(unit.blockAnimations).Concat(unit.idleAnimations).Concat(unit.fallAnimations)
            .Append(unit.headShotFrontDeathAnimation).Append(unit.headShotSpearFrontDeathAnimation).Append(unit.unitSelectedAnimation);
        // This clip is optional, so an unset name is left out. The three single names appended
        // above are looked up even when empty, and so must be set.
        if (!string.IsNullOrEmpty(unit.neutralAnimationAfterBlocking))
        {
            named = named.Append(unit.neutralAnimationAfterBlocking);
        }
        // Has to come before the checks below, which take the clips they look up as found.
        Assert.All(named, clip => Assert.True(data.FindAnimation(clip) is not null, $"clip {clip} missing from {data.name}"));

        foreach (var clip in unit.attackAnimations.Concat(unit.attackAnimationsSecondLine).Select(name => data.FindAnimation(name)!))
        {
            // Exactly one Hit event is wanted: a clip with none or with two fails.
            var hit = Assert.Single(clip.Events, e => e.Name == "Hit");
            // Archers are held to a fixed time from the start of the clip, other units to a share
            // of its length. A sword clip of 1.5 s, for instance, must hit before 1.2 s.
            if (unit.type == Unit.Type.ARCHER)
            {
                Assert.True(hit.Time > 0.575f, $"{clip.Name}: the arrow leaves after the full draw");
            }
            else
            {
                Assert.True(hit.Time < 0.8f * clip.Duration, $"{clip.Name}: the hit lands before 80 %");
            }
        }
        Assert.All(unit.fallAnimations, name => Assert.True(data.FindAnimation(name)!.Duration > 0.8f, $"{name}: a fall lasts over 0.8 s"));
        // One matching bone is enough, and the match is case-sensitive: "arm" within a longer name
        // counts, "Arm" does not.
        Assert.Contains(data.FindAnimation(unit.runAnimations[0])!.Bones, bone => bone.Contains("arm", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_unit_template_has_its_own_pool_key()
    {
        BattleFixture.CreateHost();
        var keys = Resources.LoadAll<Unit>("Units").Select(unit => unit.prefabType).ToList();

        // Distinct keeps the first of each key in order, so the two lists are equal only without
        // duplicates: A, B, A would shrink to A, B and fail.
        Assert.Equal(keys.Distinct(), keys);
        Assert.DoesNotContain(Unit.Type.STATUE, keys);
        foreach (var file in new[] { "Miner", "Zazedazavo", "Archer", "Ridizoza", "Rarevuda", "Giant" })
        {
            Assert.NotNull(AssetCache.GetUnitPrefabForArmory(file));
        }
    }

    /// <summary>
    /// The kinds of effect end in different ways, so the test branches on the component it finds.
    /// Branches that return have checked the whole life themselves; the others only set the wait,
    /// which is measured at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(EffectTemplates))]
    public void A_pooled_effect_goes_back_to_its_pool_by_itself(string path)
    {
        var world = UnitWorld.Create();
        var name = Resources.Load(path)!.name;
        // The pool is asked by name, so the template's name has to equal its path after
        // "Effects/".
        Assert.Equal(path["Effects/".Length..], name);
        var template = Resources.Load<Lightning>(path);
        if (template)
        {
            // A bolt times itself: it goes back to the pool when its life is over, and the pool hands it out again.
            Assert.False(template.HasLoop, "a pooled bolt ends");
            var bolt = AssetCache.GetEffect(name)!;
            bolt.GetComponent<Lightning>()!.Create(Vector3.zero, Vector3.down);
            // The end is bracketed by 0.1 s on either side. A bolt that lives 0.5 s must still be
            // active at 0.4 s and be gone at 0.6 s.
            world.RunSeconds(template.MaxTimeLifeLightning - 0.1f);
            Assert.True(bolt.activeSelf);
            world.RunSeconds(0.2f);
            Assert.False(bolt.activeSelf);
            // Getting the same object again shows that the bolt was returned to the pool and not
            // merely switched off.
            Assert.Same(bolt, AssetCache.GetEffect(name));
            return;
        }
        var effect = AssetCache.GetEffect(name)!;
        if (effect.GetComponent<ConversionChannel>())
        {
            // A channel lives only while it holds someone: one taken for nobody goes back at its first frame.
            world.RunFrames(1);
            Assert.False(effect.activeSelf);
            return;
        }
        var arrow = effect.GetComponent<Arrow>();
        if (arrow)
        {
            // A projectile goes back on its own once it has landed: a 45 degree shot flies about 2.2 s and
            // lies 6 s in the ground (at once when it does not stick).
            arrow.launchY = effect.transform.position.y;
            arrow.Init(new Vector2(1f, 1f), 1f, null);
            world.RunSeconds(1.5f);
            Assert.True(effect.activeSelf, "in flight");
            // Brings the total to 9 s, past the 2.2 s of flight and 6 s in the ground, which make
            // 8.2 s.
            world.RunSeconds(7.5f);
            Assert.False(effect.activeSelf);
            return;
        }
        float wait;
        var onDemand = effect.GetComponent<SetInActiveAfterTimeOnDemand>();
        if (onDemand)
        {
            // It waits for its carrier to start the timer.
            world.RunSeconds(onDemand.secondsToWait + 1f);
            Assert.True(effect.activeSelf, "waits for its timer");
            onDemand.StartTimer();
            wait = onDemand.secondsToWait;
        }
        else if (effect.GetComponent<LazerBeam>() is { } beam)
        {
            // A turret beam times itself from its taking: drawn, then still damaging, then back.
            wait = beam.ActiveTime;
        }
        else if (effect.GetComponent<Blood>())
        {
            // A blood splash times itself.
            wait = Blood.LIFETIME;
        }
        else
        {
            // What is left must carry a plain timer, read from the template; an effect without one
            // fails here.
            var timer = Resources.Load<SetInActiveAfterTime>(path);
            Assert.True(timer && timer.secondsToWait > 0f, "a positive timed deactivation");
            wait = timer.secondsToWait;
        }
        Assert.True(wait > 0f, "a positive timed deactivation");
        // The clock must not have run since the effect was taken or its timer started, or this
        // bracket of 0.1 s on either side would miss the end.
        world.RunSeconds(wait - 0.1f);
        Assert.True(effect.activeSelf);
        world.RunSeconds(0.2f);
        Assert.False(effect.activeSelf);
    }

    [Theory]
    [MemberData(nameof(LevelRecords))]
    public void Every_unit_kind_a_level_names_has_a_template(string path)
    {
        BattleFixture.CreateHost();
        var level = Resources.Load<Level>(path);
        Assert.NotNull(level);

        // Gathers the kinds from the places where a level names them; repeats do no harm, as
        // Distinct drops them before the comparison.
        var kinds = new List<Unit.Type>();
        foreach (var side in new[] { level.friendlyTeam, level.enemyTeam })
        {
            kinds.AddRange(side.unitTypes);
            kinds.AddRange(side.startingUnits);
            kinds.AddRange(side.customUnits.Select(entry => entry.unit));
            kinds.AddRange(side.buildTargets.Select(target => target.unitType));
            kinds.AddRange(side.spawnGroups.SelectMany(group => group.units));
        }
        // This group belongs to the level itself, not to a side, so the loop above does not reach
        // it.
        kinds.AddRange(level.desperationSpawnGroup.units);
        var templates = Resources.LoadAll<Unit>("Units").Select(unit => unit.prefabType).ToHashSet();

        var missing = kinds.Distinct().Where(kind => !templates.Contains(kind)).ToList();
        Assert.True(missing.Count == 0, "no template for " + string.Join(", ", missing));
    }

    [Fact]
    public void The_unit_content_reads_cleanly()
    {
        var options = BattleFixture.Options();
        _ = new EngineHost(options);

        // Lints the whole content but keeps only errors whose file path contains one of these
        // names. Backslashes are turned first, so that the folder names match on Windows too.
        var errors = ContentLinter.Lint(options)
            .Where(error => new[] { "Units/", "Effects/", "Skeletons/", "Sounds/", "Sprites/", "Audio/", "SoundManager", "TestUnits/" }
                .Any(folder => error.File.Replace('\\', '/').Contains(folder, StringComparison.Ordinal)))
            .ToList();

        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    /// <summary>
    /// Searches subfolders as well and gives paths as Resources.Load takes them: a file
    /// Units/Boss/Ogre.json under the content root becomes "Units/Boss/Ogre". The ordinal sort
    /// keeps the order of cases the same whatever order the file system lists them in.
    /// </summary>
    internal static TheoryData<string> ContentFiles(string folder)
    {
        var root = Path.Combine(BattleFixture.ContentRoot, folder);
        var paths = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(file => file, StringComparer.Ordinal))
        {
            paths.Add(Path.GetRelativePath(BattleFixture.ContentRoot, file).Replace('\\', '/')[..^".json".Length]);
        }
        return paths;
    }
}
