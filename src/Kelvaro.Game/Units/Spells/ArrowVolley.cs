namespace Kelvaro;

/// <summary>
/// While it lives, arrows rain on the field: each physics step may launch one from behind the casting
/// team's wall, rising at 45 degrees toward the other side and falling into a random lane.
/// </summary>
public class ArrowVolley : Spell
{
    /// <summary>The ratio remaining below which arrows start: the first 12 % of the duration stays clear.</summary>
    public const float FIRST_ARROW_RATIO = 0.88f;

    /// <summary>The enemy's arrows deal this share of the damage; the player's the whole.</summary>
    public const float ENEMY_DAMAGE_FACTOR = 0.6f;

    /// <summary>Chance per physics step that one arrow is launched.</summary>
    public float arrowSpawnChancePerFixedUpdate = 0.1f;

    /// <summary>Chance that a launched arrow burns.</summary>
    public float arrowEffectChance = 0.33f;

    /// <summary>Damage of one of the player's arrows.</summary>
    public float damage = 10f;

    /// <summary>Plays the cast sound.</summary>
    protected override void Start()
    {
        base.Start();
        PlayInterfaceSound("ArrowVolley", 2f, false);
    }

    /// <summary>Draws, once the clear start is over, whether this step launches an arrow.</summary>
    protected override void FixedUpdate()
    {
        if (team is null || GetCooldownRatioRemaining() >= FIRST_ARROW_RATIO)
        {
            return;
        }
        if (Random.value < arrowSpawnChancePerFixedUpdate)
        {
            SpawnArrow(team);
        }
    }

    private void SpawnArrow(Team team)
    {
        var game = Game.instance;
        var other = team.enemyTeam;
        var effect = AssetCache.GetEffect("VolleyArrow");
        var arrow = effect ? effect.GetComponent<Arrow>() : null;
        if (!arrow || other is null)
        {
            return;
        }
        arrow.damage = damage * (game && team == game.enemyTeam ? ENEMY_DAMAGE_FACTOR : 1f);
        arrow.team = team;
        if (Random.value < arrowEffectChance)
        {
            arrow.AttachFlame();
        }
        // A lane inside the middle 90 % of the field's depth.
        var depth = Game.BATTLEFIELD_TOP - Game.BATTLEFIELD_BOTTOM;
        arrow.launchY = Game.BATTLEFIELD_BOTTOM + depth * Random.value * 0.9f + depth * 0.05f;
        // Launched from a point between 40 behind each wall, as seen from the casting side.
        var direction = team.direction;
        var start = team.wall.transform.position.x - 40f * direction;
        var end = other.wall.transform.position.x - 40f * direction;
        arrow.transform.position = new Vector3(start + (end - start) * Random.value, 10f, 0f);
        arrow.Init(new Vector2(direction, 1f), 1f, null);
        if (Random.value < 0.8f)
        {
            SoundManager.PlayRandomSound("ShootBow", Game.MainCameraPosition(), 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        }
        if (game && game.friendlyTeam is not null)
        {
            game.friendlyTeam.lastProjectileLaunchTime = Time.time;
        }
    }

    /// <summary>Cast when the other side attacks and its army is within 30 of this team's statue.</summary>
    public override bool AiShouldCast(Team team) => ArmyNearStatue(team, 30f);

    /// <summary>
    /// The other team attacks and its average military x lies within the range of this team's statue.
    /// </summary>
    internal static bool ArmyNearStatue(Team team, float range)
    {
        var other = team.enemyTeam;
        var statue = team.statue;
        return other is not null && other.stance == Team.Stance.ATTACK && statue
            && Mathf.Abs(other.AverageMilitaryPositionX - statue.transform.position.x) < range;
    }
}
