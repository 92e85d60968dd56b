namespace Kelvaro;

/// <summary>
/// A team's statue: a unit that cannot move or fight, pays its team a steady income and whose death
/// decides the battle. The level makes both statues from its records; each team readies its own.
/// </summary>
public class Statue : Unit
{
    /// <summary>The statue's sprite renderer.</summary>
    public SpriteRenderer? renderer;

    /// <summary>Gold per second of income at upgrade level 0.</summary>
    public float passiveIncomePerSecond = 1f;

    /// <summary>Gold per second added per level of "statue_income".</summary>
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
}
