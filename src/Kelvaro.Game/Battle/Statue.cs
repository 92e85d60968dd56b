namespace Kelvaro;

/// <summary>A team's statue: a unit whose death decides the battle. (Outline.)</summary>
public class Statue : Unit
{
    /// <summary>Sets both health and maximum health.</summary>
    public void SetHealth(int value)
    {
        health = value;
        maxHealth = value;
    }
}
