using System.Numerics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Engine.UI;

/// <summary>One vertex of an interface mesh: position in the graphic's space, texture coordinate (v up from the bottom row) and colour.</summary>
public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv0;
    public Color color;

    public UIVertex(Vector2 position, Vector2 uv0, Color color)
    {
        this.position = position;
        this.uv0 = uv0;
        this.color = color;
    }
}

/// <summary>Builds a graphic's triangles: vertices and indices in threes.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public int currentVertCount => _vertices.Count;

    public int currentIndexCount => _indices.Count;

    public IReadOnlyList<UIVertex> vertices => _vertices;

    public IReadOnlyList<int> indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector2 position, Color color, Vector2 uv) => _vertices.Add(new UIVertex(position, uv, color));

    public void AddVert(UIVertex v) => _vertices.Add(v);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad from four corners (in order around it).</summary>
    public void AddUIVertexQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        var i = _vertices.Count;
        _vertices.Add(v0);
        _vertices.Add(v1);
        _vertices.Add(v2);
        _vertices.Add(v3);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>Adds an axis-aligned quad: a rectangle in the graphic's space and its texture rectangle (u0, v0 at the bottom, u1, v1 at the top).</summary>
    public void AddQuad(Rect r, Vector4 uv, Color color)
    {
        AddUIVertexQuad(
            new UIVertex(new Vector2(r.xMin, r.yMin), new Vector2(uv.X, uv.Y), color),
            new UIVertex(new Vector2(r.xMin, r.yMax), new Vector2(uv.X, uv.W), color),
            new UIVertex(new Vector2(r.xMax, r.yMax), new Vector2(uv.Z, uv.W), color),
            new UIVertex(new Vector2(r.xMax, r.yMin), new Vector2(uv.Z, uv.Y), color));
    }
}

/// <summary>
/// Base of everything the interface draws: a colour, whether pointers can hit it, and a mesh
/// built from its rectangle. The drawn colour is <see cref="color"/> times <see cref="tint"/>
/// (what buttons fade) times the canvas groups' alpha. Colours are linear like every engine
/// colour and are shown sRGB-encoded (<see cref="ColorSpace.FromHex"/> gives the colour a picker shows). A graphic whose colour is fully
/// transparent still takes pointers (an invisible hit area) while <see cref="raycastTarget"/> is on.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private RectTransform? _rect;
    private VertexHelper? _mesh;
    private Rect _meshRect;
    private bool _meshDirty = true;

    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _fadeUnscaled;

    /// <summary>The graphic's own colour (values as drawn, 0..1).</summary>
    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether pointers can hit this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>A multiplier on the colour, animated by <see cref="CrossFadeColor"/> (buttons' tint looks).</summary>
    public Color tint
    {
        get => _tint;
        set
        {
            _tint = value;
            _fadeDuration = 0f;
        }
    }

    public RectTransform rectTransform => _rect is { IsDestroyed: false } r && r.Owner == Owner ? r : _rect = UiSystem.RectOf(this);

    /// <summary>The root canvas the graphic is drawn on, or null.</summary>
    public Canvas? canvas => rectTransform.canvas;

    /// <summary>The texture the mesh samples; null draws plain colour.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Fades <see cref="tint"/> to a colour over seconds (real time when ignoreTimeScale), optionally leaving alpha alone.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha)
        {
            target = target with { a = _tint.a };
        }

        if (duration <= 0f)
        {
            tint = target;
            return;
        }

        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeUnscaled = ignoreTimeScale;
        UiSystem.StartFade(this);
    }

    /// <summary>Fades the alpha of <see cref="tint"/> over seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(_tint with { a = alpha }, duration, ignoreTimeScale, true);

    /// <summary>Whether a point in this graphic's space hits it (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 localPoint) => rectTransform.rect.Contains(localPoint);

    /// <summary>Asks for the mesh to be built again before it is next drawn.</summary>
    public void SetVerticesDirty() => _meshDirty = true;

    /// <summary>Asks for layout to run again (content that changes preferred sizes).</summary>
    public void SetLayoutDirty() => UiSystem.MarkLayoutDirty();

    /// <summary>Makes the graphic's size match its content's preferred size.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>The mesh for the current rectangle, built when it changed.</summary>
    public VertexHelper GetMesh()
    {
        _mesh ??= new VertexHelper();
        var r = rectTransform.rect;
        if (_meshDirty || r != _meshRect)
        {
            _meshDirty = false;
            _meshRect = r;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
        }

        return _mesh;
    }

    /// <summary>Fills the mesh in the graphic's space; the default is one white quad over the rectangle.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh) => vh.AddQuad(rectTransform.rect, new Vector4(0, 0, 1, 1), Color.White);

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEnable() => UiSystem.MarkLayoutDirty();

    protected internal override void OnDisable() => UiSystem.MarkLayoutDirty();

    protected internal override void OnCloned(Component original)
    {
        _mesh = null;
        _meshDirty = true;
        _fadeDuration = 0f;
    }

    /// <summary>Steps a running fade; false once it is done.</summary>
    internal bool AdvanceFade()
    {
        if (_fadeDuration <= 0f || IsDestroyed)
        {
            return false;
        }

        _fadeElapsed += _fadeUnscaled ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        var k = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _tint = Color.Lerp(_fadeFrom, _fadeTo, k);
        if (k >= 1f)
        {
            _fadeDuration = 0f;
            return false;
        }

        return true;
    }
}
