namespace Kelvaro.Engine;

/// <summary>
/// A timed key of a clip, and what handlers receive when play passes it: a name with optional text and
/// number payloads ("Sound" with "Swing" and a volume of 0.8, "Hit" with none).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string name, string? text = null, float number = 0f, int integer = 0)
    {
        Time = time;
        Name = name;
        String = text;
        Float = number;
        Int = integer;
    }

    /// <summary>When the key sits in its clip, in seconds from the clip's start.</summary>
    public float Time { get; }

    public string Name { get; }

    /// <summary>The text payload; null when the key has none.</summary>
    public string? String { get; }

    public float Float { get; }

    public int Int { get; }

    public override string ToString() => FormattableString.Invariant($"{Name}@{Time}");
}
