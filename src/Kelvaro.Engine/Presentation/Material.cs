namespace Kelvaro.Engine;

/// <summary>
/// How a renderer paints: a tint, a texture by name and where on it to start. Stored materials
/// (content manifests of kind "Materials") are shared; <see cref="Renderer.material"/> gives a
/// renderer its own copy.
/// <para>
/// Named properties follow the usual shader names: "_Color" is <see cref="color"/> and "_MainTex" is
/// the main texture with <see cref="mainTextureOffset"/> and <see cref="mainTextureScale"/>; any other
/// name is kept in a small table of its own.
/// </para>
/// </summary>
public sealed class Material : Asset
{
    private const string ColorProperty = "_Color";
    private const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);

    /// <summary>The tint ("_Color").</summary>
    public Color color = Color.white;

    /// <summary>The main texture's name (a texture is only a name headless); null for none.</summary>
    public string? mainTexture;

    /// <summary>Where on the main texture drawing starts, in texture widths (scrolling skies move it).</summary>
    public Vector2 mainTextureOffset;

    /// <summary>How many times the main texture repeats across the surface.</summary>
    public Vector2 mainTextureScale = Vector2.one;

    /// <summary>A blank white material.</summary>
    public Material(string name)
    {
        this.name = name;
    }

    /// <summary>A copy of another material, with its own property tables.</summary>
    public Material(Material source)
    {
        name = source.name;
        path = source.path;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        foreach (var pair in source.floats)
        {
            floats[pair.Key] = pair.Value;
        }
        foreach (var pair in source.colors)
        {
            colors[pair.Key] = pair.Value;
        }
        foreach (var pair in source.offsets)
        {
            offsets[pair.Key] = pair.Value;
        }
    }

    /// <summary>Sets a named colour ("_Color" is <see cref="color"/>).</summary>
    public void SetColor(string propertyName, Color value)
    {
        if (propertyName == ColorProperty)
        {
            color = value;
        }
        else
        {
            colors[propertyName] = value;
        }
    }

    /// <summary>The named colour; white when never set.</summary>
    public Color GetColor(string propertyName) =>
        propertyName == ColorProperty ? color : colors.TryGetValue(propertyName, out var value) ? value : Color.white;

    /// <summary>Sets a named number.</summary>
    public void SetFloat(string propertyName, float value) => floats[propertyName] = value;

    /// <summary>The named number; 0 when never set.</summary>
    public float GetFloat(string propertyName) => floats.TryGetValue(propertyName, out var value) ? value : 0f;

    /// <summary>True for the built-in names and for any name set before.</summary>
    public bool HasProperty(string propertyName) =>
        propertyName == ColorProperty || propertyName == MainTextureProperty ||
        floats.ContainsKey(propertyName) || colors.ContainsKey(propertyName) || offsets.ContainsKey(propertyName);

    /// <summary>Sets a named texture's offset ("_MainTex" is <see cref="mainTextureOffset"/>).</summary>
    public void SetTextureOffset(string propertyName, Vector2 offset)
    {
        if (propertyName == MainTextureProperty)
        {
            mainTextureOffset = offset;
        }
        else
        {
            offsets[propertyName] = offset;
        }
    }

    /// <summary>The named texture's offset; zero when never set.</summary>
    public Vector2 GetTextureOffset(string propertyName) =>
        propertyName == MainTextureProperty ? mainTextureOffset : offsets.TryGetValue(propertyName, out var value) ? value : Vector2.zero;
}
