/*
 * Runs the readers for sprites, audio clips, mixers and materials on inline JSON and checks the
 * assets and the errors that come back. Read finds the reader by kind, parses the text and returns
 * both lists. An asset's path is the folder of the manifest plus the name of the entry, so
 * "Sprites/sprites" with "Icons/Gold" gives "Sprites/Icons/Gold". Errors name the place in the
 * JSON, such as "clips[1].length", and a bad entry does not stop the ones around it from being
 * read.
 */
using System.Text.Json;

namespace Kelvaro.Engine.Tests;

/// <summary>The manifest readers, called as the content store calls them: by kind, with the file's path and root.</summary>
public class ManifestReaderTests
{
    private static (List<Asset> Assets, List<string> Errors) Read(string kind, string path, string json)
    {
        Assert.True(AssetReaders.TryGet(kind, out var reader), $"no reader for {kind}");
        using var document = JsonDocument.Parse(json);
        var errors = new List<string>();
        // ToList runs the reader to its end while the document is still open. A lazy result would
        // otherwise touch disposed JSON, and its errors would be missing when the caller looks.
        var assets = reader(path, document.RootElement, errors).ToList();
        return (assets, errors);
    }

    [Fact]
    public void Sprites_are_stored_under_the_manifest_folder()
    {
        var (assets, errors) = Read("Sprites", "Sprites/sprites", """
            { "kind": "Sprites", "sprites": [
                { "name": "Icons/Gold", "size": [0.5, 1.2] },
                { "name": "Sun", "size": [4, 4], "pixelsPerUnit": 50, "pivot": [0.5, 0] } ] }
            """);

        Assert.Empty(errors);
        Assert.Equal(new[] { "Sprites/Icons/Gold", "Sprites/Sun" }, assets.Select(a => a.path));
        var gold = Assert.IsType<Sprite>(assets[0]);
        // The name keeps its subfolder; only the path gains the manifest's folder.
        Assert.Equal("Icons/Gold", gold.name);
        Assert.Equal(new Vector2(0.5f, 1.2f), gold.size);
        var sun = Assert.IsType<Sprite>(assets[1]);
        // A size is given in units: 4 units at 50 pixels each make a rect 200 wide.
        Assert.Equal(200f, sun.rect.width);
        Assert.Equal(new Vector2(0.5f, 0f), sun.normalizedPivot);
    }

    /// <summary>
    /// The last column tells which faults cost the asset. An entry that is no object or has no name
    /// is dropped, while a wrong size or pixelsPerUnit is reported and the sprite is kept. In the
    /// second case the one kept is "Ok".
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "Sprites" }""", "sprites: expected a list", 0)]
    [InlineData("""{ "kind": "Sprites", "sprites": [ { "size": [1, 1] }, { "name": "Ok", "size": [1, 1] } ] }""", "sprites[0].name: missing", 1)]
    [InlineData("""{ "kind": "Sprites", "sprites": [ { "name": "Flat", "size": [1] } ] }""", "sprites[0].size: expected a list of 2 numbers", 1)]
    [InlineData("""{ "kind": "Sprites", "sprites": [ 7 ] }""", "sprites[0]: expected an object", 0)]
    [InlineData("""{ "kind": "Sprites", "sprites": [ { "name": "Odd", "size": [1, 1], "pixelsPerUnit": 0 } ] }""", "sprites[0].pixelsPerUnit: must be positive", 1)]
    public void A_malformed_sprite_entry_is_reported_by_where_it_is(string json, string error, int kept)
    {
        var (assets, errors) = Read("Sprites", "Sprites/sprites", json);

        Assert.Equal(new[] { error }, errors);
        Assert.Equal(kept, assets.Count);
    }

    [Fact]
    public void Clips_are_stored_under_the_manifest_folder_and_a_bad_length_is_reported()
    {
        var (assets, errors) = Read("AudioClips", "Sounds/clips", """
            { "kind": "AudioClips", "clips": [ { "name": "Attack_1", "length": 0.8 }, { "name": "Broken", "length": "long" } ] }
            """);

        Assert.Equal(new[] { "clips[1].length: expected a number" }, errors);
        Assert.Equal(new[] { "Sounds/Attack_1", "Sounds/Broken" }, assets.Select(a => a.path));
        Assert.Equal(0.8f, Assert.IsType<AudioClip>(assets[0]).length);
        // The unreadable length leaves 0, and the clip can still be found by its path.
        Assert.Equal(0f, Assert.IsType<AudioClip>(assets[1]).length);
    }

    [Fact]
    public void A_mixer_yields_itself_and_its_groups()
    {
        var (assets, errors) = Read("AudioMixer", "Audio/Mixer", """
            { "kind": "AudioMixer", "groups": [ "UI", "DEFAULT", 3 ] }
            """);

        Assert.Equal(new[] { "groups[2]: expected a group name" }, errors);
        // The mixer comes first and takes the manifest's own path, while its groups lie beside it
        // in the folder. The entry 3 yields no group.
        Assert.Equal(new[] { "Audio/Mixer", "Audio/UI", "Audio/DEFAULT" }, assets.Select(a => a.path));
        var mixer = Assert.IsType<AudioMixer>(assets[0]);
        Assert.Same(mixer, mixer.groups[1].audioMixer);
        // Part of a name is enough to match: "DEF" finds "DEFAULT" and leaves "UI" out.
        Assert.Equal(new[] { "DEFAULT" }, mixer.FindMatchingGroups("DEF").Select(g => g.name));
    }

    [Fact]
    public void Materials_read_their_colour_and_texture()
    {
        var (assets, errors) = Read("Materials", "Materials/materials", """
            { "kind": "Materials", "materials": [ { "name": "Sun", "color": [1, 0.5, 0, 1], "mainTexture": "sun", "mainTextureOffset": [0.2, 0.1] } ] }
            """);

        Assert.Empty(errors);
        var sun = Assert.IsType<Material>(Assert.Single(assets));
        Assert.Equal("Materials/Sun", sun.path);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), sun.color);
        Assert.Equal("sun", sun.mainTexture);
        // The offset from mainTextureOffset is read back under the shader property name
        // "_MainTex".
        Assert.Equal(new Vector2(0.2f, 0.1f), sun.GetTextureOffset("_MainTex"));
    }
}
