namespace Kelvaro;

/// <summary>A named list of calls that an animation event can set off through <see cref="AnimationActions"/>.</summary>
public sealed class AnimationAction
{
    /// <summary>The name the animation event gives.</summary>
    [PlainText]
    public string name = "";

    /// <summary>The parameterless calls to make, bound in data or added in code.</summary>
    public UIEvent? actionEvent = new();

    /// <summary>Calls every listener of <see cref="actionEvent"/>.</summary>
    public void InvokeAnimationAction() => actionEvent?.Invoke();
}
