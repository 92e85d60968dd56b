using System.Reflection;
using Kelvaro.Testing;
using static Kelvaro.Testing.StaticFields;

namespace Kelvaro.Engine.Tests;

/// <summary>
/// Every static the engine can change is put back when a new host is made, so no battle or test reads what
/// an earlier host left. The fields are found by reflection, so a static added without joining the reset
/// fails here by its name.
/// </summary>
public class EngineStaticsTests
{
    private static readonly Assembly Engine = typeof(EngineHost).Assembly;

    // Mutable statics a new host leaves alone, each with the reason it may.
    private static readonly Dictionary<string, string> NotReset = new()
    {
        // Caches of what reflection finds on a class: a class never changes.
        ["BehaviourCallbackCache.cache"] = "which callbacks each behaviour class has",
        ["ComponentRegistry.componentsByAssembly"] = "the component classes of each assembly",
        ["MessageDispatcher.cache"] = "the method a message's name finds on each class",
        ["SerializedType.types"] = "how content binds onto each class",
        ["SerializedType.declared"] = "the fields content binds on each class",
        ["SerializedType.reflected"] = "the fields reflection alone finds on each class, for the tests that compare",
        ["SerializedType.kinds"] = "the kind of value each field type takes",
        ["SerializedType.plainStructs"] = "which structures are copied as they are",
        ["ValueBinder.enumShapes"] = "the value names of each enumeration",
        ["ObjectCloner.shapes"] = "how a clone makes each class and copies it, level by level",

        // Registrations the module initializers (the engine's and the game's) make once a process: a reset would lose them.
        ["AssetReaders.readers"] = "the readers of each kind of asset file",
        ["BehaviourCallbackTable.registered"] = "the callbacks each behaviour class overrides, as each assembly's generated list gives them",
        ["DataMemberTable.described"] = "the data fields of each type, as each assembly's generated code describes them",
        ["DataMemberTable.listed"] = "the attributed fields and marked properties of each type, as each assembly's generated list gives them",
        ["ComponentTable.listed"] = "the component classes of each assembly, as its generated list gives them",
        ["FieldCopierTable.registered"] = "the copier of each class's own data members, as each assembly's generated code gives them",
        ["FieldCopierTable.made"] = "the constructor call of each component class, as each assembly's generated code gives them",
        ["ContentKeys.resolvers"] = "the kinds of name a content key looks up",
        ["ContentRules.rules"] = "the rules the lint checks on each template",
        ["ContentRules.sceneRules"] = "the rules the lint checks on each scene",

        // Objects nothing writes.
        ["Animation.Empty"] = "the clip an empty track entry plays: no bones, no events",
        ["BehaviourCallbackCache.TriggerEnterParameters"] = "the parameter list a trigger-enter callback is looked up by",
        ["BySequence.Instance"] = "a comparer without state",
        ["FixedSettings.<None>k__BackingField"] = "settings with an empty table",
        ["HttpWebHandler.client"] = "one HTTP client for the process, so its connections are pooled; each host's handler has its own timeout and cancellation",
        ["JsonRecords.<Options>k__BackingField"] = "the serializer settings, frozen at their first use",
        ["SecureIntJsonConverter.Whole"] = "a converter without state",
        ["SystemContentFiles.listing"] = "the options of a folder listing",
        ["TreeBuilder.treeKeys"] = "the keys an object tree's node may hold",
        ["WebRequests.arrivedLock"] = "a lock: it holds nothing",
        ["BehaviourCallbackTable.guard"] = "a lock: it holds nothing",
        ["DataMemberTable.guard"] = "a lock: it holds nothing",
        ["ComponentTable.guard"] = "a lock: it holds nothing",
        ["FieldCopierTable.guard"] = "a lock: it holds nothing",

        // Set only while a test's copy runs, and put back before it returns.
        ["ObjectCloner.byReflectionOnly"] = "true only inside a comparison copy by reflection alone",
        ["DataMemberTable.nothing"] = "the entry of a type with nothing listed: nothing writes it",

        // What the program that makes the hosts sets, once.
        ["Debug.<Sink>k__BackingField"] = "the program's listener to the log (the host prints through it); it outlives the hosts",
        ["EngineHost.HostCreated"] = "the hook itself: code built on the engine subscribes to it once, to reset its own statics on every host",

        // Counts that only grow: a stamp taken under one host must never match one taken under a later host.
        ["EngineObject.nextInstanceId"] = "creation order across the process: templates a content store hands from one host to the next keep their ids",
        ["Transform.changeCount"] = "transforms keep world values stamped with it, templates handed to the next host among them",
        ["PlayerPrefs.openCount"] = "tells a save hold taken before a host opened the preferences from one taken after",
        ["WebRequests.generation"] = "tells an answer to an earlier host's request, which is dropped, from one of the current host's",
    };

    [Fact]
    public void A_new_host_puts_every_mutable_static_of_the_engine_back_as_a_fresh_host_had_it()
    {
        var fields = Mutable(Engine).Where(field => !NotReset.ContainsKey(Name(field))).ToList();
        // The same options for both hosts, so what a host takes from them is the same object each time; the
        // objects a reset makes anew (a handler, a listener) are compared by kind.
        var options = Options(TestEngine.NewDataDirectory());
        AssertNewHostPutsBack(fields, "The engine's reset", () => new EngineHost(options), () => TestEngine.Create(), false,
            Engine, typeof(EngineStaticsTests).Assembly);
    }

    [Fact]
    public void A_new_host_gives_each_static_the_value_the_first_host_of_a_fresh_process_gives_it()
    {
        var dataDirectory = TestEngine.NewDataDirectory();
        new EngineHost(Options(dataDirectory));
        var context = new FreshAssemblies(Engine);
        try
        {
            var freshEngine = context.Fresh(Engine);
            Assert.NotSame(Engine, freshEngine);
            var freshOptions = Activator.CreateInstance(freshEngine.GetType(typeof(EngineOptions).FullName!, true)!)!;
            freshOptions.GetType().GetProperty(nameof(EngineOptions.ContentRoot))!.SetValue(freshOptions, TestEngine.FixtureContent);
            freshOptions.GetType().GetProperty(nameof(EngineOptions.DataDirectory))!.SetValue(freshOptions, dataDirectory);
            Activator.CreateInstance(freshEngine.GetType(typeof(EngineHost).FullName!, true)!, freshOptions);

            AssertSameAsTwins(Mutable(Engine).Where(field => !NotReset.ContainsKey(Name(field))), freshEngine);
        }
        finally
        {
            context.Unload();
            TestEngine.Create();
        }
    }

    [Fact]
    public void Every_static_a_new_host_may_leave_alone_is_a_mutable_static_of_the_engine()
    {
        var names = Mutable(Engine).Select(Name).ToHashSet();
        Assert.All(NotReset.Keys, name => Assert.Contains(name, names));
    }

    private static EngineOptions Options(string dataDirectory) => new() { ContentRoot = TestEngine.FixtureContent, DataDirectory = dataDirectory };
}
