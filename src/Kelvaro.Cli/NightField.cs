using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// A later night of an endless run with a horde of undead on top of its own wave, for measuring a night's
/// frames (the benchmark) and checking that they allocate nothing (the tests): the run's survivors stand before
/// their wall in the defend stance, the undead come from the enemy castle, the storm strikes on its own
/// schedule. The run has met every kind before, so no new-kind alert is due.
/// <code>
/// var night = NightField.Start(options, undead: 40);
/// night.RunUntilEngaged();
/// night.Host.RunFrame(1f / 60f);
/// </code>
/// </summary>
public sealed class NightField
{
    /// <summary>The night index the field plays: before the night scaling starts, so the fight lasts.</summary>
    public const int NightIndex = 4;

    /// <summary>The horde's kinds, spawned in turn.</summary>
    public static readonly Unit.Type[] Horde = [Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RUNNER, Unit.Type.ZOMBIE_TANK, Unit.Type.ZOMBIE_THROWER];

    /// <summary>The survivors the night brings back: swords in front, bows behind, miners at the mines.</summary>
    public static readonly Unit.Type[] Army =
    [
        .. Enumerable.Repeat(Unit.Type.ZAZEDAZAVO, 16), .. Enumerable.Repeat(Unit.Type.ARCHER, 6), .. Enumerable.Repeat(Unit.Type.MINER, 4),
    ];

    private NightField(EngineHost host, EndlessNights level)
    {
        Host = host;
        Level = level;
    }

    public EngineHost Host { get; }

    public EndlessNights Level { get; }

    /// <summary>The undead alive on the field.</summary>
    public int Undead => Game.instance ? ArmyField.Fighters(Game.instance!.enemyTeam!) : 0;

    /// <summary>
    /// Makes a fresh engine, sets the run at a later night with its army stored, loads the night and adds
    /// <paramref name="undead"/> undead of the horde's kinds at the enemy castle, their pools filled ahead as
    /// the night fills them for its wave, then begins the night. <paramref name="options"/> must include the
    /// game's components.
    /// </summary>
    public static NightField Start(EngineOptions options, int undead)
    {
        var host = new EngineHost(options);
        EndlessNightsData.SwitchToEndlessNightsMode();
        EndlessNightsData.StartNewEndlessNightsCampaign();
        var stored = new int[Army.Length + 1];
        stored[0] = (int)Unit.Type.STATUE;
        for (var i = 0; i < Army.Length; i++)
        {
            stored[i + 1] = (int)Army[i];
        }
        EndlessNightsData._units = new EndlessNightsData.Units { units = stored };
        EndlessNightsData._statueHealthLost = 0f;
        EndlessNightsData._currentDay = NightIndex;
        foreach (var kind in EndlessNightsData.watchedKinds)
        {
            PlayerPrefs.SetInt(EndlessNightsData.DiscoveredKey(kind), 1);
        }
        Game.levelToLoad = Kelvaro.Army.ENDLESS_LEVEL;
        SceneManager.LoadScene(Shop.BATTLE_SCENE);
        // The scene switches at the end of the first frame; the night sets up and sends its wave in the next two.
        host.RunFrame(ArmyField.FrameTime);
        host.RunFrame(ArmyField.FrameTime);
        host.RunFrame(ArmyField.FrameTime);
        var game = Game.instance;
        if (!game || Kelvaro.Level.instance is not EndlessNights level)
        {
            throw new InvalidOperationException("The battle scene did not set up an endless night");
        }
        foreach (var kind in Horde)
        {
            AssetCache.ReserveUnits(kind, AssetCache.units[kind].pool.Count + (undead + Horde.Length - 1) / Horde.Length);
        }
        for (var i = 0; i < undead; i++)
        {
            if (!level.SpawnUnit(Horde[i % Horde.Length]))
            {
                throw new InvalidOperationException("No undead of kind " + Horde[i % Horde.Length]);
            }
        }
        BattleRunner.CloseBriefing(game!);
        host.RunFrame(ArmyField.FrameTime);
        return new NightField(host, level);
    }

    /// <summary>
    /// Runs frames until the first undead has fallen for good, so every blow, death and crawl has come at least
    /// once, then <paramref name="extraFrames"/> more; false when none fell within <paramref name="maxSeconds"/> of game time.
    /// </summary>
    public bool RunUntilEngaged(int extraFrames = 60, float maxSeconds = 120f)
    {
        var end = Time.timeSinceLevelLoad + maxSeconds;
        while (EndlessNightsData._zombiesKilled == 0)
        {
            if (Time.timeSinceLevelLoad > end)
            {
                return false;
            }
            Host.RunFrame(ArmyField.FrameTime);
        }
        for (var i = 0; i < extraFrames; i++)
        {
            Host.RunFrame(ArmyField.FrameTime);
        }
        return true;
    }
}
