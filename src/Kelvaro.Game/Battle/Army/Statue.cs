namespace Kelvaro;

/// <summary>
/// A team's statue: a unit that cannot move or fight, pays its team a steady income and whose death
/// decides the battle. The level makes both statues from its records; each team readies its own.
/// </summary>
public class Statue : Unit
{
    /// <summary>How far above the top of the statue's picture its health bar stands.</summary>
    public const float HEALTH_BAR_OFFSET = 0.65f;

    /// <summary>The statue's sprite renderer.</summary>
    public SpriteRenderer? renderer;

    /// <summary>Gold per second of income at upgrade level 0.</summary>
    [Min(0)]
    public float passiveIncomePerSecond = 1f;

    /// <summary>Gold per second added per level of "statue_income".</summary>
    [Min(0)]
    public float passiveIncomeUpgradePerLevel = 1f;

    /// <summary>Seconds between income payments.</summary>
    public int passiveIncomeAwardPeriod = 5;

    /// <summary>Game time of the last income payment.</summary>
    [NonSerialized]
    public float lastPassiveIncomeTime;

    /// <summary>Fraction of the maximum health added per level of "statue_health".</summary>
    public float statueHealthUpgradePercentagePerLevel = 1f;

    /// <summary>The tutorial turns income off for both statues.</summary>
    public bool isPassiveIncomeEnabled = true;

    /// <summary>The turret's animator, driven by the statue-turret spell (trigger "Fire").</summary>
    public Animator? towerPowerAnimator;

    /// <summary>Sets both health and maximum health.</summary>
    public void SetHealth(int value)
    {
        health = value;
        maxHealth = value;
    }

    /// <summary>The decision-making this unit keeps across its spawns.</summary>
    private StatueAi? ownStatueAi;

    /// <summary>
    /// Readies the statue for its team, once, when the team is made. The statue upgrades hold for both
    /// sides: the enemy statue grows with the player's "statue_health" too.
    /// </summary>
    public override void Init(Team? team)
    {
        ai = Ai.Ready(ref ownStatueAi, this, static unit => new StatueAi(unit));
        this.team = team;
        enabled = true;
        // A statue has no skeleton and never runs the unit's one-time readying; the damage model and the
        // health bar still need its collider.
        if (!collider2d)
        {
            collider2d = GetComponentInChildren<Collider2D>();
        }
        if (!boxCollider2d)
        {
            boxCollider2d = GetComponentInChildren<BoxCollider2D>();
        }
        if (team is not null)
        {
            team.statueXAtLoad = transform.position.x;
        }

        type = Type.STATUE;
        maxHealth += maxHealth * statueHealthUpgradePercentagePerLevel * CampaignData.GetUpgradeLevel(CampaignData.U_STATUE_HEALTH);
        health = maxHealth;

        if (renderer)
        {
            renderer.enabled = true;
            renderer.gameObject.SetActive(true);
            Game.SetRenderLayer(renderer.gameObject, gameObject);
        }

        CreateHealthBar();
        if (healthBar)
        {
            Game.SetRenderLayer(healthBar.gameObject, transform.position.y - 1f);
        }
        lastPassiveIncomeTime = Time.time;
        Debug.Log("STATUE HEALTH: " + healthBar + " " + (team is null ? 0 : team.direction));
        ColourHealthBar(team is not null && team.direction == 1);
    }

    /// <summary>
    /// Makes the health bar over the statue, kept below the HUD's boundary so the HUD never covers it. The
    /// bar starts hidden; the per-frame health-bar update shows it when the statue is damaged.
    /// </summary>
    public override void CreateHealthBar()
    {
        var x = collider2d ? collider2d.bounds.center.x : transform.position.x;
        var y = (renderer ? renderer.bounds.max.y : transform.position.y) + HEALTH_BAR_OFFSET;
        var game = Game.instance;
        if (game && game.hudBoundary)
        {
            var corners = new Vector3[4];
            game.hudBoundary.GetWorldCorners(corners);
            var boundaryY = corners[0].y;
            Debug.Log("Canvas space: " + corners[0]);
            Debug.Log("World y: " + boundaryY);
            Debug.Log("Health bar y: " + y);
            if (y > boundaryY)
            {
                y = boundaryY;
            }
            Debug.Log("Adjusted bar y: " + y);
        }
        AttachHealthBar(new Vector3(x, y, 0f), 1f);
    }

    /// <summary>Projectiles stay 6 s in a statue, so many stick in it at once.</summary>
    protected override int ProjectilesStuckAtOnce => 128;

    /// <summary>
    /// Passive income: on the first physics step after the period has passed since the last payment, the
    /// team gets (base + upgrade × level of "statue_income") × period gold, rounded down. With the defaults
    /// that is 5 gold every 5 s at level 0 and 5 more per level.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!isPassiveIncomeEnabled || team is null)
        {
            return;
        }
        if (Time.time - lastPassiveIncomeTime > passiveIncomeAwardPeriod)
        {
            var amount = Mathf.FloorToInt(
                (passiveIncomePerSecond + passiveIncomeUpgradePerLevel * CampaignData.GetUpgradeLevel(CampaignData.U_STATUE_INCOME))
                * passiveIncomeAwardPeriod);
            team.AddGold(amount);
            lastPassiveIncomeTime = Time.time;
            if (IsFriendly())
            {
                GoldPopup.Show("GoldIncome", PopupPosition(), amount);
            }
        }
    }

    /// <summary>Keeps the health bar up to date; a dead statue shows none.</summary>
    protected override void Update()
    {
        if (IsDead())
        {
            if (healthBar)
            {
                healthBar.gameObject.SetActive(false);
            }
            return;
        }
        UpdateHealthBarUnlessAtRest();
    }

    /// <summary>Statues are immune to poison.</summary>
    public override void Poison(int amount)
    {
    }

    /// <summary>Statues are immune to freezing.</summary>
    public override void Freeze()
    {
    }

    /// <summary>Statues are immune to slowing.</summary>
    public override void Slow()
    {
    }

    /// <summary>Statues are immune to burning.</summary>
    public override void Burn()
    {
    }

    /// <summary>
    /// The statue is destroyed: it leaves its team and stops paying, but stays in the scene; the end of the
    /// battle makes it fall.
    /// </summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        if (team is not null)
        {
            team.units.Remove(this);
        }
        enabled = false;
        if (healthBar)
        {
            healthBar.gameObject.SetActive(false);
        }
        SoundManager.PlayRandomSound("StatueDestroy", transform.position, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
    }

    /// <summary>True when the statue belongs to the player's side.</summary>
    protected bool IsFriendly()
    {
        var game = Game.instance;
        return game && team is not null && team == game.friendlyTeam;
    }

    /// <summary>Where the gold popups appear: over the statue's collider, a little to the right.</summary>
    protected Vector3 PopupPosition()
    {
        if (!collider2d)
        {
            return transform.position;
        }
        var bounds = collider2d.bounds;
        return bounds.center + Vector3.up * bounds.extents.y + Vector3.right * 0.3f;
    }
}
