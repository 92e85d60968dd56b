namespace Kelvaro;

/// <summary>Marks the endless nights' background: the night fades out the star sprites under <see cref="stars"/>.</summary>
public class EndlessNightsNightBackground : Behaviour
{
    /// <summary>The object holding the star sprites.</summary>
    public GameObject? stars;
}
