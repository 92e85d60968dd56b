namespace Kelvaro.Engine.Tests;

/// <summary>Builders shared by the physics tests: objects made at run time, stepped by the frame loop.</summary>
internal static class PhysicsScene
{
    /// <summary>Runs frames one physics step long, so each frame holds exactly one step.</summary>
    public static void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            EngineHost.Current.RunFrame(Time.fixedDeltaTime);
        }
    }

    public static Rigidbody2D Body(string name, Vector3 position, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var gameObject = new GameObject(name);
        gameObject.transform.position = position;
        var body = gameObject.AddComponent<Rigidbody2D>();
        body.bodyType = type;
        return body;
    }

    public static T Shape<T>(GameObject owner, bool isTrigger = false)
        where T : Collider2D
    {
        var collider = owner.AddComponent<T>();
        collider.isTrigger = isTrigger;
        return collider;
    }

    public static void AssertClose(double expected, double actual, double tolerance = 1e-4)
    {
        Assert.True(System.Math.Abs(expected - actual) <= tolerance * System.Math.Max(1.0, System.Math.Abs(expected)), $"expected {expected}, got {actual}");
    }
}

/// <summary>Writes "receiver&lt;other" for every trigger entry it hears, into a log shared by the test.</summary>
internal sealed class TriggerRecorder : Behaviour
{
    public List<string> Log = new();

    protected internal override void OnTriggerEnter2D(Collider2D other) => Log.Add(name + "<" + other.name);
}
