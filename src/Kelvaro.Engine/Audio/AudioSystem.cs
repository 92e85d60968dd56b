namespace Kelvaro.Engine;

/// <summary>Ends sounds whose clips have played out. (Stub.)</summary>
internal sealed class AudioSystem
{
    internal void Tick(float unscaledDelta)
    {
    }
}
