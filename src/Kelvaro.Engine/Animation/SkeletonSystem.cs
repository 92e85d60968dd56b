namespace Kelvaro.Engine;

/// <summary>Advances every skeleton once per frame. (Stub.)</summary>
internal sealed class SkeletonSystem
{
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
    }
}
