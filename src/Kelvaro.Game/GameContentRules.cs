namespace Kelvaro;

/// <summary>
/// The rules every entry of a kind keeps, run by the content lint on each entry so a bad file fails by its
/// own name: what a unit, a spell or a skeleton needs beyond well-formed fields and known keys.
/// </summary>
internal static class GameContentRules
{
    internal static void Register()
    {
        ContentRules.Register<Unit>("unit clips and health", "Units", CheckUnit);
        ContentRules.Register<Spell>("spell cooldown and item", "Spells", CheckSpell);
        ContentRules.Register<Spell>("spell summons", "Spells", CheckSummons);
        ContentRules.Register<SkeletonData>("skeleton sound events", "Skeletons", CheckSkeletonSounds);
        ContentRules.Register<Skin>("skin price and pieces", "Skins", CheckSkin);
        ContentRules.Register<Level>("level kinds have templates", "Levels", CheckLevelKinds);
        ContentRules.Register<Level>("level scenery", "Levels", CheckScenery);
        ContentRules.Register<Personality>("opponent kinds have templates", TournamentData.PERSONALITIES_FOLDER, CheckOpponentKinds);
        ContentRules.Register<Level>("endless waves are undead", "Levels", CheckEndlessWaves);
        ContentRules.Register<Level>("endless night music", "Levels", CheckEndlessMusic);
        ContentRules.Register<Level>("undead only on endless levels", "Levels", CheckUndeadStayEndless);
        ContentRules.Register<Personality>("no undead opponents", TournamentData.PERSONALITIES_FOLDER, CheckUndeadStayEndless);
        ContentRules.RegisterScene("battle scene controller", "Scenes/" + Shop.BATTLE_SCENE, CheckBattleScene);
    }

    /// <summary>
    /// Every kind a level builds (each side's buildable kinds, starting units, build targets and reinforcements,
    /// an endless level's wave table) has a unit template: a missing one builds nothing and the battle plays on
    /// without it, with only an error in the log.
    /// </summary>
    private static void CheckLevelKinds(Level level, ContentRuleReport report)
    {
        var kinds = new List<(string Field, Unit.Type Kind)>();
        AddKinds(kinds, "friendlyTeam", level.friendlyTeam);
        AddKinds(kinds, "enemyTeam", level.enemyTeam);
        AddKinds(kinds, "desperationSpawnGroup", level.desperationSpawnGroup);
        if (level is EndlessNights endless)
        {
            for (var i = 0; i < endless.waveUnits.Length; i++)
            {
                kinds.Add(($"waveUnits[{i}].unitType", endless.waveUnits[i].unitType));
            }
        }
        RequireTemplates(report, kinds);
    }

    /// <summary>An opponent's own units, targets and reinforcements join the enemy side, so each kind needs a template too.</summary>
    private static void CheckOpponentKinds(Personality opponent, ContentRuleReport report) => RequireTemplates(report, OpponentKinds(opponent));

    private static List<(string Field, Unit.Type Kind)> OpponentKinds(Personality opponent)
    {
        var kinds = new List<(string Field, Unit.Type Kind)>();
        AddKinds(kinds, "startingUnits", opponent.startingUnits);
        for (var i = 0; i < opponent.buildTargets.Length; i++)
        {
            kinds.Add(($"buildTargets[{i}].unitType", opponent.buildTargets[i].unitType));
        }
        AddKinds(kinds, "spawnGroups", opponent.spawnGroups);
        AddKinds(kinds, "desperationSpawnGroup", opponent.desperationSpawnGroup);
        AddKinds(kinds, "customUnits", opponent.customUnits);
        return kinds;
    }

    /// <summary>
    /// Every kind an endless night sends is undead: each entry of the wave table, and the kinds the night
    /// schedule sends whatever the table holds (risers, leaders, the champion). A kind built from another unit
    /// class would be raised, scaled and counted as no zombie is; a missing template is the kinds rule's.
    /// </summary>
    private static void CheckEndlessWaves(Level level, ContentRuleReport report)
    {
        if (level is not EndlessNights endless)
        {
            return;
        }
        var units = report.Content.LoadAll<Unit>("Units");
        var reported = new HashSet<Unit.Type>();
        for (var i = 0; i < endless.waveUnits.Length; i++)
        {
            var kind = endless.waveUnits[i].unitType;
            if (TemplateOf(units, kind) is { } template && template is not Zombie && reported.Add(kind))
            {
                report.Fail($"waveUnits[{i}].unitType", $"the template of {kind} is no {nameof(Zombie)} ({template.GetType().Name}): an endless wave sends undead only");
            }
        }
        foreach (var kind in EndlessNights.ScheduledKinds())
        {
            var template = TemplateOf(units, kind);
            if (template is not Zombie && reported.Add(kind))
            {
                report.Fail("waveUnits", !template
                    ? $"the night schedule sends {kind}, which no template of Units builds"
                    : $"the night schedule sends {kind}, whose template is no {nameof(Zombie)} ({template!.GetType().Name})");
            }
        }
    }

    /// <summary>Every night plays one of the level's tunes, in turn: an endless level without one plays none.</summary>
    private static void CheckEndlessMusic(Level level, ContentRuleReport report)
    {
        if (level is not EndlessNights endless)
        {
            return;
        }
        if (endless.endlessLevelMusic.Length == 0)
        {
            report.Fail("endlessLevelMusic", "an endless level plays one of its night tunes each night; the list is empty");
        }
        for (var i = 0; i < endless.endlessLevelMusic.Length; i++)
        {
            if (endless.endlessLevelMusic[i] is null)
            {
                report.Fail($"endlessLevelMusic[{i}]", "names no tune");
            }
        }
    }

    /// <summary>
    /// The undead fight on the endless nights only: their kills count into the endless run and their risers
    /// climb out only on an endless level, so no other level (nor a tournament opponent) fields them.
    /// </summary>
    private static void CheckUndeadStayEndless(Level level, ContentRuleReport report)
    {
        if (level is EndlessNights)
        {
            return;
        }
        var kinds = new List<(string Field, Unit.Type Kind)>();
        AddKinds(kinds, "friendlyTeam", level.friendlyTeam);
        AddKinds(kinds, "enemyTeam", level.enemyTeam);
        AddKinds(kinds, "desperationSpawnGroup", level.desperationSpawnGroup);
        RefuseUndead(report, kinds, "level");
    }

    private static void CheckUndeadStayEndless(Personality opponent, ContentRuleReport report) =>
        RefuseUndead(report, OpponentKinds(opponent), "tournament opponent");

    private static void RefuseUndead(ContentRuleReport report, List<(string Field, Unit.Type Kind)> kinds, string what)
    {
        var units = report.Content.LoadAll<Unit>("Units");
        foreach (var (field, kind) in kinds)
        {
            if (TemplateOf(units, kind) is Zombie)
            {
                report.Fail(field, $"{kind} is undead, and the undead fight on the endless nights only: no {what} fields them");
            }
        }
    }

    private static Unit? TemplateOf(IReadOnlyList<Unit> units, Unit.Type kind)
    {
        foreach (var unit in units)
        {
            if (unit.prefabType == kind)
            {
                return unit;
            }
        }
        return null;
    }

    private static void AddKinds(List<(string Field, Unit.Type Kind)> kinds, string field, Level.TeamVariables side)
    {
        AddKinds(kinds, field + ".unitTypes", side.unitTypes);
        AddKinds(kinds, field + ".startingUnits", side.startingUnits);
        for (var i = 0; i < side.buildTargets.Length; i++)
        {
            kinds.Add(($"{field}.buildTargets[{i}].unitType", side.buildTargets[i].unitType));
        }
        AddKinds(kinds, field + ".spawnGroups", side.spawnGroups);
        AddKinds(kinds, field + ".customUnits", side.customUnits);
    }

    /// <summary>The kinds a list of overrides changes: an override of a kind no template builds changes nothing.</summary>
    private static void AddKinds(List<(string Field, Unit.Type Kind)> kinds, string field, Level.UnitOverrides[] overrides)
    {
        for (var i = 0; i < overrides.Length; i++)
        {
            kinds.Add(($"{field}[{i}].unit", overrides[i].unit));
        }
    }

    private static void AddKinds(List<(string Field, Unit.Type Kind)> kinds, string field, Level.SpawnGroup[] groups)
    {
        for (var i = 0; i < groups.Length; i++)
        {
            AddKinds(kinds, $"{field}[{i}]", groups[i]);
        }
    }

    private static void AddKinds(List<(string Field, Unit.Type Kind)> kinds, string field, Level.SpawnGroup group) =>
        AddKinds(kinds, field + ".units", group.units);

    private static void AddKinds(List<(string Field, Unit.Type Kind)> kinds, string field, Unit.Type[] units)
    {
        for (var i = 0; i < units.Length; i++)
        {
            kinds.Add(($"{field}[{i}]", units[i]));
        }
    }

    /// <summary>One fault per kind no template of Units builds, at the first field that names it.</summary>
    private static void RequireTemplates(ContentRuleReport report, List<(string Field, Unit.Type Kind)> kinds)
    {
        var units = report.Content.LoadAll<Unit>("Units");
        var reported = new HashSet<Unit.Type>();
        foreach (var (field, kind) in kinds)
        {
            if (!HasTemplate(units, kind) && reported.Add(kind))
            {
                report.Fail(field, $"no template of Units builds {kind}");
            }
        }
    }

    private static bool HasTemplate(IReadOnlyList<Unit> units, Unit.Type kind) => TemplateOf(units, kind) != null;

    /// <summary>
    /// A scenery layer is scenery: a layer that holds a level (the level itself named as its own background)
    /// would build a second level inside the battle.
    /// </summary>
    private static void CheckScenery(Level level, ContentRuleReport report)
    {
        CheckLayer(report, "backgroundPrefab", level.backgroundPrefab);
        CheckLayer(report, "middlegroundPrefab", level.middlegroundPrefab);
        CheckLayer(report, "foregroundPrefab", level.foregroundPrefab);
    }

    private static void CheckLayer(ContentRuleReport report, string field, GameObject? layer)
    {
        if (layer && layer!.GetComponentInChildren<Level>(true))
        {
            report.Fail(field, $"the scenery layer \"{layer.name}\" holds a level; a layer is scenery only");
        }
    }

    /// <summary>The battle scene holds the battle's controller, or no battle can be set up in it.</summary>
    private static void CheckBattleScene(IReadOnlyList<GameObject> roots, ContentRuleReport report)
    {
        foreach (var root in roots)
        {
            if (root.GetComponentInChildren<Game>(true))
            {
                return;
            }
        }
        report.Fail("objects", $"no object of the battle scene has a {nameof(Game)} component");
    }

    /// <summary>
    /// A unit with a skeleton runs, stands, attacks and dies, with one hit in each attack clip; its health
    /// is set from <see cref="Unit.maxHealth"/> at every readying, so a stored health must agree with it.
    /// </summary>
    private static void CheckUnit(Unit unit, ContentRuleReport report)
    {
        if (unit.health != unit.maxHealth)
        {
            report.Fail("health", $"{unit.health} is replaced by maxHealth ({unit.maxHealth}) when the unit is readied; leave it out or make them equal");
        }
        var skeleton = unit.GetComponentInChildren<SkeletonAnimation>(true);
        if (!skeleton || skeleton.skeletonData is not { } data)
        {
            return;
        }
        RequireClips(report, "runAnimations", unit.runAnimations);
        RequireClips(report, "standAnimations", unit.standAnimations);
        RequireClips(report, "attackAnimations", unit.attackAnimations);
        RequireClips(report, "deathAnimations", unit.deathAnimations);
        CheckHits(report, data, "attackAnimations", unit.attackAnimations);
        CheckHits(report, data, "attackAnimationsSecondLine", unit.attackAnimationsSecondLine);
    }

    private static void RequireClips(ContentRuleReport report, string field, string[] clips)
    {
        if (clips.Length == 0)
        {
            report.Fail(field, "a unit with a skeleton needs at least one clip here");
        }
    }

    private static void CheckHits(ContentRuleReport report, SkeletonData data, string field, string[] clips)
    {
        for (var i = 0; i < clips.Length; i++)
        {
            var clip = data.FindAnimation(clips[i]);
            if (clip is null)
            {
                continue;
            }
            var hits = 0;
            foreach (var animationEvent in clip.Events)
            {
                hits += animationEvent.Name == "Hit" ? 1 : 0;
            }
            if (hits != 1)
            {
                report.Fail($"{field}[{i}]", $"the clip \"{clip.Name}\" has {hits} \"Hit\" events; an attack lands once");
            }
        }
    }

    /// <summary>A spell lasts a while, belongs to a shop item other than the chest, and is the only spell of its item.</summary>
    private static void CheckSpell(Spell spell, ContentRuleReport report)
    {
        if (spell.Cooldown <= 0f)
        {
            report.Fail("cooldown", $"must be positive, not {spell.Cooldown}");
        }
        if (spell.item == ShopData.Item.BASIC_LOOT_BOX)
        {
            report.Fail("item", "the chest casts no spell");
        }
        var sharing = 0;
        foreach (var other in report.Content.LoadAll<Spell>("Spells"))
        {
            sharing += other.item == spell.item ? 1 : 0;
        }
        if (sharing > 1)
        {
            report.Fail("item", $"{sharing} spells belong to {spell.item}");
        }
    }

    /// <summary>Every kind a spell summons has a unit template to build it from (a missing one builds nothing).</summary>
    private static void CheckSummons(Spell spell, ContentRuleReport report)
    {
        var units = report.Content.LoadAll<Unit>("Units");
        var summons = spell.Summons;
        for (var i = 0; i < summons.Length; i++)
        {
            var kind = summons[i];
            if (summons.IndexOf(kind) < i)
            {
                continue;
            }
            var found = false;
            foreach (var unit in units)
            {
                found |= unit.prefabType == kind;
            }
            if (!found)
            {
                report.Fail("", $"{spell.GetType().Name} summons {kind}, which no template of Units builds");
            }
        }
    }

    /// <summary>
    /// A "Sound" event names a group with clips, as the unit's event handler plays it: line breaks dropped,
    /// "Step" sounding on the grass.
    /// </summary>
    private static void CheckSkeletonSounds(SkeletonData skeleton, ContentRuleReport report)
    {
        foreach (var clip in skeleton.Animations)
        {
            foreach (var animationEvent in clip.Events)
            {
                if (animationEvent.Name != "Sound" || animationEvent.String is null)
                {
                    continue;
                }
                var group = animationEvent.String.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
                group = group == "Step" ? "FootstepGrass" : group;
                if (!GameContentKeys.HasSoundGroup(report.Content, group))
                {
                    report.Fail($"clips.{clip.Name}", $"a \"Sound\" event at {animationEvent.Time} names no sound group \"{group}\"");
                }
            }
        }
    }

    /// <summary>
    /// A priced skin shows the price its name charges, and every piece it names is an attachment of its slot
    /// in its kind's skeleton: a unit that cannot find a piece logs it and keeps the old one, so a wrong name
    /// would fail silently in a battle.
    /// </summary>
    private static void CheckSkin(Skin skin, ContentRuleReport report)
    {
        if (skin.cost != 0 && SkinData.GetPrice(skin.name) != skin.cost)
        {
            report.Fail("cost", $"{skin.cost} gems are shown but the name \"{skin.name}\" charges {SkinData.GetPrice(skin.name)?.ToString() ?? "nothing (not for sale)"}");
        }
        var type = Skin.GetTypeFromSkinnableUnit(skin.unit);
        SkeletonData? data = null;
        foreach (var unit in report.Content.LoadAll<Unit>("Units"))
        {
            var skeleton = unit.GetComponentInChildren<SkeletonAnimation>(true);
            if (unit.type == type && skeleton && skeleton.skeletonData != null)
            {
                data = skeleton.skeletonData;
                break;
            }
        }
        if (data == null)
        {
            report.Fail("unit", $"no unit template of {type} with a skeleton to dress");
            return;
        }
        foreach (var mapping in skin.GetAllSlotMappings())
        {
            var slot = data.FindSlot(mapping.slotName);
            for (var i = 0; i < mapping.attachments.Count; i++)
            {
                if (slot == null || !slot.HasAttachment(mapping.attachments[i]))
                {
                    report.Fail($"{FieldOf(mapping.slotName)}[{i}]", $"the skeleton \"{data.name}\" has no attachment \"{mapping.attachments[i]}\" in its slot \"{mapping.slotName}\"");
                }
            }
        }
    }

    private static string FieldOf(string slotName) => slotName switch
    {
        Unit.SLOT_WEAPON => nameof(Skin.weaponAttachments),
        Unit.SLOT_BAG => nameof(Skin.bagAttachments),
        Unit.SLOT_HELMET => nameof(Skin.helmetAttachments),
        Unit.SLOT_QUIVER => nameof(Skin.quiverAttachments),
        _ => nameof(Skin.arrowAttachments),
    };
}
