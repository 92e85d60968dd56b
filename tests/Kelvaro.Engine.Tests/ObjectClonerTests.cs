/*
 * Checks how a template's object tree becomes live objects, through a plain clone or a copy
 * prepared ahead and joined later. The constructor gives each test a fresh world and an empty
 * lifecycle log, after which the tests clone the Probe or Sleeper template and compare the result
 * with its source. Data must be owned by the clone, references inside the tree must point into the
 * clone, and references that lead out of it must stay shared. TreeIds supports the test of
 * prepared copies by turning a tree into a list in the order of its ids.
 */
namespace Kelvaro.Engine.Tests;

public class ObjectClonerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one of them. The
    /// log is static and would otherwise carry the events of an earlier test into the exact
    /// comparisons below.
    /// </summary>
    public ObjectClonerTests()
    {
        NoteAsset.Register();
        LifecycleLog.Events.Clear();
        TestEngine.Create();
    }

    private static BindingProbe Template => Resources.Load<BindingProbe>("ContentStore/Probe")!;

    [Fact]
    public void A_clone_owns_its_data_and_its_references_inside_the_tree_point_at_itself()
    {
        var template = Template;
        var clone = EngineObject.Instantiate(template);
        var body = clone.transform.Find("Body")!.gameObject;
        var muzzle = clone.transform.Find("Body/Muzzle")!.GetComponent<ProbeTarget>()!;

        // Only the root's name gains "(Clone)"; the child keeps the plain name by which Find looks
        // it up.
        Assert.Equal(("Probe(Clone)", "Body", "Probe", 8), (clone.name, body.name, clone.tag, clone.gameObject.layer));
        Assert.False(clone.gameObject.isTemplate);
        Assert.Equal(new Vector3(2f, 2f, 1f), clone.transform.localScale);

        // Equal contents in a different list: adding to the clone's list must leave the template's
        // count at 3. The nested objects below need the same check, since a shallow copy would
        // share them.
        Assert.Equal(template.numbers, clone.numbers);
        Assert.NotSame(template.numbers, clone.numbers);
        clone.numbers.Add(9);
        Assert.Equal(3, template.numbers.Count);
        Assert.NotSame(template.names, clone.names);
        Assert.NotSame(template.stats, clone.stats);
        Assert.NotSame(template.stats!.tags, clone.stats!.tags);
        Assert.Equal(40, clone.stats.health);
        Assert.NotSame(template.waves[1], clone.waves[1]);
        Assert.Equal(0.5f, clone.waves[1].speed);
        Assert.Equal(99, clone.Hidden);

        // These fields point at objects within the template's tree, so in the clone they must lead
        // to the clone's counterparts, down to the target stored in the event's call.
        Assert.Same(clone.gameObject, clone.self);
        Assert.Same(body, clone.part);
        Assert.Same(body, clone.range.marker);
        Assert.Same(muzzle, clone.partTarget);
        Assert.Same(muzzle.gameObject, clone.onClick.persistentCalls[0].target);

        // These references lead out of the tree and are kept as they are, not cloned along with
        // it.
        Assert.Same(template.prefab, clone.prefab);
        Assert.Same(template.prefabTarget, clone.prefabTarget);
        Assert.Same(template.note, clone.note);

        // Invoking the clone's event shows the redirected target at work: the clone's muzzle is
        // hit and the template's target hears nothing.
        clone.onClick.Invoke();
        Assert.Equal(new[] { "boom" }, muzzle.hits);
        Assert.Empty(template.partTarget!.hits);
    }

    /// <summary>
    /// Lists the objects and components of a tree, inactive ones included, sorted by instance id.
    /// Ids differ from tree to tree, so comparing the names in this order tells whether two trees
    /// were numbered in the same sequence.
    /// </summary>
    private static List<(string Name, long Id)> TreeIds(GameObject root)
    {
        var found = new List<(string, long)>();
        foreach (var transform in root.GetComponentsInChildren<Transform>(true))
        {
            foreach (var component in transform.gameObject.Components)
            {
                found.Add((transform.name + "/" + component.GetType().Name, component.GetInstanceID()));
            }
            found.Add((transform.name, transform.gameObject.GetInstanceID()));
        }
        return found.OrderBy(entry => entry.Item2).ToList();
    }

    [Fact]
    public void A_prepared_copy_joins_once_placed_and_numbered_as_a_clone_made_then()
    {
        var template = Template.gameObject;
        // The order of calls matters: the copy is prepared first, but a whole clone and the object
        // "between" take their ids before it joins.
        var prepared = EngineObject.Prepare(template);
        var made = TreeIds(EngineObject.Instantiate(template));
        var between = new GameObject("between").GetInstanceID();

        var copy = EngineObject.InstantiatePrepared(prepared);
        var clone = EngineObject.Instantiate(template);

        Assert.False(copy.isTemplate);
        Assert.Equal((clone.name, clone.transform.position, clone.transform.localScale), (copy.name, copy.transform.position, copy.transform.localScale));
        Assert.Equal(clone.GetComponent<BindingProbe>()!.numbers, copy.GetComponent<BindingProbe>()!.numbers);
        var copyIds = TreeIds(copy);
        Assert.Equal(made.Select(entry => entry.Name), copyIds.Select(entry => entry.Name));
        // The copy's lowest id lies above "between" and its highest below the next clone's lowest,
        // so ids are handed out on joining, not on preparing.
        Assert.True(copyIds[0].Id > between);
        Assert.True(copyIds[^1].Id < TreeIds(clone)[0].Id);
        // A prepared copy can join once, and only a template can be prepared: a second use and a
        // live clone both throw.
        Assert.Throws<ArgumentException>(() => EngineObject.InstantiatePrepared(prepared));
        Assert.Throws<ArgumentException>(() => EngineObject.Prepare(clone));
    }

    [Fact]
    public void A_live_clone_keeps_references_outside_its_tree_and_constructor_defaults_of_other_fields()
    {
        var live = EngineObject.Instantiate(Template);
        var outside = new GameObject("Outside");
        live.outside = outside;
        // The source's count of 50 is carried over, while scratch, Property and onDone are not:
        // the copy shows 5, 3 and null instead of 9, 8 and the delegate.
        live.count = 50;
        live.scratch = 9;
        live.Property = 8;
        live.onDone = () => { };
        live.enabled = false;

        var copy = EngineObject.Instantiate(live);

        Assert.Equal("Probe(Clone)(Clone)", copy.name);
        Assert.Same(outside, copy.outside);
        Assert.Equal((50, 5, 3), (copy.count, copy.scratch, copy.Property));
        Assert.Null(copy.onDone);
        Assert.False(copy.enabled);
        Assert.Same(copy.transform.Find("Body")!.gameObject, copy.part);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_clone_that_wakes_when_activated_and_pools()
    {
        var clone = EngineObject.Instantiate(Resources.Load("ContentStore/Sleeper")!);
        // Frames pass without a single event, so neither cloning nor stepping wakes an inactive
        // object.
        EngineHost.Current.RunFrames(2);
        Assert.False(clone.activeSelf);
        Assert.Empty(LifecycleLog.Events);

        clone.SetActive(true);
        // The events are there before another frame runs, so SetActive raises them itself, the
        // parent's pair ahead of the child's.
        Assert.Equal(new[] { "sleeper.Awake", "sleeper.OnEnable", "sleeper.child.Awake", "sleeper.child.OnEnable" }, LifecycleLog.Events);
        EngineHost.Current.RunFrame();
        LifecycleLog.Events.Clear();

        // Switching off and on again, as a pool does, repeats OnDisable and OnEnable but not
        // Awake.
        clone.SetActive(false);
        clone.SetActive(true);
        EngineHost.Current.RunFrame();
        Assert.Equal(new[] { "sleeper.OnDisable", "sleeper.child.OnDisable", "sleeper.OnEnable", "sleeper.child.OnEnable" }, LifecycleLog.Events);
    }

    /// <summary>
    /// The template stands at (1, 2, 0) and the parent at (10, 0, 0). Taken as local, the
    /// template's position gives 10 + 1 = 11 under the parent; with the world position kept it
    /// remains 1. A position passed in is a world position, so the parent does not shift it.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, Vector3> Placements => new()
    {
        // case, under the parent, at a given position, world position stays, expected world position
        { "where the template stands", false, false, false, new Vector3(1f, 2f, 0f) },
        { "at a position", false, true, false, new Vector3(5f, 5f, 0f) },
        { "under a parent, local", true, false, false, new Vector3(11f, 2f, 0f) },
        { "under a parent, world stays", true, false, true, new Vector3(1f, 2f, 0f) },
        { "under a parent at a position", true, true, false, new Vector3(5f, 5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_clone_is_placed_before_it_joins_the_world(string placement, bool underParent, bool atPosition, bool stays, Vector3 expected)
    {
        var parent = new GameObject("Parent").transform;
        parent.localPosition = new Vector3(10f, 0f, 0f);
        var template = Template;
        // The stays flag reaches only the overload with a parent and no position; the other cases
        // ignore it.
        var clone = (underParent, atPosition) switch
        {
            (false, false) => EngineObject.Instantiate(template),
            (false, true) => EngineObject.Instantiate(template, new Vector3(5f, 5f, 0f), Quaternion.Euler(0f, 0f, 90f)),
            (true, false) => EngineObject.Instantiate(template, parent, stays),
            _ => EngineObject.Instantiate(template, new Vector3(5f, 5f, 0f), Quaternion.Euler(0f, 0f, 90f), parent),
        };
        Assert.True(expected == clone.transform.position, $"{placement}: at {clone.transform.position}");
        Assert.Same(underParent ? parent : null, clone.transform.parent);
        Assert.Equal(atPosition ? 90f : 0f, clone.transform.eulerAngles.z);
        // The parent is always one root and a clone without a parent is the second, so the loaded
        // template is not counted among the world's roots.
        Assert.Equal(underParent ? 1 : 2, EngineHost.Current.World.Roots.Count);
    }
}
