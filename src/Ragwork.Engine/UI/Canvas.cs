using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>How a canvas is drawn; the game only draws over the screen.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
}

/// <summary>
/// The top of an interface tree, drawn over the screen after the 3D scene. Canvases draw in
/// ascending <see cref="sortingOrder"/> (equal orders in the order they were enabled); within a
/// canvas, parents before children and earlier siblings before later ones. Everything under it
/// is authored in reference pixels: a <see cref="CanvasScaler"/> on the same object sets how they
/// map to the window, and without one the canvas scales 1920×1080 uniformly to the window,
/// matching width and height equally. A canvas under another canvas is drawn as part of it.
/// Enabling a canvas makes sure an <see cref="EventSystem"/> runs.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private CanvasScaler? _scaler;

    internal CanvasFrame Frame = new();

    /// <summary>Live root canvases of the current loop, bottom first; valid after <see cref="ForceUpdateCanvases"/>, for the window while it draws.</summary>
    public static IReadOnlyList<Canvas> DrawOrder => UiSystem.Canvases;

    /// <summary>This canvas's graphics as placed by the last update, in drawing order; valid until the next update.</summary>
    public ReadOnlySpan<UiDrawItem> DrawItems => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Frame.Items);
    internal long EnableSerial;

    public RenderMode renderMode => RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw above lower ones and take pointer events first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>True when no canvas is above this one in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = Owner?.transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The topmost canvas of this tree.</summary>
    public Canvas rootCanvas => GetComponent<RectTransform>()?.canvas ?? this;

    /// <summary>Window pixels per reference pixel, now.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas)
            {
                return rootCanvas.scaleFactor;
            }

            var screen = new Vector2(Screen.Width, Screen.Height);
            var scaler = Scaler();
            return scaler is not null
                ? scaler.ComputeScaleFactor(screen)
                : CanvasScaler.ScaleWithScreenSize(screen, CanvasScaler.DefaultReferenceResolution, 0.5f, ScreenMatchMode.MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's rectangle transform (added with the canvas).</summary>
    public RectTransform rectTransform => UiSystem.RectOf(this);

    /// <summary>The canvas's size in reference pixels: the window divided by the scale factor.</summary>
    internal Vector2 CanvasSize
    {
        get
        {
            var s = scaleFactor;
            return new Vector2(Screen.Width, Screen.Height) / s;
        }
    }

    /// <summary>Reference pixels about the canvas centre to window pixels (y up).</summary>
    internal Matrix3x2 RootMatrix
    {
        get
        {
            var s = scaleFactor;
            var m = Matrix3x2.CreateScale(s);
            m.Translation = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
            return m;
        }
    }

    /// <summary>Lays out and places every enabled canvas now (the event system and the renderer call this each frame).</summary>
    public static void ForceUpdateCanvases() => UiSystem.UpdateCanvases();

    protected internal override void Awake() => UiSystem.RectOf(this);

    protected internal override void OnEnable()
    {
        UiSystem.Register(this);
        EventSystem.EnsureExists();
    }

    protected internal override void OnDisable() => UiSystem.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        _scaler = null;
        Frame = new CanvasFrame();
    }

    private CanvasScaler? Scaler()
    {
        if (_scaler is null || _scaler.IsDestroyed || _scaler.Owner != Owner)
        {
            _scaler = GetComponent<CanvasScaler>();
        }

        return _scaler is { enabled: true } ? _scaler : null;
    }
}
