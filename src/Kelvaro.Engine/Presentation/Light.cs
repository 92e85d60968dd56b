namespace Kelvaro.Engine;

/// <summary>The shape of a light's reach.</summary>
public enum LightType
{
    Spot,
    Directional,
    Point,
    Area,
}

/// <summary>A light source: its colour, strength and reach.</summary>
public sealed class Light : Behaviour
{
    /// <summary>The shape of the light's reach.</summary>
    public LightType type = LightType.Point;

    /// <summary>The light's colour.</summary>
    public Color color = Color.white;

    /// <summary>Brightness: 0 dark, 1 as the colour says.</summary>
    public float intensity = 1f;

    /// <summary>Reach in world units (point and spot lights).</summary>
    public float range = 10f;

    /// <summary>Cone angle in degrees (spot lights).</summary>
    public float spotAngle = 30f;
}
