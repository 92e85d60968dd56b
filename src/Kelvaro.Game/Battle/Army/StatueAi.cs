namespace Kelvaro;

/// <summary>The statue's decision-making: the statue neither moves nor fights, so its step does nothing.</summary>
public sealed class StatueAi : Ai
{
    /// <summary>Makes the decision-making of a statue.</summary>
    public StatueAi(Unit unit)
        : base(unit)
    {
    }

    /// <summary>Nothing to decide.</summary>
    public override void Update()
    {
    }
}
