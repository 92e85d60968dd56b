namespace Kelvaro.Engine;

/// <summary>One sound started: what, from where, how loud, how important and into which group.</summary>
public readonly record struct AudioPlayRecord(
    AudioClip Clip,
    AudioSource Source,
    float Volume,
    int Priority,
    AudioMixerGroup? Group,
    Vector3 Position,
    bool OneShot,
    float UnscaledTime);
