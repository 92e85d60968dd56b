namespace Kelvaro.Engine;

/// <summary>A 2D shape. (Stub.)</summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;
}
