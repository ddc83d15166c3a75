using System.Numerics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Engine.UI;

/// <summary>
/// Draws a sprite, or plain colour without one, over its rectangle: stretched (simple), as a
/// nine-slice that keeps its borders (sliced), or partly filled along a direction or around
/// the centre (filled: health bars, cool-down rings).
/// </summary>
public partial class Image : Graphic, ILayoutElement
{
    public enum Type
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    /// <summary>Fill origins of <see cref="FillMethod.Horizontal"/>.</summary>
    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    /// <summary>Fill origins of <see cref="FillMethod.Vertical"/>.</summary>
    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    /// <summary>Fill origins of <see cref="FillMethod.Radial360"/>: where the sweep starts.</summary>
    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    private Sprite? _sprite;
    private Type _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private int _fillOrigin;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (_sprite != value)
            {
                _sprite = value;
                SetVerticesDirty();
                SetLayoutDirty();
            }
        }
    }

    public Type type
    {
        get => _type;
        set => SetMesh(ref _type, value);
    }

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled).</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set => SetMesh(ref _preserveAspect, value);
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool fillCenter
    {
        get => _fillCenter;
        set => SetMesh(ref _fillCenter, value);
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set => SetMesh(ref _fillMethod, value);
    }

    /// <summary>The filled part, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => SetMesh(ref _fillAmount, Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f));
    }

    /// <summary>Radial fills sweep clockwise (true) or counter-clockwise.</summary>
    public bool fillClockwise
    {
        get => _fillClockwise;
        set => SetMesh(ref _fillClockwise, value);
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set => SetMesh(ref _fillOrigin, value);
    }

    /// <summary>Divides a sliced sprite's borders (2 draws the corners at half size).</summary>
    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => SetMesh(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    public override Texture2D? mainTexture => _sprite?.texture;

    /// <summary>Reference pixels per texel of the sprite.</summary>
    public float pixelsPerUnit => _sprite is null ? 1f : _sprite.pixelsPerUnit / 100f;

    public virtual float minWidth => 0f;

    public virtual float preferredWidth => _sprite is null ? 0f
        : _type == Type.Sliced ? (_sprite.border.X + _sprite.border.Z) / pixelsPerUnit / _pixelsPerUnitMultiplier
        : _sprite.rect.width / pixelsPerUnit;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight => _sprite is null ? 0f
        : _type == Type.Sliced ? (_sprite.border.Y + _sprite.border.W) / pixelsPerUnit / _pixelsPerUnitMultiplier
        : _sprite.rect.height / pixelsPerUnit;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the sprite's size in reference pixels.</summary>
    public override void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }

        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = _sprite.rect.size / pixelsPerUnit;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var uv = _sprite?.uv ?? new Vector4(0, 0, 1, 1);
        switch (_type)
        {
            case Type.Sliced when _sprite is not null && _sprite.border != Vector4.Zero:
                Sliced(vh, r, uv);
                break;
            case Type.Filled:
                Filled(vh, Aspect(r), uv);
                break;
            default:
                vh.AddQuad(Aspect(r), uv, Color.White);
                break;
        }
    }

    private Rect Aspect(Rect r)
    {
        if (!_preserveAspect || _sprite is null || _sprite.rect.height <= 0f || r.height <= 0f)
        {
            return r;
        }

        var pivot = rectTransform.pivot;
        var spriteRatio = _sprite.rect.width / _sprite.rect.height;
        if (spriteRatio > r.width / r.height)
        {
            var h = r.width / spriteRatio;
            return new Rect(r.x, r.y + ((r.height - h) * pivot.Y), r.width, h);
        }

        var w = r.height * spriteRatio;
        return new Rect(r.x + ((r.width - w) * pivot.X), r.y, w, r.height);
    }

    private void Sliced(VertexHelper vh, Rect r, Vector4 uv)
    {
        var s = _sprite!;
        var tw = (float)s.texture.width;
        var th = (float)s.texture.height;
        var b = s.border / pixelsPerUnit / _pixelsPerUnitMultiplier;

        // borders wider than the rectangle shrink together so the corners still meet
        var sx = b.X + b.Z > r.width && b.X + b.Z > 0f ? r.width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > r.height && b.Y + b.W > 0f ? r.height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.xMin, r.xMin + (b.X * sx), r.xMax - (b.Z * sx), r.xMax];
        Span<float> ys = [r.yMin, r.yMin + (b.Y * sy), r.yMax - (b.W * sy), r.yMax];
        Span<float> us = [uv.X, uv.X + (s.border.X / tw), uv.Z - (s.border.Z / tw), uv.Z];
        Span<float> vs = [uv.Y, uv.Y + (s.border.Y / th), uv.W - (s.border.W / th), uv.W];
        for (var ix = 0; ix < 3; ix++)
        {
            for (var iy = 0; iy < 3; iy++)
            {
                if (!_fillCenter && ix == 1 && iy == 1)
                {
                    continue;
                }

                if (xs[ix + 1] - xs[ix] <= 0f || ys[iy + 1] - ys[iy] <= 0f)
                {
                    continue;
                }

                vh.AddQuad(
                    Rect.MinMaxRect(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]),
                    new Vector4(us[ix], vs[iy], us[ix + 1], vs[iy + 1]),
                    Color.White);
            }
        }
    }

    private void SetMesh<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }
}
