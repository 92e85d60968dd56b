namespace Kelvaro.Engine;

/// <summary>Where an <see cref="Animator"/> stands: its state, how far into it and how long the state is.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string stateName;

    internal AnimatorStateInfo(string stateName, float normalizedTime, float length, bool loop)
    {
        this.stateName = stateName;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>Passes of the state so far: 0.5 halfway through the first, 1.5 halfway through the second loop.</summary>
    public float normalizedTime { get; }

    /// <summary>The state's length in seconds at speed 1.</summary>
    public float length { get; }

    /// <summary>Whether the state starts over when it ends.</summary>
    public bool loop { get; }

    /// <summary>True when the state is the named one.</summary>
    public bool IsName(string name) => stateName == name;
}
