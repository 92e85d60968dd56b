using System.Text.Json;

namespace Kelvaro.Engine.Tests;

// Small components, records and an asset kind that the content fixtures bind onto.

public enum ProbeRole
{
    Worker,
    Soldier,
    Archer,
}

public sealed class ProbeStats
{
    public int health = 10;
    public float speed;
    public List<string> tags = new();
}

public struct ProbeRange
{
    public float min;
    public float max;
    public GameObject? marker;
}

/// <summary>A field of every kind content can bind.</summary>
public sealed class BindingProbe : Behaviour
{
    public bool flag;
    public int count = 7;
    public long big;
    public float speed = 1.5f;
    public double precise;
    public string label = "unset";
    public ProbeRole role = ProbeRole.Worker;
    public Vector2 offset;
    public Vector3 spot;
    public Color tint = Color.white;
    public Color shade;
    public Rect area;
    public List<int> numbers = new();
    public string[] names = Array.Empty<string>();
    public ProbeStats? stats;
    public ProbeRange range;
    public List<ProbeStats> waves = new();
    public int spare = 4;
    [NonSerialized]
    public int scratch = 5;
    public Action? onDone;
    public GameObject? prefab;
    public ProbeTarget? prefabTarget;
    public GameObject? self;
    public GameObject? part;
    public ProbeTarget? partTarget;
    public GameObject? outside;
    public NoteAsset? note;
    public UIEvent onClick = new();

    [SerializeField]
    private int hidden = 1;

    public int Hidden => hidden;

    public int Property { get; set; } = 3;
}

/// <summary>Fields marked with bounds, directly, entry by entry and inside a record list.</summary>
public sealed class BoundProbe : Behaviour
{
    [Min(0)]
    public int count;

    [Min(0), Max(1)]
    public float share;

    [Min(1)]
    public int[] levels = Array.Empty<int>();

    [MaxCount(2)]
    public List<string> names = new();

    public List<BoundRecord> records = new();

    /// <summary>Out of its bound by default: the lint checks a value the file leaves out too.</summary>
    [Min(0)]
    public int offset = -1;
}

public sealed class BoundRecord
{
    [Max(10)]
    public long weight;
}

/// <summary>A target for references and bound clicks.</summary>
public sealed class ProbeTarget : Behaviour
{
    public string label = "";
    public List<string> hits = new();

    private void Hit(string what) => hits.Add(what);
}

/// <summary>A kind of unit, and a stronger kind of it: a template over a base may make the one the other.</summary>
public class ProbeUnit : Behaviour
{
    public int power = 1;
    public string kind = "";
}

public sealed class ProbeBoss : ProbeUnit
{
    public int rage;
}

/// <summary>Writes its lifecycle callbacks, with its label, to one shared list.</summary>
public sealed class LifecycleLog : Behaviour
{
    public static readonly List<string> Events = new();

    public string label = "";
    public GameObject? partner;

    protected internal override void Awake() => Events.Add(label + ".Awake");

    protected internal override void OnEnable() => Events.Add(label + ".OnEnable");

    protected internal override void Start() => Events.Add(label + ".Start");

    protected internal override void OnDisable() => Events.Add(label + ".OnDisable");

    protected internal override void OnDestroy() => Events.Add(label + ".OnDestroy");
}

/// <summary>Two components with one simple name: content must name them in full.</summary>
public static class FirstTwins
{
    public sealed class Twin : Component
    {
    }
}

public static class SecondTwins
{
    public sealed class Twin : Component
    {
    }
}

/// <summary>
/// A test asset kind "note": <c>{ "kind": "note", "text": "..." }</c> is one note; <c>"notes": { "Name": "text" }</c>
/// is a manifest storing each note under the file's path + "/Name".
/// </summary>
public sealed class NoteAsset : Asset
{
    public string text = "";

    public static void Register() => AssetReaders.Register("note", Read);

    private static IEnumerable<Asset> Read(string path, JsonElement root, IList<string> errors)
    {
        if (root.TryGetProperty("notes", out var notes))
        {
            foreach (var note in notes.EnumerateObject())
            {
                yield return new NoteAsset { path = path + "/" + note.Name, text = note.Value.GetString() ?? "" };
            }
            yield break;
        }
        var text = root.GetProperty("text");
        if (text.ValueKind != JsonValueKind.String)
        {
            errors.Add("text: expected text");
            yield break;
        }
        yield return new NoteAsset { text = text.GetString()! };
    }
}

/// <summary>Notes whose reader stores each under "Elsewhere/", whatever folder its file is in.</summary>
public sealed class StrayNote : Asset
{
    public static void Register() => AssetReaders.Register("stray note", static (_, root, _) =>
        root.GetProperty("names").EnumerateArray().Select(name => (Asset)new StrayNote { path = "Elsewhere/" + name.GetString() }).ToList());
}

/// <summary>A component that cannot be made while <see cref="Refuse"/> is set: its constructor throws, with a cause of its own.</summary>
public sealed class ThrowsWhenMade : Behaviour
{
    public static bool Refuse { get; set; }

    public ThrowsWhenMade()
    {
        if (Refuse)
        {
            throw new InvalidOperationException("no parts to make it from", new FormatException("a detail of the cause"));
        }
    }
}
