using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaro;

/// <summary>
/// The four bow units on a team's castle wall. They are made with the team and live as long as it does,
/// outside its unit list: they add no population, take no formation place and are never counted or lost.
/// Every physics step the number manned follows the team's garrison, one archer for every three garrisoned
/// units or part of three, nearest lanes first; a manned archer stands one unit behind the wall's front and
/// shoots, a resting one waits three units behind the wall.
/// </summary>
public class CastleArchers
{
    /// <summary>Archers per wall.</summary>
    public const int NUM_CASTLE_ARCHERS = 4;

    /// <summary>Garrisoned units that man one archer: 1 to 3 man one, 10 or more all four.</summary>
    public const int GARRISONED_UNITS_PER_ARCHER = 3;

    /// <summary>How far behind the wall a resting archer waits.</summary>
    public const float RESTING_DISTANCE = 3f;

    /// <summary>How far behind the wall the enemy's idle archers wait in the endless nights, out of the fight.</summary>
    public const float ENDLESS_RESTING_DISTANCE = 20f;

    /// <summary>The team's castle archers in creation order; archer i keeps lane i.</summary>
    public List<Archer> archers = new();

    /// <summary>The owning team.</summary>
    public Team team;

    /// <summary>
    /// Makes the team's four archers from the bow unit's pool, garrisoned, flagged as castle archers and
    /// resting behind the wall, each in its own lane. They get no unit id and are not listed among the
    /// team's units.
    /// </summary>
    public CastleArchers(Team team)
    {
        this.team = team;
        for (var i = 0; i < NUM_CASTLE_ARCHERS; i++)
        {
            var unit = Unit.CreateUnit(Unit.Type.ARCHER);
            if (!unit)
            {
                // No bow template in this scene (logged by the pool): the wall stays empty.
                return;
            }
            if (unit is not Archer archer)
            {
                Debug.LogError("The ARCHER template " + unit.gameObject.name + " is not a bow unit");
                unit.gameObject.SetActive(false);
                return;
            }
            // The bow unit's readying clears the castle flag, so it is set after it.
            archer.Init(team);
            archers.Add(archer);
            archer.Garrison();
            archer.isCastleArcher = true;
            if (archer.ai is not null)
            {
                archer.ai.unitsInColumn = NUM_CASTLE_ARCHERS;
                archer.ai.rowInFormation = i;
            }
            if (archer.skeletonAnimation)
            {
                var skinName = team.direction == -1 && !string.IsNullOrEmpty(archer.enemySkin) ? archer.enemySkin : archer.skin;
                if (!string.IsNullOrEmpty(skinName))
                {
                    Team.SetSkin(archer.skeletonAnimation, skinName);
                }
            }
            var rest = new Vector3(WallX - RESTING_DISTANCE * team.direction, GetLaneY(i), 0f);
            archer.transform.position = rest;
            // Its first step of thinking comes before the first manning: it waits where it stands.
            archer.ai?.SetWaypoint(new Vector2(rest.x, rest.y));
            // The readying saw the bow unit's upgrades; the castle archer wears those of "castle_archer".
            if (team.direction == 1 && archer.skeletonAnimation)
            {
                archer.SetSlotsFromCampaignData(archer.skeletonAnimation);
            }
        }
    }

    /// <summary>
    /// The height of lane i: lane 0 the nearest, lane 3 the farthest, each in the middle of its quarter of
    /// the band (the reverse of the formation rows).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float GetLaneY(int i) =>
        Game.BATTLEFIELD_BOTTOM + (Game.BATTLEFIELD_TOP - Game.BATTLEFIELD_BOTTOM) * (i + 0.5f) / NUM_CASTLE_ARCHERS;

    /// <summary>
    /// One physics step, before the team's own units think, and on after the battle is won: counts the
    /// garrison, lets each archer think (unless the level holds it cheering or still) and sends it to its
    /// place. The thinking sees the manning of the step before.
    /// </summary>
    public void Update()
    {
        var garrisoned = 0;
        var units = CollectionsMarshal.AsSpan(team.units);
        for (var i = 0; i < units.Length; i++)
        {
            var unit = units[i];
            // The flag before the liveness test: it is down for most units, so their object's first line is
            // not fetched; a destroyed unit still fails the test that follows.
            if (!ReferenceEquals(unit, null) && unit.isGarrisoned && unit && unit.IsGarrisoned())
            {
                garrisoned++;
            }
        }
        var level = Level.instance;
        var shutOut = team.direction == -1 && level && level.GetGameType() == Level.GAME_TYPE.ENDLESS_NIGHTS;
        var manned = shutOut ? 0 : (garrisoned + GARRISONED_UNITS_PER_ARCHER - 1) / GARRISONED_UNITS_PER_ARCHER;
        var wallX = WallX;
        var direction = team.direction;
        // The level's cheer and stand-still rules can say yes only once a side has won, or on a level that
        // holds units before that. No archer's thinking ends the battle: the answer holds for the whole wall.
        var mayHold = level && level.MayHoldUnitsForTheEnd();
        var restingX = wallX - (shutOut ? ENDLESS_RESTING_DISTANCE : RESTING_DISTANCE) * direction;

        var wall = CollectionsMarshal.AsSpan(archers);
        for (var i = 0; i < wall.Length; i++)
        {
            var archer = wall[i];
            if (!archer)
            {
                continue;
            }
            var held = mayHold && (level!.ShouldUnitCheer(archer) || level.ShouldUnitStandStill(archer));
            if (!held && archer.ai is not null)
            {
                archer.ai.Step();
            }
            var ai = archer.ai;
            var y = GetLaneY(i);
            var manning = i < manned;
            archer.isCastleArcherActivated = manning;
            ai?.SetWaypoint(new Vector2(manning ? wallX - direction + team.GetXOffsetFromY(wallX, y) : restingX, y));
        }
    }

    /// <summary>Takes every castle archer off the field without killing it and empties the list.</summary>
    public void Remove()
    {
        for (var i = 0; i < archers.Count; i++)
        {
            if (archers[i])
            {
                archers[i].RemoveWithoutKilling();
            }
        }
        archers.Clear();
    }

    private float WallX => team.wall ? team.wall.transform.position.x : team.castle.transform.position.x;
}
