using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>
/// An in-battle spell: a stored template in "Spells" whose <see cref="item"/> names the shop item it
/// belongs to. A cast clones the template and calls <see cref="Init"/> with the casting team; the object
/// then lives for <see cref="cooldown"/> seconds, registered in its team's spell table, and destroys itself.
/// </summary>
public class Spell : Behaviour
{
    /// <summary>The spell's active duration in seconds; a template value.</summary>
    [SerializeField]
    protected float cooldown;

    /// <summary>The time of the cast, set by the start step.</summary>
    protected float castTime;

    /// <summary>The shop item the template belongs to; the key in the team's table.</summary>
    public ShopData.Item item;

    /// <summary>The casting team, set by <see cref="Init"/>.</summary>
    [NonSerialized]
    public Team? team;

    /// <summary>The active duration in seconds, as the template sets it.</summary>
    public float Cooldown => cooldown;

    /// <summary>Stores the casting team and registers this spell as the team's entry for its item.</summary>
    public void Init(Team team)
    {
        this.team = team;
        team.RegisterSpell(this);
    }

    /// <summary>Notes the cast time; subclasses then make their cast effect.</summary>
    protected override void Start()
    {
        castTime = Time.time;
    }

    /// <summary>Ends the spell in the first frame its remaining ratio reaches 0.</summary>
    protected override void Update()
    {
        if (GetCooldownRatioRemaining() <= 0f)
        {
            Destroy(gameObject);
        }
    }

    /// <summary>1 at the cast, falling linearly to 0 when the active duration is over; clamped to [0, 1].</summary>
    public float GetCooldownRatioRemaining()
    {
        if (cooldown <= 0f)
        {
            return 0f;
        }
        return Mathf.Clamp01(1f - (Time.time - castTime) / cooldown);
    }

    /// <summary>Whether the computer opponent should cast this spell for the team now; asked of the template.</summary>
    public virtual bool AiShouldCast(Team team) => true;

    /// <summary>
    /// The player's precondition: the three factor spells need a unit of their exact kind on the player's
    /// team (a general alone does not allow a rage); every other item may always be cast.
    /// </summary>
    public static bool MayCast(ShopData.Item item)
    {
        var game = Game.instance;
        var team = game ? game.friendlyTeam : null;
        return item switch
        {
            ShopData.Item.MINER_GOLD_RUSH => team is not null && team.NumberOfUnitsOfType(Unit.Type.MINER) > 0,
            ShopData.Item.ZAZEDAZAVO_RAGE => team is not null && team.NumberOfUnitsOfType(Unit.Type.ZAZEDAZAVO) > 0,
            ShopData.Item.RIDIZOZA_MADNESS => team is not null && team.NumberOfUnitsOfType(Unit.Type.RIDIZOZA) > 0,
            _ => true,
        };
    }

    /// <summary>Leaves the team's table, whatever ended the spell (its own end or the scene closing).</summary>
    protected override void OnDestroy()
    {
        team?.UnregisterSpell(this);
    }

    /// <summary>Plays a cast sound at the camera on the interface mixer group.</summary>
    protected static void PlayInterfaceSound(string sound, float volume, bool onlyIfOnScreen)
    {
        SoundManager.PlayRandomSound(sound, Game.MainCameraPosition(), volume, onlyIfOnScreen, 1, SoundManager.MIXER_GROUP.UI);
    }

    /// <summary>
    /// The unit kinds the cast builds for its team, in order; empty for the spells that summon nothing.
    /// The content lint holds every kind named here to a unit template.
    /// </summary>
    public virtual ImmutableArray<Unit.Type> Summons => ImmutableArray<Unit.Type>.Empty;

    /// <summary>Builds <see cref="Summons"/> for the casting team at its castle, like trained units; none without a team.</summary>
    protected void SummonForTeam()
    {
        if (team is null)
        {
            return;
        }
        foreach (var kind in Summons)
        {
            team.BuildUnit(kind, true);
        }
    }

    /// <summary>
    /// The attack rule of the sword and spear spells: the team attacks, has a unit of the kind, and its most
    /// forward unit is within 10 (horizontally) of its decision-making target.
    /// </summary>
    protected static bool FrontIsFighting(Team team, Unit.Type kind)
    {
        if (team.stance != Team.Stance.ATTACK || team.NumberOfUnitsOfType(kind) <= 0)
        {
            return false;
        }
        var front = team.mostForwardUnit;
        if (!front || front.ai is null)
        {
            return false;
        }
        var target = front.ai.target;
        return target && Mathf.Abs(front.transform.position.x - target.transform.position.x) < 10f;
    }
}
