using System.Numerics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Engine.UI;

/// <summary>
/// A region of a texture to draw, with borders for nine-slice scaling. The rectangle and the
/// borders are in texels; the rectangle's origin is the texture's bottom-left texel (row 0). At
/// the default 100 pixels per unit one texel is one reference pixel.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        this.border = border;
        this.name = name;
    }

    public Texture2D texture { get; }

    /// <summary>The region in texels, origin at the bottom-left texel.</summary>
    public Rect rect { get; }

    /// <summary>Normalized pivot of the region.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice borders in texels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    public string name { get; }

    /// <summary>The region as texture coordinates: u0, v0 (bottom), u1, v1 (top).</summary>
    public Vector4 uv => new(
        rect.x / texture.width,
        rect.y / texture.height,
        rect.xMax / texture.width,
        rect.yMax / texture.height);

    /// <summary>A sprite over a region of a texture.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null) =>
        new(texture, rect, pivot, pixelsPerUnit, border, name ?? texture.name);

    /// <summary>A sprite over a whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default, string? name = null) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, border, name);
}
