/*
 * Checks the reader registered under "Skeleton", which turns a JSON document into a SkeletonData
 * and adds its complaints to a list the caller passes in. Both tests go through Read, which looks
 * the reader up, parses the text and unwraps the one asset it yields. One test follows a fixture
 * file into bones, slots, skins and clips; the other feeds small faulty documents and expects one
 * error from each, with the data still built.
 */
using System.Text.Json;

namespace Kelvaro.Engine.Tests;

public class SkeletonDataReaderTests
{
    private static SkeletonData Read(string json, List<string> errors)
    {
        Assert.True(AssetReaders.TryGet("Skeleton", out var reader));
        using var document = JsonDocument.Parse(json);
        // Assert.Single walks the reader's result before the using disposes the document, so a
        // reader that yields lazily still sees live JSON and has filled the error list by the time
        // this returns.
        return Assert.IsType<SkeletonData>(Assert.Single(reader("Animation/Test", document.RootElement, errors)));
    }

    [Fact]
    public void A_skeleton_file_reads_into_bones_slots_skins_and_clips()
    {
        var errors = new List<string>();
        var path = Path.Combine(TestEngine.FixtureContent, "Animation", "Zazedazavo.json");

        var data = Read(File.ReadAllText(path), errors);

        Assert.Empty(errors);
        Assert.Equal("Test", data.name);
        // The name is the last part of the path handed to the reader, not the name of the fixture
        // file.
        Assert.Equal("Animation/Test", data.path);
        Assert.Null(data.FindBone("root")!.Parent);
        Assert.Equal("root", data.FindBone("hip")!.Parent!.Name);
        Assert.Equal(45f, data.FindBone("upperarm_r")!.Rotation);
        Assert.Equal(new[] { "upgrades/helm0", "upgrades/helm1" }, data.FindSlot("helm")!.Attachments);
        Assert.Null(data.FindSlot("shield")!.SetupAttachment);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), data.FindSlot("shield")!.Color);
        Assert.Equal(new[] { "default", "enemy" }, data.Skins);
        var attack = data.FindAnimation("Zazedazavo-Attack1")!;
        Assert.Equal(0.8f, attack.Duration);
        Assert.Equal(new[] { "upperarm_r", "hand_r" }, attack.Bones);
        // An event without a string leaves two spaces in a row, as in "Hit  0 0".
        Assert.Equal(
            new[] { "Sound Swing 0.8 0", "Hit  0 0", "Count  3 3" },
            attack.Events.Select(e => $"{e.Name} {e.String} {e.Float} {e.Int}"));
        Assert.Equal(new[] { 0.30f, 0.36f, 0.5f }, attack.Events.Select(e => e.Time));
    }

    /// <summary>
    /// Two bones that name each other as parent give one error, at the first of them, not two.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": { "root": [0, 0], "hand": { "parent": "arm" } } }""", "bones.hand.parent")]
    [InlineData("""{ "bones": { "a": { "parent": "b" }, "b": { "parent": "a" } } }""", "bones.a.parent")]
    [InlineData("""{ "bones": { "root": [0, 0], "hand": { "x": "far" } } }""", "bones.hand.x")]
    [InlineData("""{ "bones": { "root": [0] } }""", "bones.root")]
    [InlineData("""{ "slots": { "helm": { "setup": "helm3", "attachments": ["helm0"] } } }""", "slots.helm.setup")]
    [InlineData("""{ "clips": { "Attack": { "duration": -0.5 } } }""", "clips.Attack.duration")]
    [InlineData("""{ "clips": { "Attack": { "duration": 0.8, "events": [[0.9, "Hit"]] } } }""", "clips.Attack.events[0]")]
    [InlineData("""{ "clips": { "Attack": { "duration": 0.8, "events": [[0.1]] } } }""", "clips.Attack.events[0]")]
    [InlineData("""{ "clips": { "Attack": { "duration": 0.8, "bones": ["tail"] } } }""", "clips.Attack.bones[0]")]
    [InlineData("""{ "clips": { "Attack": { "duration": 0.8, "speed": 2 } } }""", "clips.Attack.speed")]
    [InlineData("""{ "clips": [] }""", "clips")]
    public void Problems_are_listed_by_field_path_and_the_rest_is_still_read(string json, string field)
    {
        var errors = new List<string>();

        var data = Read(json, errors);

        var error = Assert.Single(errors);
        // The colon ends the path, so an error on a deeper field cannot pass for one on its
        // parent.
        Assert.StartsWith(field + ":", error);
        Assert.NotNull(data);
        // No case declares any skins, so "default" is there without being listed.
        Assert.True(data.HasSkin("default"));
    }
}
