/*
 * Snaps its own rectangle to the target's full size on start, then each frame moves it part of the
 * way towards the target's current size times the fractions.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.UI;

/// <summary>Lets one rectangle follow another's size, eased and scaled by a percentage, so it resizes smoothly.</summary>
public sealed class RectLerpSize : Behaviour, IRunsWhilePaused
{
    public float lerp = 10f;

    /// <summary>Fractions of the target's width and height to aim for.</summary>
    public Vector2 offsetPersent = Vector2.One;

    public RectTransform? targetRect;

    private RectTransform? _rectTransform;

    /// <summary>
    /// Looked up again if the cached one was destroyed, and added when the object has none.
    /// </summary>
    private RectTransform Rect => _rectTransform is { IsDestroyed: false } r ? r : _rectTransform = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    protected override void Start()
    {
        if (targetRect is { IsDestroyed: false } t)
        {
            Rect.SetSizeWithCurrentAnchors(Axis.Horizontal, t.rect.width);
            Rect.SetSizeWithCurrentAnchors(Axis.Vertical, t.rect.height);
        }
    }

    protected override void Update()
    {
        if (targetRect is not { IsDestroyed: false } t)
        {
            return;
        }

        var goal = new Vector2(t.rect.width * offsetPersent.X, t.rect.height * offsetPersent.Y);
        var now = Rect.rect.size;
        // Covers lerp × frame time of the remaining gap: at 10 and 0.02 s, a width of 100 aiming
        // for 200 becomes 120. The clamp stops a long frame overshooting.
        var next = now + ((goal - now) * Math.Clamp(lerp * Time.DeltaTime, 0f, 1f));
        Rect.SetSizeWithCurrentAnchors(Axis.Horizontal, next.X);
        Rect.SetSizeWithCurrentAnchors(Axis.Vertical, next.Y);
    }
}
