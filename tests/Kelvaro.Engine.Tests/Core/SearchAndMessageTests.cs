/*
 * Covers how objects and components are found, by name, path, tag, type or place in the tree, and
 * how messages sent by method name reach their handlers. The search tests share the tree from
 * BuildTree and switch parts of it off to show which lookups skip inactive objects. The message
 * tests put a Receiver on objects and read its Got text, where each handler appends its name and
 * the value it was given. Conversion failures are looked for in Debug.Entries, so a fresh host is
 * made at the start of each test.
 */
namespace Kelvaro.Engine.Tests;

public class SearchAndMessageTests
{
    /// <summary>
    /// Empty on purpose: the searches care only about its type, and it has no handler for any
    /// message.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    public enum Mood
    {
        Calm,
        Angry,
    }

    /// <summary>Receives messages by name; the handlers are private, as the lookup must find those.</summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Appended to, not replaced, so a message delivered twice would show as "int 3;int 3;".
        /// </summary>
        public string Got = "";

        private void Plain() => Got += "plain;";

        private void TakeInt(int value) => Got += $"int {value};";

        /// <summary>
        /// Formatted with the invariant culture, so the expected "1.5" holds on machines that use a
        /// decimal comma.
        /// </summary>
        private void TakeFloat(float value) => Got += FormattableString.Invariant($"float {value};");

        private void TakeBool(bool value) => Got += $"bool {value};";

        private void TakeMood(Mood value) => Got += $"mood {value};";

        private void TakeText(string value) => Got += $"text {value};";
    }

    /// <summary>root(a) { left { deep(b) }, right(c) }: a tree whose search order is easy to tell apart.</summary>
    private static (GameObject Root, Marker A, Marker B, Marker C) BuildTree()
    {
        // The markers are added in depth-first order, so creation order and tree order both read
        // a, b, c. A breadth-first walk would give a, c, b, as c is one level down and b two.
        var root = new GameObject("root");
        var left = new GameObject("left");
        left.transform.SetParent(root.transform);
        var deep = new GameObject("deep");
        deep.transform.SetParent(left.transform);
        var right = new GameObject("right");
        right.transform.SetParent(root.transform);
        var a = root.AddComponent<Marker>();
        var b = deep.AddComponent<Marker>();
        var c = right.AddComponent<Marker>();
        return (root, a, b, c);
    }

    [Fact]
    public void Objects_are_found_by_name_path_and_tag_while_active()
    {
        TestEngine.Create();
        var (root, _, _, _) = BuildTree();
        var deep = root.transform.Find("left/deep")!.gameObject;
        deep.tag = "Enemy";
        var other = new GameObject("other") { tag = "Enemy" };

        Assert.Same(deep, GameObject.Find("deep"));
        Assert.Same(deep, GameObject.Find("root/left/deep"));
        Assert.Null(GameObject.Find("left/deep/none"));
        Assert.Same(deep, GameObject.FindWithTag("Enemy"));
        Assert.Equal(new[] { deep, other }, GameObject.FindGameObjectsWithTag("Enemy"));

        // Switching off left hides deep from GameObject.Find and the tag search, though deep's own
        // flag is still on. Transform.Find ignores activity and still returns it.
        root.transform.Find("left")!.gameObject.SetActive(false);
        Assert.Null(GameObject.Find("deep"));
        Assert.Null(GameObject.Find("root/left/deep"));
        Assert.Same(other, GameObject.FindWithTag("Enemy"));
        Assert.Same(deep.transform, root.transform.Find("left/deep"));
    }

    [Fact]
    public void Finding_by_type_skips_inactive_objects_unless_asked()
    {
        TestEngine.Create();
        var (root, a, b, c) = BuildTree();
        Assert.Same(a, EngineObject.FindObjectOfType<Marker>());
        Assert.Equal(new[] { a, b, c }, EngineObject.FindObjectsOfType<Marker>());
        // Only the root's flag changes, yet b and c drop out too, as the search goes by activity
        // in the whole hierarchy.
        root.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<Marker>());
        Assert.Empty(EngineObject.FindObjectsOfType<Marker>());
        Assert.Same(a, EngineObject.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Equal(new[] { a, b, c }, EngineObject.FindObjectsOfType<Marker>(includeInactive: true));
    }

    [Fact]
    public void Components_in_children_come_self_first_then_depth_first()
    {
        TestEngine.Create();
        var (root, a, b, c) = BuildTree();
        var left = root.transform.Find("left")!.gameObject;
        Assert.Same(a, root.GetComponentInChildren<Marker>());
        Assert.Same(b, left.GetComponentInChildren<Marker>());
        // Removed at once, so the next line sees the tree without a's marker and no frame is
        // needed.
        EngineObject.DestroyImmediate(a);
        Assert.Same(b, root.GetComponentInChildren<Marker>());
        Assert.Equal(new[] { b, c }, root.GetComponentsInChildren<Marker>());

        b.gameObject.SetActive(false);
        Assert.Same(c, root.GetComponentInChildren<Marker>());
        Assert.Same(b, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal(new[] { c }, root.GetComponentsInChildren<Marker>());
        Assert.Equal(new[] { b, c }, root.GetComponentsInChildren<Marker>(includeInactive: true));

        b.gameObject.SetActive(true);
        // Now b's own object is switched on but its parent is not. A search starting at b itself
        // then finds nothing unless inactive objects are included.
        left.SetActive(false);
        Assert.Null(b.gameObject.GetComponentInChildren<Marker>());
        Assert.Empty(b.gameObject.GetComponentsInChildren<Marker>());
        Assert.Same(b, b.gameObject.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void Components_in_parents_come_from_the_nearest_holder_up()
    {
        TestEngine.Create();
        var (root, a, b, _) = BuildTree();
        var deep = b.gameObject;
        Assert.Same(b, deep.GetComponentInParent<Marker>());
        // With its own marker gone, the search from deep must pass left, which holds none, and go
        // on to the root.
        EngineObject.DestroyImmediate(b);
        Assert.Same(a, deep.GetComponentInParent<Marker>());
        Assert.Null(root.GetComponentInParent<Receiver>());
    }

    /// <summary>
    /// Text is converted to the handler's parameter type, enum names included, while a value that
    /// already fits goes through as it is. A handler without parameters still runs and the argument
    /// is dropped. A name that nobody handles does nothing and logs no error.
    /// </summary>
    [Theory]
    [InlineData("Plain", null, "plain;")]
    [InlineData("TakeInt", "42", "int 42;")]
    [InlineData("TakeInt", 7, "int 7;")]
    [InlineData("TakeFloat", "1.5", "float 1.5;")]
    [InlineData("TakeBool", "true", "bool True;")]
    [InlineData("TakeMood", "Angry", "mood Angry;")]
    [InlineData("TakeText", "hello", "text hello;")]
    [InlineData("Plain", "ignored", "plain;")]
    [InlineData("Nobody", null, "")]
    public void A_message_reaches_the_named_method_with_its_argument_converted(string method, object? argument, string expected)
    {
        TestEngine.Create();
        var receiver = new GameObject("receiver").AddComponent<Receiver>();
        // A second component without handlers on the same object: its lack of a match must not be
        // logged as an error.
        receiver.gameObject.AddComponent<Marker>();
        receiver.SendMessage(method, argument);
        Assert.Equal(expected, receiver.Got);
        Assert.DoesNotContain(Debug.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void A_broadcast_reaches_every_object_below_and_a_bad_argument_is_logged()
    {
        TestEngine.Create();
        var (root, _, _, _) = BuildTree();
        // The object left gets no Receiver, so the broadcast has to go through it to reach deep.
        var receivers = new[] { root, root.transform.Find("left/deep")!.gameObject, root.transform.Find("right")!.gameObject }
            .Select(gameObject => gameObject.AddComponent<Receiver>())
            .ToArray();
        // Disabled behaviours still receive messages, so this one is held to the same "int 3;" as
        // the others.
        receivers[1].enabled = false;
        root.BroadcastMessage("TakeInt", "3");
        Assert.All(receivers, receiver => Assert.Equal("int 3;", receiver.Got));

        // This text is not a number, so the conversion fails; the failure becomes an error entry
        // and does not throw into the caller.
        root.SendMessage("TakeInt", "three");
        Assert.Contains(Debug.Entries, entry => entry.Level == LogLevel.Error);
    }
}
