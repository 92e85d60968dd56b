namespace Kelvaro;

/// <summary>Marks the night mode's rain object: the mode finds the rain's particle system below it.</summary>
public class Rain : Behaviour
{
}
