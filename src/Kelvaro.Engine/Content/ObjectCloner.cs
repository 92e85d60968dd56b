namespace Kelvaro.Engine;

/// <summary>Makes clones of templates and live objects. (Stub.)</summary>
internal static class ObjectCloner
{
    internal static T Instantiate<T>(T original, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement, bool worldPositionStays)
        where T : EngineObject => throw new NotImplementedException();
}
