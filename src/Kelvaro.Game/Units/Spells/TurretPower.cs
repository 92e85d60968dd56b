namespace Kelvaro;

/// <summary>
/// The statue turret: its cast mends the casting team's statue, and while it lives the statue's turret
/// fires a beam at the other side's most forward unit whenever one is in range and the interval has passed.
/// </summary>
public class TurretPower : Spell
{
    /// <summary>The enemy's beams deal this share of the damage; the player's the whole.</summary>
    public const float ENEMY_DAMAGE_FACTOR = 0.6f;

    /// <summary>Seconds between shots.</summary>
    public float turretAttackSpeed = 2f;

    /// <summary>Damage per second of the player's beam.</summary>
    public float turretAttackDamage = 100f;

    /// <summary>Distance from the statue within which the turret fires.</summary>
    public float attackRange = 8f;

    /// <summary>Health given to the statue by the cast, up to its maximum.</summary>
    public float healthIncrease = 1000f;

    // Starts at 0, so the first shot may come in the first frame.
    private float lastShootTime;

    /// <summary>Plays the cast sound and mends the statue.</summary>
    protected override void Start()
    {
        base.Start();
        PlayInterfaceSound("StatueTurret", 1f, false);
        var statue = team?.statue;
        if (statue)
        {
            statue.health = Mathf.Min(statue.health + healthIncrease, statue.maxHealth);
        }
    }

    /// <summary>Shows the turret and fires when a target is in range and the interval has passed.</summary>
    protected override void Update()
    {
        base.Update();
        var statue = team?.statue;
        if (team is null || !statue || !statue.towerPowerAnimator)
        {
            return;
        }
        var turret = statue.towerPowerAnimator;
        turret.gameObject.SetActive(true);
        var target = team.enemyTeam?.mostForwardUnit;
        if (Time.time - lastShootTime <= turretAttackSpeed || !target
            || Vector3.Distance(target.transform.position, statue.transform.position) >= attackRange)
        {
            return;
        }
        turret.SetTrigger("Fire");
        var beamObject = AssetCache.GetEffect("LazerBeam");
        var beam = beamObject ? beamObject.GetComponent<LazerBeam>() : null;
        if (beam)
        {
            var game = Game.instance;
            var damage = turretAttackDamage * (game && team == game.enemyTeam ? ENEMY_DAMAGE_FACTOR : 1f);
            beam.Init(target, (int)damage, team);
        }
        lastShootTime = Time.time;
    }

    /// <summary>Leaves the table and, while the battle and the statue remain, hides the turret again.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        var statue = team?.statue;
        if (Game.instance && statue && statue.towerPowerAnimator)
        {
            statue.towerPowerAnimator.gameObject.SetActive(false);
        }
    }

    /// <summary>Cast when the other side attacks and its army is within 10 of this team's statue.</summary>
    public override bool AiShouldCast(Team team) => ArrowVolley.ArmyNearStatue(team, 10f);
}
