namespace Kelvaro.Engine;

/// <summary>How a sprite fills its renderer.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,

    /// <summary>Stretched to <see cref="SpriteRenderer.size"/> keeping its borders.</summary>
    Sliced,

    /// <summary>Repeated to fill <see cref="SpriteRenderer.size"/>.</summary>
    Tiled,
}

/// <summary>Draws one sprite, tinted and optionally mirrored.</summary>
public class SpriteRenderer : Renderer
{
    /// <summary>The picture drawn; none draws nothing.</summary>
    public Sprite? sprite;

    /// <summary>Tint multiplied into the picture.</summary>
    public Color color = Color.white;

    /// <summary>Mirrors the picture left to right about its pivot.</summary>
    public bool flipX;

    /// <summary>Mirrors the picture top to bottom about its pivot.</summary>
    public bool flipY;

    /// <summary>How the sprite fills the renderer.</summary>
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>The drawn size in sliced and tiled modes (simple mode draws the sprite's own size).</summary>
    public Vector2 size = Vector2.one;

    /// <summary>A declared box wins; otherwise the picture's own box, or the drawn size when sliced or tiled.</summary>
    protected override void GetLocalBox(out Vector2 center, out Vector2 size)
    {
        if (HasDeclaredBounds || sprite is null)
        {
            base.GetLocalBox(out center, out size);
            return;
        }
        size = drawMode == SpriteDrawMode.Simple ? sprite.size : this.size;
        center = sprite.LocalCenter(size, flipX, flipY);
    }
}
