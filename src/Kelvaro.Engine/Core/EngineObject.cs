using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// Base of every engine object (game objects and their components).
/// <para>
/// A destroyed object tests as absent: <c>obj == null</c> is true and <c>if (obj)</c> is false once it
/// has been destroyed. This is the one idiom for engine objects; <c>?.</c>, <c>??</c> and <c>is null</c>
/// bypass the overloaded test and must not be used on them.
/// </para>
/// </summary>
public abstract class EngineObject
{
    private static long nextInstanceId;

    private string objectName = "";

    protected EngineObject()
    {
        InstanceId = ++nextInstanceId;
    }

    /// <summary>Creation order across the whole process: later objects have larger ids.</summary>
    internal long InstanceId { get; private set; }

    /// <summary>True once the object has been destroyed.</summary>
    internal bool IsDestroyed { get; set; }

    /// <summary>
    /// True from the moment its destruction begins. The object still tests present while its OnDisable
    /// and OnDestroy run, but a second request (a child destroying its parent from its own OnDestroy
    /// while that parent is being torn down) is ignored instead of starting the teardown again.
    /// </summary>
    internal bool IsDestroying { get; set; }

    public virtual string name
    {
        get
        {
            if (nameNumberFor != null)
            {
                WriteNameNumber();
            }
            return objectName;
        }
        set
        {
            nameNumberFor = null;
            objectName = value;
        }
    }

    // A number to write into the name in place of a part of it, kept until the name is read.
    private string? nameNumberFor;
    private int nameNumber;

    /// <summary>
    /// When the name holds <paramref name="part"/>, has it read with the number (invariant digits) in place of
    /// every occurrence. The new string is made only when the name is next read, so numbering a reused object
    /// costs nothing while no one looks at its name. A part that is already waiting for its number is left
    /// as it is: once written, the name holds that part no more (a part with no digits in it).
    /// </summary>
    public void NumberName(string part, int number)
    {
        if (nameNumberFor != null)
        {
            if (string.Equals(nameNumberFor, part, StringComparison.Ordinal) && !HasDigit(part))
            {
                return;
            }
            WriteNameNumber();
        }
        if (objectName.Contains(part, StringComparison.Ordinal))
        {
            nameNumberFor = part;
            nameNumber = number;
        }
    }

    private static bool HasDigit(string text)
    {
        foreach (var c in text)
        {
            if (char.IsAsciiDigit(c))
            {
                return true;
            }
        }
        return false;
    }

    private void WriteNameNumber()
    {
        var part = nameNumberFor!;
        nameNumberFor = null;
        objectName = objectName.Replace(part, nameNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public int GetInstanceID() => (int)InstanceId;

    /// <summary>Gives the object a fresh creation id (used when a clone is made, so clones sort after their source).</summary>
    internal void Renumber() => InstanceId = ++nextInstanceId;

    // The tests below run everywhere, most of them against null: inlined, a test against null folds to one check.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAbsent = a is null || a.IsDestroyed;
        var bAbsent = b is null || b.IsDestroyed;
        if (aAbsent || bAbsent)
        {
            return aAbsent && bAbsent;
        }
        return ReferenceEquals(a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>
    /// True for a live object, false for null or a destroyed one. The compiler learns from it that the
    /// object is not null where the test passed, so <c>if (unit) unit.Attack()</c> needs no <c>!</c>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator bool([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// Identity, as collections need it: two destroyed objects test equal with <c>==</c> (both absent)
    /// but stay distinct here, so removing one destroyed object from a list never removes another.
    /// A destroyed object still equals null, as with <c>==</c>.
    /// </summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && IsDestroyed);

    public override int GetHashCode() => InstanceId.GetHashCode();

    public override string ToString() => name;

    /// <summary>Destroys the object at the end of the current frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj)
        {
            EngineHost.Current.World.Destroy(obj, delay);
        }
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj)
        {
            EngineHost.Current.World.DestroyNow(obj);
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (!obj)
        {
            return;
        }
        var gameObject = obj is Component component ? component.gameObject : (GameObject)obj;
        EngineHost.Current.Scenes.KeepAcrossLoads(gameObject.transform.root.gameObject);
    }

    /// <summary>Clones a template or live object; see <see cref="ObjectCloner"/> for what a clone shares.</summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject => ObjectCloner.Instantiate(original, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent)
        where T : EngineObject => ObjectCloner.Instantiate(original, parent, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays)
        where T : EngineObject => ObjectCloner.Instantiate(original, parent, null, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation)
        where T : EngineObject => ObjectCloner.Instantiate(original, null, (position, rotation), false);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent)
        where T : EngineObject => ObjectCloner.Instantiate(original, parent, (position, rotation), false);

    /// <summary>
    /// Copies a template now, outside the world: the costly part of a later instantiation done ahead, at a
    /// moment of the caller's choosing. Nothing sees the copy until <see cref="InstantiatePrepared"/>.
    /// </summary>
    public static PreparedInstance Prepare(GameObject template) => ObjectCloner.Prepare(template);

    /// <summary>
    /// Brings a prepared copy into the world exactly as <c>Instantiate(template)</c> would have made it now:
    /// at the template's place, with creation ids taken now; once only.
    /// </summary>
    public static GameObject InstantiatePrepared(PreparedInstance prepared) => ObjectCloner.InstantiatePrepared(prepared);

    /// <summary>The first active component of type T in the world, in creation order.</summary>
    public static T? FindObjectOfType<T>()
        where T : class => EngineHost.Current.World.FindObjectOfType<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive)
        where T : class => EngineHost.Current.World.FindObjectOfType<T>(includeInactive);

    /// <summary>Every active component of type T in the world, in creation order.</summary>
    public static T[] FindObjectsOfType<T>()
        where T : class => EngineHost.Current.World.FindObjectsOfType<T>(false);

    public static T[] FindObjectsOfType<T>(bool includeInactive)
        where T : class => EngineHost.Current.World.FindObjectsOfType<T>(includeInactive);
}
