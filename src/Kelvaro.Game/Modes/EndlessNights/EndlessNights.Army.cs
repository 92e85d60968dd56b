using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The player's army at a night's start: the survivors of the last night with their health, gold and
/// statue damage, or the first night's army with the fallen caster lying before the statue.
/// </summary>
public partial class EndlessNights
{
    private void RestoreLastNight(Game game, Team team)
    {
        var survivors = EndlessNightsData._units;
        var losses = survivors.healthLoss;
        for (var i = 0; i < survivors.units.Length; i++)
        {
            var kind = (Unit.Type)survivors.units[i];
            if (kind == Unit.Type.STATUE)
            {
                continue;
            }
            if (!Enum.IsDefined(kind))
            {
                Debug.Log("Endless nights: no unit kind " + survivors.units[i] + " to bring back");
                continue;
            }
            var unit = team.BuildUnit(kind, true);
            if (!unit || losses is null || i >= losses.Length)
            {
                continue;
            }
            var loss = losses[i];
            // A survivor was alive: a loss below nothing, of its whole health or more, or no number, is not one.
            if (!(loss >= 0f && loss < unit.maxHealth))
            {
                Debug.Log("Endless nights: a survivor's lost health " + loss.ToString(CultureInfo.InvariantCulture) + " cannot be; it comes back whole");
                continue;
            }
            unit.health = unit.maxHealth - loss;
        }
        team.gold = EndlessNightsData._gold;
        var statue = game.friendlyStatue;
        if (statue)
        {
            statue.health -= StatueLossToRestore(EndlessNightsData._statueHealthLost, statue.health);
        }
    }

    /// <summary>
    /// The stored loss of a statue that stood at the end of the last night: one that would fell it now (a
    /// stored value of no sense) is taken as the store's default, or as none when even that would fell it, so
    /// a night is never lost before it begins.
    /// </summary>
    private static float StatueLossToRestore(float stored, float health)
    {
        if (stored < health)
        {
            return stored;
        }
        var taken = EndlessNightsData.DEFAULT_STATUE_HEALTH_LOST < health ? EndlessNightsData.DEFAULT_STATUE_HEALTH_LOST : 0f;
        Debug.Log("Endless nights: a statue loss of " + stored.ToString(CultureInfo.InvariantCulture) + " would fell the statue ("
            + health.ToString(CultureInfo.InvariantCulture) + " health); " + taken.ToString(CultureInfo.InvariantCulture) + " is taken");
        return taken;
    }

    private void BuildFirstNightArmy(Game game, Team team)
    {
        var statue = game.friendlyStatue;
        var origin = statue ? statue.transform.position : team.castle.transform.position;
        foreach (var (kind, offset) in firstNightArmy)
        {
            var unit = team.BuildUnit(kind, true);
            if (unit)
            {
                unit.SetPosition(new Vector3(origin.x + offset.x, origin.y + offset.y, unit.transform.position.z));
            }
        }
        LayFallenCaster(origin);
    }

    /// <summary>A stun caster lies dead behind the statue as scenery: it belongs to no side and never moves.</summary>
    private static void LayFallenCaster(Vector3 statuePosition)
    {
        var instance = AssetCache.GetUnit(Unit.Type.RAREVUDA);
        var caster = instance ? instance.GetComponentInChildren<Unit>() : null;
        if (!caster)
        {
            Debug.Log("No RAREVUDA unit to lay behind the statue");
            return;
        }
        if (caster.skeletonAnimation)
        {
            caster.SetSlot(caster.skeletonAnimation, Unit.SLOT_HELMET, FALLEN_CASTER_HELMET);
            if (caster.deathAnimations.Length > 0)
            {
                var entry = caster.skeletonAnimation.state.SetAnimation(0, caster.deathAnimations[0], false);
                if (entry is not null)
                {
                    entry.MixDuration = 0f;
                    entry.TimeScale = 10000f;
                    entry.TrackTime = entry.AnimationEnd;
                }
            }
        }
        caster.transform.position = statuePosition + fallenCasterOffset;
        Game.SetRenderLayer(caster.gameObject, caster.transform.position.y);
        caster.enabled = false;
        // A unit never readied has not looked up its body yet.
        var body = caster.rigidbody2d ? caster.rigidbody2d : caster.GetComponent<Rigidbody2D>();
        if (body)
        {
            body.isKinematic = true;
        }
        var collider = caster.GetComponent<Collider2D>();
        if (collider)
        {
            collider.enabled = false;
        }
    }
}
