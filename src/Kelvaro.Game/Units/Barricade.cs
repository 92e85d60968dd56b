namespace Kelvaro;

/// <summary>A unit without decision-making that blocks the middle of the field. (Outline.)</summary>
public class Barricade : Unit
{
}
