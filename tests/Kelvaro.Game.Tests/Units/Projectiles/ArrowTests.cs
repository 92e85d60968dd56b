namespace Kelvaro.Tests.Units;

public class ArrowTests
{
    private const float Damage = 40f;

    public enum Victim
    {
        Enemy,
        OwnTeam,
        BehindItsWall,
        AimedAt,
    }

    [Theory]
    // whom the arrow meets, its height off the arrow's lane, the arrow reduced, health left (200 = flew on)
    [InlineData(Victim.Enemy, 0f, false, 160f)]
    [InlineData(Victim.Enemy, 0.35f, false, 160f)]
    [InlineData(Victim.Enemy, -0.35f, false, 160f)]
    [InlineData(Victim.Enemy, 0.45f, false, 200f)]
    [InlineData(Victim.OwnTeam, 0f, false, 200f)]
    [InlineData(Victim.BehindItsWall, 0f, false, 200f)]
    [InlineData(Victim.Enemy, 0f, true, 188f)]
    [InlineData(Victim.AimedAt, 0.7f, false, 160f)]
    [InlineData(Victim.AimedAt, 1.1f, false, 200f)]
    public void An_arrow_hits_one_living_enemy_of_its_lane_in_front_of_its_wall_and_sticks_in_it(Victim victim, float laneOffset, bool reduced, float healthLeft)
    {
        using var battle = Footmen.Field();
        var friendly = battle.Friendly();
        var x = victim == Victim.BehindItsWall ? battle.Enemy().WallX() + 1f : 20f;
        var unit = Footmen.Spawn(victim == Victim.OwnTeam ? friendly : battle.Enemy(), x, 0.5f, joinTeam: false);
        unit.directionFacing = -1f;
        if (victim == Victim.BehindItsWall)
        {
            // A garrisoned unit is left behind its wall.
            unit.Garrison();
        }
        Unit? shooter = null;
        if (victim == Victim.AimedAt)
        {
            // The unit the shooter's decision-making aims at is hit from a wider lane.
            shooter = friendly.BuildUnit(Unit.Type.ARCHER, true)!;
            shooter.ai!.target = unit;
        }
        // The arrow flies 0.6 up the hit box, whatever lane it was launched from.
        var lane = unit.transform.position.y - laneOffset;
        var arrow = Launch(friendly, x - 1f, lane, laneOffset + 0.6f, shooter);
        arrow.hasReducedDamageToStatue = reduced;

        // It meets the hit box after 0.6 / 15 s.
        battle.RunSeconds(0.1f);

        Assert.Equal(healthLeft, unit.health, 3);
        var hit = healthLeft < 200f;
        Assert.Equal(hit, arrow.HasStopped);
        Assert.Equal(hit, arrow.transform.parent == unit.transform);
        if (hit)
        {
            // Stuck 0.3 s, then back to the pool and free again.
            battle.RunSeconds(0.15f);
            Assert.True(arrow.gameObject.activeSelf);
            battle.RunSeconds(0.15f);
            Assert.False(arrow.gameObject.activeSelf);
            Assert.Null(arrow.transform.parent);
        }
    }

    [Theory]
    // the unit's health, arrow stays stuck: a killing head shot takes the arrow away at once
    [InlineData(200f, true)]
    [InlineData(30f, false)]
    public void A_head_shot_sticks_only_in_a_unit_it_leaves_alive(float health, bool sticks)
    {
        using var battle = Footmen.Field();
        var unit = Footmen.Spawn(battle.Enemy(), 20f, 0.5f, joinTeam: false);
        unit.directionFacing = -1f;
        unit.health = health;
        // In the top 45 % of the 1.7 high hit box.
        var arrow = Launch(battle.Friendly(), 19f, unit.transform.position.y, 1.5f);

        battle.RunSeconds(0.1f);

        Assert.True(unit.health < health);
        Assert.True(arrow.HasStopped);
        Assert.Equal(sticks, arrow.gameObject.activeSelf);
        Assert.Equal(!sticks, unit.IsDead());
    }

    [Fact]
    public void A_unit_that_strikes_or_raises_its_shield_sheds_the_arrows_stuck_in_it()
    {
        using var battle = Footmen.Field();
        var unit = Footmen.Spawn(battle.Enemy(), 20f, 0.5f, joinTeam: false);
        unit.directionFacing = -1f;
        var arrow = Launch(battle.Friendly(), 19f, unit.transform.position.y, 0.6f);
        battle.RunSeconds(0.1f);
        Assert.True(arrow.gameObject.activeSelf && arrow.transform.parent == unit.transform);

        unit.Block();

        Assert.False(arrow.gameObject.activeSelf);
        Assert.Null(arrow.transform.parent);
    }

    [Theory]
    // sticks in, active 1 s after landing
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_arrow_lands_in_its_own_lane_and_a_non_sticking_one_goes_back_at_once(bool doesStickIn, bool lying)
    {
        using var battle = Footmen.Field();
        var lane = Game.BandHeight(0.5f);
        var arrow = Launch(battle.Friendly(), 20f, lane, 0.6f);
        arrow.doesStickIn = doesStickIn;

        // A flat shot from 0.6 up falls to its lane in about 0.35 s.
        battle.RunSeconds(0.5f);

        Assert.True(arrow.HasStopped);
        Assert.Equal(lane, arrow.transform.position.y, 1);
        battle.RunSeconds(1f);
        Assert.Equal(lying, arrow.gameObject.activeSelf);
    }

    [Fact]
    public void A_flaming_arrow_drops_its_flame_where_it_lands_and_the_flame_goes_back_shortly()
    {
        using var battle = Footmen.Field();
        var shot = AssetCache.GetEffect("Arrow")!;
        var arrow = shot.GetComponent<Arrow>()!;
        arrow.AttachFlame();
        var flame = arrow.ArrowEffect!;
        Assert.True(flame.GetComponent<ParticleSystem>()!.emission.enabled);
        Assert.Equal(shot.transform, flame.transform.parent);
        Ready(arrow, battle.Friendly(), 20f, Game.BandHeight(0.5f), 0.6f);

        battle.RunSeconds(0.5f);

        Assert.False(arrow.hasEffect);
        Assert.Null(flame.transform.parent);
        Assert.False(flame.GetComponent<ParticleSystem>()!.emission.enabled);
        Assert.False(flame.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>()!.emission.enabled);
        battle.RunSeconds(flame.GetComponent<SetInActiveAfterTimeOnDemand>()!.secondsToWait);
        Assert.False(flame.activeSelf);
    }

    /// <summary>A pooled arrow shot flat to the right from a height above its lane.</summary>
    private static Arrow Launch(Team team, float x, float lane, float height, Unit? inflictor = null)
    {
        var arrow = AssetCache.GetEffect("Arrow")!.GetComponent<Arrow>()!;
        Ready(arrow, team, x, lane, height, inflictor);
        return arrow;
    }

    private static void Ready(Arrow arrow, Team team, float x, float lane, float height, Unit? inflictor = null)
    {
        arrow.damage = Damage;
        arrow.team = team;
        arrow.launchY = lane;
        arrow.transform.position = new Vector3(x, lane + height, 0f);
        arrow.Init(new Vector2(1f, 0f), 1f, inflictor);
    }
}
