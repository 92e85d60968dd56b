namespace Kelvaro;

/// <summary>One card of the briefing scroll's survivors panel: a unit picture and how many stand.</summary>
public class EndlessNightSurvivingUnit : Behaviour
{
    public Image? image;
    public Text? text;
}
