using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Readers of the drawing assets: sprite manifests (kind "Sprites") and material manifests (kind
/// "Materials"). They, and the sound assets' readers (<see cref="AudioAssets"/>), register when the
/// engine assembly loads, so content can be read, or linted, before any host exists.
/// <code>
/// { "kind": "Sprites", "sprites": [ { "name": "Icons/Gold", "size": [0.5, 0.5], "pixelsPerUnit": 100, "pivot": [0.5, 0] } ] }
/// { "kind": "Materials", "materials": [ { "name": "Sun", "color": [1, 1, 1, 1], "mainTexture": "sun", "mainTextureOffset": [0, 0], "mainTextureScale": [1, 1] } ] }
/// </code>
/// </summary>
internal static class PresentationAssets
{
#pragma warning disable CA2255 // The readers must be in the table before any content is read; the engine assembly is the right place.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        AssetReaders.Register("Sprites", ReadSprites);
        AssetReaders.Register("Materials", ReadMaterials);
        AssetReaders.Register("AudioClips", AudioAssets.ReadClips);
        AssetReaders.Register("AudioMixer", AudioAssets.ReadMixer);
        AssetReaders.Register(SortingLayerList.Kind, SortingLayerList.Read);
    }

    internal static IEnumerable<Asset> ReadSprites(string path, JsonElement root, IList<string> errors) =>
        ManifestReader.ReadEntries(path, root, "sprites", errors, static (entry, where, errors) =>
        {
            var size = ManifestReader.ReadVector2(entry, "size", Vector2.one, true, where, errors);
            if (size.x < 0f || size.y < 0f)
            {
                errors.Add($"{where}.size: must not be negative");
                size = Vector2.one;
            }
            var pixelsPerUnit = ManifestReader.ReadFloat(entry, "pixelsPerUnit", 100f, false, where, errors);
            if (pixelsPerUnit <= 0f)
            {
                errors.Add($"{where}.pixelsPerUnit: must be positive");
                pixelsPerUnit = 100f;
            }
            var sprite = Sprite.Create("", size.x, size.y, pixelsPerUnit);
            sprite.normalizedPivot = ManifestReader.ReadVector2(entry, "pivot", sprite.normalizedPivot, false, where, errors);
            return sprite;
        });

    internal static IEnumerable<Asset> ReadMaterials(string path, JsonElement root, IList<string> errors) =>
        ManifestReader.ReadEntries(path, root, "materials", errors, static (entry, where, errors) =>
        {
            var material = new Material("");
            material.color = ManifestReader.ReadColor(entry, "color", material.color, where, errors);
            material.mainTexture = ManifestReader.ReadString(entry, "mainTexture", where, errors);
            material.mainTextureOffset = ManifestReader.ReadVector2(entry, "mainTextureOffset", material.mainTextureOffset, false, where, errors);
            material.mainTextureScale = ManifestReader.ReadVector2(entry, "mainTextureScale", material.mainTextureScale, false, where, errors);
            return material;
        });
}
