/*
 * Checks how templates in the content store bind their data to component fields: plain values,
 * records, lists, and references to assets, templates and objects. Templates come from
 * Resources.Load and stay outside the world; Instantiate makes the copy that a test compares with
 * its template. Read follows a field path by reflection, so one theory can cover every row of
 * BoundValues.
 */
using System.Reflection;

namespace Kelvaro.Engine.Tests;

public class ContentBindingTests
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so every row of BoundValues also starts on a
    /// new engine.
    /// </summary>
    public ContentBindingTests()
    {
        NoteAsset.Register();
        TestEngine.Create();
    }

    /// <summary>
    /// Loads on each use instead of keeping the component, so it follows the engine of the running
    /// test. Within one test, repeated loads give the same instance.
    /// </summary>
    private static BindingProbe Probe => Resources.Load<BindingProbe>("ContentStore/Probe")!;

    /// <summary>
    /// Keys are paths for Read: a dot steps into a record and [i] picks a list element.
    /// </summary>
    public static TheoryData<string, object> BoundValues => new()
    {
        { "flag", true },
        { "count", 12 },
        { "big", 9000000000L },
        { "speed", 2.25f },
        { "precise", 0.1 },
        { "label", "probe" },
        { "role", ProbeRole.Archer },
        { "offset", new Vector2(0.5f, -1f) },
        { "spot", new Vector3(1f, 2f, 3f) },
        { "tint", new Color(0.25f, 0.5f, 0.75f, 1f) },
        { "shade", new Color(1f, 128 / 255f, 0f, 64 / 255f) },
        { "area", new Rect(1f, 2f, 3f, 4f) },
        { "numbers", new List<int> { 3, 1, 2 } },
        { "names", new[] { "a", "b" } },
        { "stats.health", 40 },
        { "stats.tags", new List<string> { "x" } },
        { "range.min", 1f },
        { "range.max", 5f },
        { "waves[0].health", 1 },
        { "waves[1].speed", 0.5f },
        { "hidden", 99 },
        // Omitted in the data: constructor defaults hold, in the component and in its records.
        { "spare", 4 },
        { "stats.speed", 0f },
        { "waves[0].speed", 0f },
        { "scratch", 5 },
    };

    [Theory]
    [MemberData(nameof(BoundValues))]
    public void A_template_field_binds_from_its_data(string fieldPath, object expected)
    {
        Assert.Equal(expected, Read(Probe, fieldPath));
        Assert.False(Debug.Contains("Probe.json"), "the probe template has no errors");
    }

    [Fact]
    public void References_point_at_templates_assets_and_objects_of_the_same_tree()
    {
        var probe = Probe;
        var plain = Resources.Load("ContentStore/Plain");
        var body = probe.transform.Find("Body")!.gameObject;
        var muzzle = probe.transform.Find("Body/Muzzle")!.GetComponent<ProbeTarget>();
        Assert.Same(plain, probe.prefab);
        // prefab and prefabTarget lead to the same template, one to its object and the other to a
        // component on it.
        Assert.Same(plain!.GetComponent<ProbeTarget>(), probe.prefabTarget);
        Assert.Same(probe.gameObject, probe.self);
        Assert.Same(body, probe.part);
        Assert.Same(muzzle, probe.partTarget);
        // A reference inside a record resolves to the very object that the component's own field
        // holds.
        Assert.Same(body, probe.range.marker);
        Assert.Same(Resources.Load<NoteAsset>("ContentStore/Notes/First"), probe.note);
        Assert.Equal("first", probe.note!.text);
        var call = Assert.Single(probe.onClick.persistentCalls);
        // The call keeps the object as its target, not the component, with the method and argument
        // as text.
        Assert.Same(muzzle!.gameObject, call.target);
        Assert.Equal(("Hit", "boom"), (call.method, call.argument));
    }

    [Fact]
    public void A_relative_reference_starts_at_the_object_holding_the_field_and_a_clone_gets_its_own()
    {
        var template = Resources.Load("ContentStore/Relative")!;
        var probe = template.transform.Find("Left")!.GetComponent<BindingProbe>()!;
        // The probe sits on Left: its part is a child of its own object, while partTarget lies in
        // the neighbouring branch under Right.
        Assert.Same(template.transform.Find("Left/Hand")!.gameObject, probe.part);
        Assert.Same(template.transform.Find("Right/Target")!.GetComponent<ProbeTarget>(), probe.partTarget);

        var clone = EngineObject.Instantiate(template);
        var cloned = clone.transform.Find("Left")!.GetComponent<BindingProbe>()!;
        // References within the tree move over to the clone. If they still led to the template, a
        // change made through the clone would alter the template and later copies.
        Assert.Same(clone.transform.Find("Left/Hand")!.gameObject, cloned.part);
        Assert.Same(clone.transform.Find("Right/Target")!.GetComponent<ProbeTarget>(), cloned.partTarget);
    }

    [Fact]
    public void A_template_keeps_its_tree_and_lives_outside_the_world()
    {
        // The log is static and may hold events of earlier tests. Cleared here, it must still be
        // empty after the load and two frames, which shows that a template gets no lifecycle
        // calls.
        LifecycleLog.Events.Clear();
        var probe = Probe;
        Assert.Equal(("Probe", "Probe", 8), (probe.name, probe.tag, probe.gameObject.layer));
        Assert.Equal(new Vector3(1f, 2f, 0f), probe.transform.localPosition);
        Assert.Equal(new Vector3(2f, 2f, 1f), probe.transform.localScale);
        Assert.True(probe.gameObject.isTemplate);
        var sleeper = Resources.Load("ContentStore/Sleeper")!;
        Assert.False(sleeper.activeSelf);
        Assert.Equal("Child", sleeper.transform.GetChild(0).name);
        EngineHost.Current.RunFrames(2);
        Assert.Null(GameObject.Find("Probe"));
        Assert.Empty(EngineObject.FindObjectsOfType<BindingProbe>(includeInactive: true));
        Assert.Empty(LifecycleLog.Events);
        Assert.Same(probe, Probe);
    }

    /// <summary>Reads "field", "record.field" or "list[i].field" from an object.</summary>
    private static object? Read(object target, string path)
    {
        object? current = target;
        foreach (var part in path.Split('.'))
        {
            var bracket = part.IndexOf('[');
            var name = bracket < 0 ? part : part[..bracket];
            // NonPublic lets the path reach private fields declared on the object's own class; a
            // private field of a base class would not be found. A misspelt name gives null here
            // and fails the test with an exception.
            current = current!.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(current);
            if (bracket >= 0)
            {
                // For "waves[1].speed" the name is "waves" and the text between the brackets is
                // "1"; the next round reads "speed" from that element. Arrays and List<T> both
                // serve as IList.
                current = ((System.Collections.IList)current!)[int.Parse(part[(bracket + 1)..^1])];
            }
        }
        return current;
    }
}
