namespace Kelvaro;

/// <summary>Marks a projectile's riding effect object; it holds nothing and does nothing of its own.</summary>
public class ArrowEffect : Behaviour
{
    protected override void Start()
    {
    }
}
