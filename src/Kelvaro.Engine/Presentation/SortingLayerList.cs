using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// The sorting layers renderers and canvases may name, back to front, read from the content file
/// <c>SortingLayers.json</c> at the content root: <c>{ "kind": "SortingLayers", "layers": ["Background", "Default", "Stage"] }</c>.
/// Nothing is drawn, so the order only documents the intent; the content lint checks every
/// <c>sortingLayerName</c> against the list.
/// </summary>
public sealed class SortingLayerList : Asset
{
    /// <summary>The root <c>"kind"</c> of a sorting layer list.</summary>
    public const string Kind = "SortingLayers";

    /// <summary>Where the content keeps its list: at the content root.</summary>
    public const string Path = "SortingLayers";

    /// <summary>The layer a renderer starts on; known even where content lists no layers.</summary>
    public const string DefaultLayer = "Default";

    private readonly List<string> layers;

    public SortingLayerList(IEnumerable<string> layers)
    {
        this.layers = new List<string>(layers);
    }

    /// <summary>The layers, back to front.</summary>
    public IReadOnlyList<string> Layers => layers;

    public bool Contains(string layer) => layers.Contains(layer);

    internal static IEnumerable<Asset> Read(string path, JsonElement root, IList<string> errors)
    {
        var layers = new List<string>();
        if (root.TryGetProperty("layers", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var layer in list.EnumerateArray())
            {
                if (layer.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(layer.GetString()))
                {
                    errors.Add($"{path}: layers: every layer must be a non-empty text");
                }
                else if (layers.Contains(layer.GetString()!))
                {
                    errors.Add($"{path}: layers: \"{layer.GetString()}\" is listed twice");
                }
                else
                {
                    layers.Add(layer.GetString()!);
                }
            }
        }
        else
        {
            errors.Add($"{path}: layers: expected a list of layer names");
        }
        return new Asset[] { new SortingLayerList(layers) { path = path } };
    }
}
