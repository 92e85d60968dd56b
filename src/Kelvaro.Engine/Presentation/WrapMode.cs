namespace Kelvaro.Engine;

/// <summary>What a clip does when playback reaches its end.</summary>
public enum WrapMode
{
    /// <summary>Use the owner's setting (for a clip: its animation component's <see cref="ClipAnimation.wrapMode"/>).</summary>
    Default,

    /// <summary>Stop and go back to the start.</summary>
    Once,

    /// <summary>Start again from the beginning.</summary>
    Loop,

    /// <summary>Hold the last moment and keep counting as playing.</summary>
    ClampForever,
}
