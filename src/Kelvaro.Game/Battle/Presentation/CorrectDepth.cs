namespace Kelvaro;

/// <summary>Keeps an object's depth at the height of a target object, every frame.</summary>
public class CorrectDepth : Behaviour
{
    /// <summary>The object whose height gives this object's depth; none means its own height.</summary>
    public GameObject? target;

    protected override void Update() => Game.SetRenderLayer(gameObject, target);
}
