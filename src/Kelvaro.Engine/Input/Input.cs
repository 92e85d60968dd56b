namespace Kelvaro.Engine;

/// <summary>Touches, mouse and keys, fed by the host for the coming frame. (Stub.)</summary>
public static class Input
{
    internal static void Reset()
    {
    }

    internal static void BeginFrame()
    {
    }

    internal static void EndFrame()
    {
    }
}
