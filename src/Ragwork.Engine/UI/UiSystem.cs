using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>One graphic of a canvas as placed this frame, in drawing order (read by the window while it draws).</summary>
public sealed class UiDrawItem
{
    internal UiDrawItem()
    {
    }

    /// <summary>The graphic to draw.</summary>
    public Graphic graphic { get; internal set; } = null!;

    /// <summary>The graphic's space to canvas pixels (y up), as drawn (includes a pressed look's scale).</summary>
    public Matrix3x2 drawMatrix { get; internal set; }

    /// <summary>The graphic's space to canvas pixels (y up), as hit by pointers.</summary>
    internal Matrix3x2 hitMatrix;

    /// <summary>The product of the canvas group alphas above it (0..1).</summary>
    public float groupAlpha { get; internal set; }

    /// <summary>Whether the groups above let pointers hit it.</summary>
    internal bool blocksRaycasts;

    /// <summary>False for a mask's own graphic that is set not to show (it still takes pointers).</summary>
    public bool visible { get; internal set; }

    /// <summary>Whether a mask above clips it.</summary>
    public bool clipped { get; internal set; }

    /// <summary>The clip rectangle in canvas pixels (y up) when <see cref="clipped"/>.</summary>
    public Rect clipRect { get; internal set; }
}

/// <summary>A canvas's placed graphics of the current frame.</summary>
internal sealed class CanvasFrame
{
    private readonly List<UiDrawItem> _pool = [];

    public readonly List<UiDrawItem> Items = [];
    public readonly List<RectTransform> Rects = [];
    public ulong Signature;
    public ulong LayoutSignature;
    public int LayoutVersion = -1;

    public UiDrawItem Next()
    {
        if (Items.Count == _pool.Count)
        {
            _pool.Add(new UiDrawItem());
        }

        var item = _pool[Items.Count];
        Items.Add(item);
        return item;
    }
}

/// <summary>
/// The interface's per-frame work: the canvases in drawing order, layout when something changed,
/// placement of every graphic, raycasts, and colour fades.
/// </summary>
internal static class UiSystem
{
    private static readonly List<Canvas> Registered = [];
    private static readonly List<Canvas> Sorted = [];
    private static readonly List<ILayoutElement> Elements = [];
    private static readonly List<ILayoutController> Controllers = [];
    private static readonly List<Graphic> Fading = [];
    private static long _serial;
    private static long _fadedFrame = -1;

    public static int LayoutVersion { get; private set; }

    /// <summary>Live root canvases of the current loop, bottom first (valid after <see cref="UpdateCanvases"/>).</summary>
    public static IReadOnlyList<Canvas> Canvases => Sorted;

    public static void MarkLayoutDirty() => LayoutVersion++;

    public static void Register(Canvas c)
    {
        if (!Registered.Contains(c))
        {
            c.EnableSerial = ++_serial;
            Registered.Add(c);
        }
    }

    public static void Unregister(Canvas c) => Registered.Remove(c);

    /// <summary>The element's rectangle transform, added when missing.</summary>
    public static RectTransform RectOf(Component c)
    {
        var go = c.gameObject;
        return go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }

    public static void StartFade(Graphic g)
    {
        if (!Fading.Contains(g))
        {
            Fading.Add(g);
        }
    }

    /// <summary>Advances colour fades once per frame.</summary>
    public static void Tick()
    {
        if (_fadedFrame == Time.FrameCount)
        {
            return;
        }

        _fadedFrame = Time.FrameCount;
        for (var i = Fading.Count - 1; i >= 0; i--)
        {
            if (!Fading[i].AdvanceFade())
            {
                Fading.RemoveAt(i);
            }
        }
    }

    /// <summary>Sorts the canvases, lays out the ones that changed and places every graphic.</summary>
    public static void UpdateCanvases()
    {
        var loop = GameLoop.HasCurrent ? GameLoop.Current : null;
        Sorted.Clear();
        for (var i = Registered.Count - 1; i >= 0; i--)
        {
            var c = Registered[i];
            // canvases of a finished loop never come back
            if (c.IsDestroyed || c.Owner!.Loop != loop)
            {
                Registered.RemoveAt(i);
                continue;
            }

            if (c.isActiveAndEnabled && c.isRootCanvas)
            {
                Sorted.Add(c);
            }
        }

        Sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder
            ? a.sortingOrder.CompareTo(b.sortingOrder)
            : a.EnableSerial.CompareTo(b.EnableSerial));
        foreach (var c in Sorted)
        {
            Place(c);
        }
    }

    private static void Place(Canvas canvas)
    {
        var frame = canvas.Frame;
        Walk(canvas, frame);
        if (frame.Signature == frame.LayoutSignature && frame.LayoutVersion == LayoutVersion)
        {
            return;
        }

        Layout(frame.Rects);

        // layout itself moves rectangles; what it leaves behind is the new resting state
        Walk(canvas, frame);
        frame.LayoutSignature = frame.Signature;
        frame.LayoutVersion = LayoutVersion;
    }

    private static void Walk(Canvas canvas, CanvasFrame frame)
    {
        frame.Items.Clear();
        frame.Rects.Clear();
        var rt = canvas.rectTransform;
        var world = canvas.RootMatrix;
        ulong sig = 1469598103934665603UL;
        Mix(ref sig, (ulong)Screen.Width);
        Mix(ref sig, (ulong)Screen.Height);
        Mix(ref sig, (ulong)BitConverter.SingleToUInt32Bits(canvas.scaleFactor));
        var state = new WalkState(1f, true, false, default);
        Visit(rt, rt.rect, world, world, state, frame, ref sig);
        frame.Signature = sig;
    }

    private readonly record struct WalkState(float Alpha, bool Blocks, bool Clipped, Rect Clip);

    private static void Visit(RectTransform rt, Rect r, Matrix3x2 world, Matrix3x2 draw, WalkState state, CanvasFrame frame, ref ulong sig)
    {
        var go = rt.gameObject;
        frame.Rects.Add(rt);
        Mix(ref sig, (ulong)go.Serial);
        Mix(ref sig, (ulong)go.ComponentsVersion);
        var t = go.transform;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        Mix(ref sig, BitConverter.SingleToUInt32Bits(s.X) | ((ulong)BitConverter.SingleToUInt32Bits(s.Y) << 32));
        Mix(ref sig, BitConverter.SingleToUInt32Bits(q.Z) | ((ulong)BitConverter.SingleToUInt32Bits(q.W) << 32));

        Graphic? graphic = null;
        IClipper? clipper = null;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { isActiveAndEnabled: true } g:
                    state = g.ignoreParentGroups
                        ? state with { Alpha = g.alpha, Blocks = g.blocksRaycasts }
                        : state with { Alpha = state.Alpha * g.alpha, Blocks = state.Blocks && g.blocksRaycasts };
                    break;
                case Graphic { isActiveAndEnabled: true } gr when graphic is null:
                    graphic = gr;
                    break;
                case IClipper { Active: true } c when clipper is null:
                    clipper = c;
                    break;
            }
        }

        if (rt.VisualScale != 1f)
        {
            draw = Matrix3x2.CreateScale(rt.VisualScale) * draw;
        }

        if (graphic is not null)
        {
            var item = frame.Next();
            item.graphic = graphic;
            item.drawMatrix = draw;
            item.hitMatrix = world;
            item.groupAlpha = state.Alpha;
            item.visible = clipper is not Mask { showMaskGraphic: false };
            item.blocksRaycasts = state.Blocks;
            item.clipped = state.Clipped;
            item.clipRect = state.Clip;
        }

        if (clipper is not null)
        {
            var box = Bounds(r, world);
            state = state with { Clipped = true, Clip = state.Clipped ? Rect.Intersect(state.Clip, box) : box };
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                Mix(ref sig, 7);
                continue;
            }

            var crt = child.GetComponent<RectTransform>();
            if (crt is null)
            {
                continue;
            }

            var local = crt.LocalMatrix(r);
            var cr = new Rect(-crt.pivot * crt.SizeIn(r), crt.SizeIn(r));
            Visit(crt, cr, local * world, local * draw, state, frame, ref sig);
        }
    }

    /// <summary>The axis-aligned box around a transformed rectangle.</summary>
    public static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(r.max, m);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    private static void Mix(ref ulong h, ulong v)
    {
        h ^= v;
        h *= 1099511628211UL;
    }

    /// <summary>
    /// Two passes per axis, width first: sizes are gathered from the leaves up, then layout
    /// controllers (content fitters before groups on the same object) place from the top down.
    /// </summary>
    private static void Layout(List<RectTransform> rects)
    {
        LayoutAxis(rects, 0);
        LayoutAxis(rects, 1);
    }

    private static void LayoutAxis(List<RectTransform> rects, int axis)
    {
        for (var i = rects.Count - 1; i >= 0; i--)
        {
            rects[i].gameObject.GetComponents(Elements);
            foreach (var e in Elements)
            {
                if (e is not Behaviour b || b.isActiveAndEnabled)
                {
                    if (axis == 0)
                    {
                        e.CalculateLayoutInputHorizontal();
                    }
                    else
                    {
                        e.CalculateLayoutInputVertical();
                    }
                }
            }
        }

        for (var i = 0; i < rects.Count; i++)
        {
            rects[i].gameObject.GetComponents(Controllers);
            for (var pass = 0; pass < 2; pass++)
            {
                foreach (var c in Controllers)
                {
                    if ((c is ILayoutSelfController) != (pass == 0) || (c is Behaviour b && !b.isActiveAndEnabled))
                    {
                        continue;
                    }

                    if (axis == 0)
                    {
                        c.SetLayoutHorizontal();
                    }
                    else
                    {
                        c.SetLayoutVertical();
                    }
                }
            }
        }

        Elements.Clear();
        Controllers.Clear();
    }

    /// <summary>
    /// The topmost graphic under a point in window pixels (origin top left), canvases from the
    /// highest sorting order down, later graphics of a canvas above earlier ones.
    /// </summary>
    public static bool Raycast(Vector2 screenTopLeft, out RaycastResult result)
    {
        var p = new Vector2(screenTopLeft.X, Screen.Height - screenTopLeft.Y);
        for (var ci = Sorted.Count - 1; ci >= 0; ci--)
        {
            var canvas = Sorted[ci];
            var items = canvas.Frame.Items;
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                var g = it.graphic;
                if (!g.raycastTarget || !it.blocksRaycasts || it.groupAlpha <= 0f || g.IsDestroyed || !g.isActiveAndEnabled)
                {
                    continue;
                }

                if (it.clipped && !it.clipRect.Contains(p))
                {
                    continue;
                }

                if (!Matrix3x2.Invert(it.hitMatrix, out var inv))
                {
                    continue;
                }

                var local = Vector2.Transform(p, inv);
                if (!g.Raycast(local))
                {
                    continue;
                }

                result = new RaycastResult(g.gameObject, p, canvas.sortingOrder, i);
                return true;
            }
        }

        result = default;
        return false;
    }
}
