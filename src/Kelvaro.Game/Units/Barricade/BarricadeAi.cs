namespace Kelvaro;

/// <summary>The barricade's decision-making: it decides nothing.</summary>
public sealed class BarricadeAi : Ai
{
    public BarricadeAi(Unit unit)
        : base(unit)
    {
    }

    public override void Update()
    {
    }
}
