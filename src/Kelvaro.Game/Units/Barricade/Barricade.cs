namespace Kelvaro;

/// <summary>
/// A destructible obstacle midway between the statues. It belongs to neither team and decides nothing,
/// ignores poison, burn, slow and freeze, shows its health bar only once it is damaged, and breaks apart
/// in a burst of stones. Projectiles of both sides hit it.
/// </summary>
public class Barricade : Unit
{
    /// <summary>Bursts of stones a breaking barricade throws.</summary>
    public const int STONE_BURSTS = 50;

    /// <summary>The barricade's visible sprite.</summary>
    public Renderer? renderer;

    /// <summary>The decision-making this unit keeps across its spawns.</summary>
    private BarricadeAi? ownBarricadeAi;

    /// <summary>Readies the barricade: no team when the battle controller places it, full health, its bar hidden.</summary>
    public override void Init(Team? team)
    {
        ai = Ai.Ready(ref ownBarricadeAi, this, static unit => new BarricadeAi(unit));
        this.team = team;
        enabled = true;

        type = Type.BARRICADE;
        health = maxHealth;

        if (renderer)
        {
            renderer.enabled = true;
            renderer.gameObject.SetActive(true);
            Game.SetRenderLayer(renderer.gameObject, gameObject);
        }

        // A barricade taken from its pool again keeps the bar it made in its first life, rather than
        // gathering one more hidden bar at every readying.
        if (!healthBar)
        {
            CreateHealthBar();
        }
        if (healthBar)
        {
            Game.SetRenderLayer(healthBar.gameObject, transform.position.y - 1f);
        }
        ColourHealthBar(false);
    }

    /// <summary>The bar floats well above the sprite and is larger than a unit's; it stays hidden until the first damage.</summary>
    public override void CreateHealthBar()
    {
        var body = GetComponentInChildren<Collider2D>();
        var x = body ? body.bounds.center.x : transform.position.x;
        var top = renderer ? renderer.bounds.max.y : transform.position.y;
        AttachHealthBar(new Vector3(x, top + 2.5f, 0f), 0.6f);
    }

    /// <summary>The barricade runs none of a unit's physics-step work.</summary>
    protected override void FixedUpdate()
    {
    }

    public override void Poison(int amount)
    {
    }

    public override void Freeze()
    {
    }

    public override void Slow()
    {
    }

    public override void Burn()
    {
    }

    /// <summary>
    /// Hidden when dead; at full health the fill eases back to full; the first frame after damage shows
    /// the bar without moving it, later frames ease it toward the health ratio.
    /// </summary>
    protected override void Update()
    {
        if (!healthBar)
        {
            return;
        }
        var barObject = healthBar.gameObject;
        if (IsDead())
        {
            barObject.SetActive(false);
        }
        else if (health >= maxHealth)
        {
            SetHealthBarAmount(1f, 0.1f);
        }
        else if (!barObject.activeSelf)
        {
            barObject.SetActive(true);
        }
        else
        {
            SetHealthBarAmount(health / maxHealth, 0.1f);
        }
    }

    /// <summary>Gone from the battle in the same call, so later searches of the frame no longer see it; then the stones fly.</summary>
    public override void Kill(bool isHeadshot, int dir, bool isSpearHeadShot)
    {
        RemoveFromBattle();
        if (healthBar)
        {
            healthBar.gameObject.SetActive(false);
        }
        gameObject.SetActive(false);
        SoundManager.PlayRandomSound("BarricadeDestroy", transform.position, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        BurstIntoStones();
    }

    private void RemoveFromBattle()
    {
        var game = Game.instance;
        if (game)
        {
            game.barricades.Remove(this);
        }
    }

    /// <summary>
    /// 50 bursts of 1 or 2 stones from the emitter, each from a new point across the barricade's width at
    /// mid band, at a depth between 0.5 and 6.5 in front of it. Without the emitter no stones fly.
    /// </summary>
    private void BurstIntoStones()
    {
        var stones = StoneParticleSystem.instance;
        if (!stones || !stones.particleSystem)
        {
            return;
        }
        var emitter = stones.particleSystem;
        var x = transform.position.x;
        var y = Game.BATTLEFIELD_BOTTOM + (Game.BATTLEFIELD_TOP - Game.BATTLEFIELD_BOTTOM) * 0.5f;
        for (var i = 0; i < STONE_BURSTS; i++)
        {
            var r1 = Random.value;
            var r2 = Random.value;
            emitter.transform.position = new Vector3(x - 0.5f + r1, y, -6f * r2 - 0.5f);
            emitter.Emit(Random.Range(1, 3));
        }
    }
}
