namespace Kelvaro.Engine;

/// <summary>
/// A picture drawn by a <see cref="SpriteRenderer"/>. Headless, a sprite is its name and its size in
/// world units; sprites come from content manifests of kind "Sprites".
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>Width in world units.</summary>
    public float width = 1f;

    /// <summary>Height in world units.</summary>
    public float height = 1f;

    /// <summary>Texture pixels per world unit; only <see cref="rect"/> uses it.</summary>
    public float pixelsPerUnit = 100f;

    /// <summary>The point the sprite is placed by, as a fraction of its size from the lower-left corner.</summary>
    public Vector2 normalizedPivot = new(0.5f, 0.5f);

    /// <summary>The size in world units.</summary>
    public Vector2 size => new(width, height);

    /// <summary>The sprite's area on its texture, in pixels.</summary>
    public Rect rect => new(0f, 0f, width * pixelsPerUnit, height * pixelsPerUnit);

    /// <summary>The box the sprite covers around its pivot, in the drawing object's space.</summary>
    public Bounds bounds => new(LocalCenter(size, false, false), new Vector3(width, height, 0f));

    /// <summary>Makes a sprite in code (content normally supplies them).</summary>
    public static Sprite Create(string name, float width, float height, float pixelsPerUnit = 100f) =>
        new() { name = name, width = width, height = height, pixelsPerUnit = pixelsPerUnit };

    /// <summary>
    /// A sprite of a whole picture file (PNG or JPEG bytes, as a download brings them), sized from the file's
    /// header at <paramref name="pixelsPerUnit"/>, with the given pivot; null when the bytes are no such
    /// picture (<see cref="ImageHeader.Read"/>). A 256 x 128 PNG at 100 pixels a unit is 2.56 x 1.28 units.
    /// </summary>
    public static Sprite? FromImage(string name, ReadOnlySpan<byte> file, Vector2 normalizedPivot, float pixelsPerUnit = 100f)
    {
        if (ImageHeader.Read(file) is not { } header)
        {
            return null;
        }
        var sprite = Create(name, header.width / pixelsPerUnit, header.height / pixelsPerUnit, pixelsPerUnit);
        sprite.normalizedPivot = normalizedPivot;
        return sprite;
    }

    /// <summary>
    /// The centre of the picture, drawn at the given size, relative to its pivot; a flip mirrors the
    /// picture about the pivot. For example a 2-unit-wide sprite pivoted at its left edge has its centre
    /// at x = 1, or -1 flipped.
    /// </summary>
    internal Vector3 LocalCenter(Vector2 drawnSize, bool flipX, bool flipY)
    {
        var x = (0.5f - normalizedPivot.x) * drawnSize.x;
        var y = (0.5f - normalizedPivot.y) * drawnSize.y;
        return new Vector3(flipX ? -x : x, flipY ? -y : y, 0f);
    }
}
