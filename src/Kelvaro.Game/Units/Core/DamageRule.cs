namespace Kelvaro;

/// <summary>
/// The arithmetic of one blow, apart from everything the blow does: given what the blow and the two units
/// bring, the number shown and the health lost. <see cref="Unit.Damage"/> gathers the <see cref="Blow"/>,
/// calls <see cref="Apply"/> and then plays the sounds, shows the number, reflects, drains and kills.
/// </summary>
/// <remarks>
/// The factors apply one after another in single-precision floats, in this order (the battle's state hash
/// depends on the rounding of each step):
/// <code>
/// shown = amount × D (victim on the player's team) × the attacker's damage factor × 0.3 (shield up)
///                × 2 (from behind, not a statue) × the controlled-unit factor (not a barricade)
///                × 1.3 (a normal blow, zombie-bonus skin on a zombie)
/// loss  = shown × (1 / the victim's health factor) × (1 / H) (victim on the enemy team)
/// </code>
/// With every factor 1, a hit of 50 from the front shows and deals 50, from behind 100, blocked 15,
/// blocked from behind 30, and by a controlled unit with the factor 2 from behind 200.
/// </remarks>
public static class DamageRule
{
    /// <summary>Shield factor on a blocked blow.</summary>
    public const float BLOCKED_DAMAGE_FACTOR = 0.3f;

    /// <summary>Factor on a blow that pushes the victim the way it faces.</summary>
    public const float FROM_BEHIND_FACTOR = 2f;

    /// <summary>Everything the damage rule reads of a blow, its attacker and its victim.</summary>
    public readonly struct Blow
    {
        /// <summary>The blow's base damage.</summary>
        public float Amount { get; init; }

        /// <summary>The kind of blow as dealt.</summary>
        public Unit.DAMAGE_TYPE DamageType { get; init; }

        /// <summary>The way the blow pushes: +1, -1, or 0 for none.</summary>
        public float Direction { get; init; }

        /// <summary>A unit dealt the blow; without one no attacker factor applies.</summary>
        public bool HasInflictor { get; init; }

        /// <summary>The attacker's outgoing damage factor.</summary>
        public float InflictorDamageMultiplier { get; init; }

        /// <summary>The attacker is its own team's controlled unit.</summary>
        public bool InflictorIsTeamsControlledUnit { get; init; }

        /// <summary>The attacker's factor while it is its team's controlled unit.</summary>
        public float InflictorControlledMultiplier { get; init; }

        /// <summary>The attacker's skin has the bonus against zombies (read for normal blows only).</summary>
        public bool InflictorHasBonusToZombie { get; init; }

        /// <summary>The victim's kind: statues take no from-behind factor, barricades no controlled-unit factor.</summary>
        public Unit.Type VictimType { get; init; }

        /// <summary>The way the victim faces: +1 or -1.</summary>
        public float VictimFacing { get; init; }

        /// <summary>The victim has its shield up.</summary>
        public bool VictimIsBlocking { get; init; }

        /// <summary>The victim is undead.</summary>
        public bool VictimIsZombie { get; init; }

        /// <summary>The victim's incoming damage divisor.</summary>
        public float VictimHealthMultiplier { get; init; }

        /// <summary>The victim is on the player's team: the difficulty's damage factor applies.</summary>
        public bool VictimIsOnFriendlyTeam { get; init; }

        /// <summary>The difficulty's damage factor on the player's units.</summary>
        public float DifficultyDamage { get; init; }

        /// <summary>The victim is on the enemy team: the difficulty's health divisor applies.</summary>
        public bool VictimIsOnEnemyTeam { get; init; }

        /// <summary>The difficulty's health divisor on the enemy's units.</summary>
        public float DifficultyHealth { get; init; }
    }

    /// <summary>What a blow comes to, and which of the factors with side effects applied.</summary>
    public readonly struct Outcome
    {
        /// <summary>The number shown: the amount before the victim's toughness.</summary>
        public float Shown { get; init; }

        /// <summary>The health the victim loses.</summary>
        public float Loss { get; init; }

        /// <summary>The look of the number: a zombie bonus shows as a critical blow.</summary>
        public Unit.DAMAGE_TYPE ShownType { get; init; }

        /// <summary>The shield took the blow.</summary>
        public bool Blocked { get; init; }

        /// <summary>The blow came from behind.</summary>
        public bool FromBehind { get; init; }

        /// <summary>The controlled-unit factor applied.</summary>
        public bool ByControlledUnit { get; init; }
    }

    /// <summary>The shown number and the loss of a blow; pure, and allocates nothing.</summary>
    public static Outcome Apply(in Blow blow)
    {
        var a = blow.Amount;
        if (blow.VictimIsOnFriendlyTeam)
        {
            a *= blow.DifficultyDamage;
        }
        if (blow.HasInflictor)
        {
            a *= blow.InflictorDamageMultiplier;
        }
        var blocked = blow.VictimIsBlocking;
        if (blocked)
        {
            a *= BLOCKED_DAMAGE_FACTOR;
        }
        var fromBehind = blow.HasInflictor && blow.Direction == blow.VictimFacing && blow.VictimType != Unit.Type.STATUE;
        if (fromBehind)
        {
            a *= FROM_BEHIND_FACTOR;
        }
        var byControlledUnit = blow.HasInflictor && blow.VictimType != Unit.Type.BARRICADE && blow.InflictorIsTeamsControlledUnit;
        if (byControlledUnit)
        {
            a *= blow.InflictorControlledMultiplier;
        }
        var shownType = blow.DamageType;
        if (blow.DamageType == Unit.DAMAGE_TYPE.NORMAL && blow.HasInflictor && blow.InflictorHasBonusToZombie && blow.VictimIsZombie)
        {
            a *= Unit.BONUS_TO_ZOMBIE_RATIO;
            shownType = Unit.DAMAGE_TYPE.CRIT;
        }
        var shown = a;
        a *= 1f / blow.VictimHealthMultiplier;
        if (blow.VictimIsOnEnemyTeam)
        {
            a *= 1f / blow.DifficultyHealth;
        }
        return new Outcome
        {
            Shown = shown,
            Loss = a,
            ShownType = shownType,
            Blocked = blocked,
            FromBehind = fromBehind,
            ByControlledUnit = byControlledUnit,
        };
    }
}
