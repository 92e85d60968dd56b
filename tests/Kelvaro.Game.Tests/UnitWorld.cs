namespace Kelvaro.Tests;

/// <summary>
/// The least battle that units and teams need, built by hand on a fresh host with the real content: the
/// template cache (filled fully unless asked for the light fill), a battle controller that never starts (it
/// only names the two sides), both castles and walls, both teams, and a ticker that steps the teams every
/// physics step as the controller would. No level, no commander, no statues, so nothing else spends gold.
/// <code>
/// var world = UnitWorld.Create();
/// world.Friendly.gold = 150;
/// world.Friendly.QueueUnit(Unit.Type.MINER);
/// world.RunSeconds(7);
/// </code>
/// </summary>
internal sealed class UnitWorld
{
    public const float FriendlyCastleX = 0f;
    public const float EnemyCastleX = 60f;
    public const float WallOffset = 1.7f;

    private UnitWorld(EngineHost host, Game game, AssetCache cache, Team friendly, Team enemy)
    {
        Host = host;
        Game = game;
        Cache = cache;
        Friendly = friendly;
        Enemy = enemy;
    }

    public EngineHost Host { get; }

    public Game Game { get; }

    public AssetCache Cache { get; }

    public Team Friendly { get; }

    public Team Enemy { get; }

    /// <summary>The middle of the battlefield's depth band, where units spawn.</summary>
    public static float MidBand => (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f;

    public static UnitWorld Create(bool lightFill = false, int seed = 1)
    {
        var host = BattleFixture.CreateHost(seed);
        var controller = new GameObject("Game");
        controller.SetActive(false);
        var game = controller.AddComponent<Game>();
        Game.instance = game;

        var cache = new GameObject("AssetCache").AddComponent<AssetCache>();
        AssetCache.Init(lightFill);

        var friendly = new Team(Marker("CastleLeft", FriendlyCastleX), Marker("WallLeft", FriendlyCastleX + WallOffset), 1, null, new Level.TeamVariables());
        var enemy = new Team(Marker("CastleRight", EnemyCastleX), Marker("WallRight", EnemyCastleX - WallOffset), -1, null, new Level.TeamVariables());
        friendly.SetEnemy(enemy);
        enemy.SetEnemy(friendly);
        game.friendlyTeam = friendly;
        game.enemyTeam = enemy;
        new GameObject("TeamTicker").AddComponent<TeamTicker>();
        return new UnitWorld(host, game, cache, friendly, enemy);
    }

    /// <summary>The test template "TestUnits/Probe" stands in for the kind's template, with a pool of one.</summary>
    public GameObject UseProbeFor(Unit.Type kind)
    {
        var template = Resources.Load("TestUnits/Probe")!;
        AssetCache.unitPrefabs[kind] = template;
        AssetCache.units[kind] = new ObjectPool(template, 1);
        return template;
    }

    /// <summary>
    /// Every sound request served so far, in order, by group (a clip "Step_2" counts as "Step"). A request
    /// made while two sources are idle starts its clip on both; that echo counts once here.
    /// </summary>
    public static List<(string Group, float Volume, int Priority, string? Mixer)> Sounds()
    {
        var sounds = new List<(string, float, int, string?)>();
        AudioPlayRecord? previous = null;
        foreach (var record in AudioSource.PlayLog)
        {
            var echo = previous is { } last && last.Source != record.Source && last with { Source = record.Source } == record;
            // An echo pairs with the record before it only, so two like requests in a row still count twice.
            previous = echo ? null : record;
            if (echo)
            {
                continue;
            }
            var name = record.Clip.name;
            var cut = name.LastIndexOf('_');
            sounds.Add((cut >= 0 ? name[..cut] : name, record.Volume, record.Priority, record.Group?.name));
        }
        return sounds;
    }

    public void RunFrames(int count) => Host.RunFrames(count);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    private static GameObject Marker(string name, float x)
    {
        var marker = new GameObject(name);
        marker.transform.position = new Vector3(x, UnitWorld.MidBand, 0f);
        return marker;
    }
}
