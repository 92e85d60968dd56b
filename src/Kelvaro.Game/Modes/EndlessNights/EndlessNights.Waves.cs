using System.Collections;
using System.Collections.Immutable;
using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The night's wave. A rating that grows with the night buys zombies from the level's weighted wave table;
/// a fixed schedule says which kinds may come on which night, leaders and the champion come free on the
/// later nights, and a few early nights throw in extra basic zombies. The wave is then spread over the
/// first part of the night in small groups, each zombie after its own delay and strengthened by the night
/// scaling; risers climb out of the ground near the fighting instead of walking in.
/// </summary>
public partial class EndlessNights
{
    /// <summary>The kinds the night schedule draws from, by how many kinds each holds.</summary>
    public static readonly ImmutableArray<Unit.Type> poolThree =
    [
        Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_THROWER,
    ];

    public static readonly ImmutableArray<Unit.Type> poolFour =
    [
        Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_RISER_CRAWLER, Unit.Type.ZOMBIE_THROWER,
    ];

    public static readonly ImmutableArray<Unit.Type> poolFive =
    [
        Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RUNNER, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_RISER_CRAWLER, Unit.Type.ZOMBIE_THROWER,
    ];

    public static readonly ImmutableArray<Unit.Type> poolSix =
    [
        Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_TANK, Unit.Type.ZOMBIE_RUNNER, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_RISER_CRAWLER, Unit.Type.ZOMBIE_THROWER,
    ];

    public static readonly ImmutableArray<Unit.Type> poolEight =
    [
        Unit.Type.ZOMBIE_LEADER, Unit.Type.ZOMBIE_TANK_LEADER, Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_TANK, Unit.Type.ZOMBIE_RUNNER,
        Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_RISER_CRAWLER, Unit.Type.ZOMBIE_THROWER,
    ];

    public static readonly ImmutableArray<Unit.Type> leaders = [Unit.Type.ZOMBIE_LEADER, Unit.Type.ZOMBIE_TANK_LEADER];

    /// <summary>Every kind the night schedule can send, each once: the pools' kinds, the leaders and the champion.</summary>
    public static List<Unit.Type> ScheduledKinds()
    {
        var kinds = new List<Unit.Type>();
        foreach (var pool in new[] { poolThree, poolFour, poolFive, poolSix, poolEight, leaders, [Unit.Type.ZOMBIE_SHAMAN] })
        {
            foreach (var kind in pool)
            {
                if (!kinds.Contains(kind))
                {
                    kinds.Add(kind);
                }
            }
        }
        return kinds;
    }

    /// <summary>A night's rating: 50 to 80 on the first, 65 to 95 on the second, then from about 103 rising to 250 by the sixteenth.</summary>
    public int GetWaveRating(int day)
    {
        var r = Random.value;
        var r2 = Random.value;
        var t = Mathf.Clamp01((2f * r + day) / 15f);
        return day switch
        {
            0 => Mathf.CeilToInt(50f + 30f * r2),
            1 => Mathf.CeilToInt(65f + 30f * r2),
            _ => Mathf.CeilToInt(80f + 170f * t),
        };
    }

    /// <summary>Rates the night and builds its wave.</summary>
    public List<Unit.Type> PickWaveToSpawn(int day)
    {
        var rating = GetWaveRating(day);
        waveRating = rating;
        Debug.Log("Spawn wave with rating: " + rating.ToString(CultureInfo.InvariantCulture));
        return StandardWave(rating, day);
    }

    /// <summary>The night schedule: which kinds the rating may buy on each night, and what comes free or extra.</summary>
    public List<Unit.Type> StandardWave(int rating, int day)
    {
        var kinds = new List<Unit.Type>();
        var extra = false;
        var shamanChance = day >= 10;
        switch (day)
        {
            case 0:
                kinds.Add(Unit.Type.ZOMBIE);
                break;
            case 1:
                kinds.AddRange(PickUnseen(poolThree));
                extra = true;
                break;
            case 2:
                kinds.AddRange(PickUnseen(poolFour));
                extra = true;
                break;
            case 3:
                kinds.AddRange(poolFour);
                break;
            case 4:
                kinds.AddRange(PickUnseen(poolFive));
                extra = true;
                break;
            case 5:
                kinds.AddRange(PickN(poolFive, 3));
                break;
            case 6:
                kinds.AddRange(PickUnseen(poolSix));
                extra = true;
                break;
            case 7:
                kinds.AddRange(PickUnseen(poolSix));
                kinds.AddRange(PickN(poolSix, 2));
                break;
            case 8:
                kinds.AddRange(PickN(poolSix, 3));
                extra = true;
                break;
            case 9:
                kinds.AddRange(PickN(poolSix, 3));
                kinds.Add(Unit.Type.ZOMBIE_SHAMAN);
                break;
            case 10:
                kinds.AddRange(PickN(poolSix, 3));
                break;
            case 11:
                kinds.AddRange(PickN(poolSix, 3));
                kinds.AddRange(PickUnseen(leaders));
                break;
            case 12:
                kinds.AddRange(PickN(poolEight, 4));
                break;
            case 13:
                kinds.AddRange(PickN(poolEight, 3));
                break;
            case < 20:
            {
                var v = Random.value;
                kinds.AddRange(PickN(poolEight, v < 0.1f ? 1 : v < 0.3f ? 2 : v < 0.6f ? 3 : 4));
                break;
            }
            default:
            {
                var v = Random.value;
                kinds.AddRange(PickN(poolEight, v < 0.1f ? 2 : v < 0.3f ? 3 : poolEight.Length));
                break;
            }
        }
        if (shamanChance && Random.value > 0.5f)
        {
            kinds.Add(Unit.Type.ZOMBIE_SHAMAN);
        }
        return BuildWave(rating, kinds, extra);
    }

    /// <summary>One kind of the pool this run has not met yet; one of the whole pool when it has met them all.</summary>
    public List<Unit.Type> PickUnseen(IReadOnlyList<Unit.Type> pool)
    {
        var left = new List<Unit.Type>(pool);
        foreach (var seen in EndlessNightsData._unitsSeen.units)
        {
            left.Remove((Unit.Type)seen);
        }
        IReadOnlyList<Unit.Type> from = left.Count == 0 ? pool : left;
        return [from[Random.Range(0, from.Count)]];
    }

    /// <summary><paramref name="n"/> different kinds of the pool in the order drawn; the whole pool, shuffled, when it holds fewer.</summary>
    public List<Unit.Type> PickN(IReadOnlyList<Unit.Type> pool, int n)
    {
        var left = new List<Unit.Type>(pool);
        var picked = new List<Unit.Type>(Math.Min(n, left.Count));
        while (picked.Count < n && left.Count > 0)
        {
            var index = Random.Range(0, left.Count);
            picked.Add(left[index]);
            left.RemoveAt(index);
        }
        return picked;
    }

    /// <summary>The list form of <see cref="BuildWave(int, Unit.Type[], bool)"/>.</summary>
    public List<Unit.Type> BuildWave(int rating, List<Unit.Type> kinds, bool shouldThrowInAFewUndead) =>
        BuildWave(rating, kinds.ToArray(), shouldThrowInAFewUndead);

    /// <summary>
    /// The wave for a rating and the night's kinds: the free leaders and champions in list order, then the
    /// zombies the rating buys from the wave table (in table order, each entry's share of the rating drawn
    /// at random), then, when asked, a tenth of the rating in extra basic zombies. Every kind is recorded
    /// as seen in the run.
    /// </summary>
    public List<Unit.Type> BuildWave(int rating, Unit.Type[] kinds, bool shouldThrowInAFewUndead)
    {
        foreach (var kind in kinds)
        {
            EndlessNightsData.SeenUnit(kind);
        }
        var wave = new List<Unit.Type>();
        var weighted = new List<Unit.Type>();
        foreach (var kind in kinds)
        {
            switch (kind)
            {
                case Unit.Type.ZOMBIE_LEADER or Unit.Type.ZOMBIE_TANK_LEADER:
                    wave.Add(kind);
                    if (Random.value < 0.5f)
                    {
                        wave.Add(kind);
                        if (Random.value < 0.3f)
                        {
                            wave.Add(kind);
                        }
                    }
                    break;
                case Unit.Type.ZOMBIE_SHAMAN:
                    wave.Add(kind);
                    if (Random.value < 0.2f)
                    {
                        wave.Add(kind);
                    }
                    break;
                default:
                    weighted.Add(kind);
                    break;
            }
        }

        var entries = GetWaveUnitsFromTypes(weighted);
        var weights = new float[entries.Count];
        var sum = 0f;
        for (var i = 0; i < weights.Length; i++)
        {
            weights[i] = Random.value;
            sum += weights[i];
        }
        Debug.Log("Choose to spawn units from: " + entries.Count.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < entries.Count; i++)
        {
            // Every weight drawn at 0 leaves no share to give.
            var share = sum > 0f ? weights[i] / sum : 0f;
            var entry = entries[i];
            var count = entry.value > 0 ? Mathf.FloorToInt(share * rating / entry.value) : 0;
            Debug.Log(entry.unitType + ": " + count.ToString(CultureInfo.InvariantCulture) + " " + share.ToString(CultureInfo.InvariantCulture));
            for (var c = 0; c < count; c++)
            {
                wave.Add(entry.unitType);
            }
        }

        if (shouldThrowInAFewUndead)
        {
            var x = rating * 0.1f;
            Debug.Log("Spawn extra undead: " + Mathf.FloorToInt(x).ToString(CultureInfo.InvariantCulture));
            var extra = Mathf.CeilToInt(x);
            for (var c = 0; c < extra; c++)
            {
                wave.Add(Unit.Type.ZOMBIE);
            }
        }
        return wave;
    }

    /// <summary>The list form of <see cref="GetWaveUnitsFromTypes(Unit.Type[])"/>.</summary>
    public List<WaveUnit> GetWaveUnitsFromTypes(List<Unit.Type> kinds) => GetWaveUnitsFromTypes(kinds.ToArray());

    /// <summary>The wave table's entries of the given kinds, in table order, each entry at most once.</summary>
    public List<WaveUnit> GetWaveUnitsFromTypes(Unit.Type[] kinds)
    {
        var entries = new List<WaveUnit>();
        foreach (var entry in waveUnits)
        {
            if (entry is not null && Array.IndexOf(kinds, entry.unitType) >= 0)
            {
                entries.Add(entry);
            }
        }
        return entries;
    }

    /// <summary>
    /// Generates the night's wave and schedules every spawn over <paramref name="timeToSpawnOver"/> seconds after
    /// <paramref name="delay"/>: walking the wave, each place either drops its zombie (an even chance) or starts a
    /// group of one to six, which comes together around a time that depends on its first kind.
    /// </summary>
    public virtual void SpawnWave(float timeToSpawnOver, float delay)
    {
        Debug.Log("Spawn wave");
        var wave = PickWaveToSpawn(currentDay);
        ReserveUndead(wave);
        var t = timeToSpawnOver;
        var p = 0;
        while (p < wave.Count)
        {
            if (Random.value >= 0.5f)
            {
                p++;
                continue;
            }
            // At least one, so that the walk always moves on.
            var n = Math.Max(1, Math.Min(wave.Count - p, Mathf.CeilToInt(Random.value * 6f)));
            Debug.Log("Spawn a group wave of size: " + n.ToString(CultureInfo.InvariantCulture));
            var r = Random.value;
            var b = wave[p] switch
            {
                Unit.Type.ZOMBIE_RISER => Random.value * t * 0.75f + delay,
                Unit.Type.ZOMBIE_RUNNER => t * 0.25f + delay + Random.value * t * 0.75f,
                Unit.Type.ZOMBIE_LEADER or Unit.Type.ZOMBIE_TANK_LEADER => Random.value * t * 0.25f + delay,
                _ => r * t + delay,
            };
            for (var i = p; i < p + n; i++)
            {
                StartCoroutine(BuildUnitDelayed(wave[i], b + 2f * Random.value));
            }
            p += n;
        }
    }

    /// <summary>
    /// Makes ahead, while the briefing still holds the battle, the undead the wave can field at once: each
    /// kind's pool holds as many as the wave lists (a dead zombie goes back to its pool only later), and the
    /// riser pool the risers its summoners raise, so no spawn copies a template during the night. What comes
    /// with blows (blood, damage numbers) is made ahead for the whole field: the wave against a full army.
    /// </summary>
    private void ReserveUndead(List<Unit.Type> wave)
    {
        // The kinds in the order the wave first lists them, each with its count.
        var kinds = new List<Unit.Type>();
        var counts = new List<int>();
        var summoners = 0;
        foreach (var kind in wave)
        {
            var at = kinds.IndexOf(kind);
            if (at < 0)
            {
                kinds.Add(kind);
                counts.Add(1);
            }
            else
            {
                counts[at]++;
            }
            var template = AssetCache.GetUnitPrefab(kind);
            var zombie = template ? template!.GetComponent<Zombie>() : null;
            summoners += zombie && zombie!.isSummoner ? 1 : 0;
        }
        if (summoners > 0)
        {
            var at = kinds.IndexOf(Unit.Type.ZOMBIE_RISER);
            if (at < 0)
            {
                kinds.Add(Unit.Type.ZOMBIE_RISER);
                counts.Add(0);
                at = kinds.Count - 1;
            }
            counts[at] += summoners * summonedRisersReserve;
        }
        for (var i = 0; i < kinds.Count; i++)
        {
            AssetCache.ReserveUnits(kinds[i], counts[i]);
        }
        AssetCache.ReserveForField(Game.POPULATION_LIMIT + wave.Count);
    }

    /// <summary>Counts a spawn as scheduled at once, then after <paramref name="delay"/> seconds of battle time spawns the zombie.</summary>
    public IEnumerator BuildUnitDelayed(Unit.Type kind, float delay)
    {
        numUnitsToSpawn++;
        yield return new WaitForSeconds(delay);
        numUnitsSpawned++;
        BuildUnit(kind);
    }

    /// <summary>Puts one zombie of the wave on the field: a riser climbs out of the ground, inside the player's army about one time in three.</summary>
    public Unit? BuildUnit(Unit.Type kind) => kind == Unit.Type.ZOMBIE_RISER
        ? RiserSpawn(Random.value < 0.35f)
        : SpawnUnit(kind);

    /// <summary>Builds a zombie at the enemy castle, its health and damage raised by the night scaling.</summary>
    public Unit? SpawnUnit(Unit.Type kind)
    {
        var game = Game.instance;
        var team = game ? game.enemyTeam : null;
        if (team is null)
        {
            return null;
        }
        var unit = team.BuildUnit(kind, true);
        if (!unit)
        {
            Debug.Log("No " + kind + " zombie could be built");
            return null;
        }
        var m = NightScaling(currentDay);
        unit.SetMultipliers(m, m);
        return unit;
    }

    /// <summary>The night scaling of zombie health and damage: 1 up to the eighth night, then one more power of the factor every period.</summary>
    public float NightScaling(int day) =>
        day > 4 ? MathF.Pow(scalingFactor, (day - 4) / scalingPeriod) : 1f;

    /// <summary>
    /// Raises one riser from the ground: up to 12 units behind the undead front (or around the player's army
    /// when <paramref name="insideFriendlyArmy"/>), never behind the player's wall, at a random height, facing
    /// the player, with a spray of dirt, a sound, and a knock for whoever stands on the spot.
    /// </summary>
    public virtual Unit? RiserSpawn(bool insideFriendlyArmy)
    {
        var riser = SpawnUnit(Unit.Type.ZOMBIE_RISER);
        if (!riser)
        {
            return null;
        }
        var game = Game.instance;
        var enemy = game!.enemyTeam!;
        var friendly = game.friendlyTeam;
        var x0 = enemy.AverageMilitaryPositionX;
        if (enemy.mostForwardUnit)
        {
            x0 = enemy.mostForwardUnit!.transform.position.x;
        }
        if (insideFriendlyArmy && friendly is not null)
        {
            x0 = friendly.AverageMilitaryPositionX - 6f;
        }
        var x = x0 + Random.value * 12f;
        if (friendly is not null && friendly.wall)
        {
            x = Mathf.Max(x, friendly.wall.transform.position.x);
        }
        var y = Game.BATTLEFIELD_TOP + (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP) * Random.value;
        riser!.SetPosition(new Vector3(x, y, riser.transform.position.z));
        riser.FaceDirection(-1);

        var dirt = AssetCache.GetEffect("DirtRise");
        if (dirt)
        {
            var at = riser.transform.position;
            dirt!.transform.position = at + new Vector3(0f, 0.1f, at.y - 0.1f);
        }
        SoundManager.PlayRandomSound("UndeadRiseDirt", transform.position, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        if (riser is Zombie zombie)
        {
            zombie.KnockBackAroundRise();
        }
        return riser;
    }
}
