using System.Collections;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.UI;

/// <summary>
/// A temporary wrapper that grows around a panel as it opens, or shrinks around it as it closes,
/// and then hands the panel back and destroys itself.
/// </summary>
public sealed class RectFade : Behaviour, IRunsWhilePaused
{
    /// <summary>Rate of growing or shrinking, per second.</summary>
    public float lerp;

    public RectTransform? targetTransform;

    /// <summary>The panel's size, reference pixels.</summary>
    public Vector3 targetSize;

    public Routine? routine;

    private RectTransform? _rect;

    private RectTransform Rect => _rect is { IsDestroyed: false } r ? r : _rect = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>Grows from nothing to the target's size, then gives the target back to the wrapper's parent.</summary>
    public void FadeIn(RectTransform target, float f, Transform? parent, int index)
    {
        targetTransform = target;
        lerp = f;
        var size = target.rect.size;
        targetSize = new Vector3(size.X, size.Y, 0f);
        var at = target.transform.Position;
        var rect = Rect;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = Vector2.Zero;
        transform.SetParent(parent, false);
        if (index >= 0)
        {
            transform.SetSiblingIndex(index);
        }

        // the wrapper stands where the panel is, so the panel does not jump
        transform.Position = at;
        target.transform.SetParent(transform, true);
        target.anchorMin = target.anchorMax = new Vector2(0.5f, 0.5f);
        target.anchoredPosition = Vector2.Zero;
        Restart(Grow());
    }

    /// <summary>Shrinks around the target to nothing, then hands the target to its canvas.</summary>
    public void FadeOut(RectTransform target, float f)
    {
        Stop();
        lerp = f;
        targetTransform = target;
        var size = target.rect.size;
        targetSize = new Vector3(size.X, size.Y, 0f);
        var rect = Rect;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        var at = target.transform.Position;
        var index = target.transform.GetSiblingIndex();
        transform.SetParent(target.transform.parent, false);
        transform.SetSiblingIndex(index);
        transform.Position = at;
        target.transform.SetParent(transform, true);
        Restart(Shrink(size));
    }

    public void Stop()
    {
        StopRoutine(routine);
        routine = null;
    }

    /// <summary>The canvas <paramref name="t"/> is drawn on: its nearest ancestor (or itself) with one, else its root.</summary>
    public static Transform? GetCanvas(Transform? t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            if (x.gameObject.GetComponent<Canvas>() is not null || x.parent is null)
            {
                return x;
            }
        }

        return null;
    }

    private void Restart(IEnumerator body)
    {
        Stop();
        if (gameObject.ActiveInHierarchy)
        {
            routine = StartRoutine(body);
        }
    }

    private IEnumerator Grow()
    {
        var started = Time.FrameTime;
        while (true)
        {
            var rect = Rect;
            var s = rect.sizeDelta;
            var goal = new Vector2(targetSize.X, targetSize.Y);
            rect.sizeDelta = s + ((goal - s) * Math.Clamp(lerp * Time.DeltaTime, 0f, 1f));
            s = rect.sizeDelta;
            var done = (s.X > goal.X * 0.98f && s.Y > goal.Y * 0.98f) || Time.FrameTime - started > 1.0;
            if (done)
            {
                if (targetTransform is { IsDestroyed: false } t)
                {
                    var i = transform.GetSiblingIndex();
                    t.transform.SetParent(transform.parent, true);
                    t.transform.SetSiblingIndex(i);
                }

                GameObject.Destroy(gameObject);
                yield break;
            }

            yield return null;
        }
    }

    private IEnumerator Shrink(Vector2 start)
    {
        var began = Time.FrameTime;
        while (true)
        {
            var rect = Rect;
            var s = rect.sizeDelta;
            rect.sizeDelta = s - (s * Math.Clamp(lerp * Time.DeltaTime, 0f, 1f));
            s = rect.sizeDelta;
            var done = (s.X < start.X * 0.02f && s.Y < start.Y * 0.02f) || Time.FrameTime - began > 1.0;
            if (done)
            {
                if (targetTransform is { IsDestroyed: false } t && GetCanvas(t.transform) is { } canvas && canvas != t.transform)
                {
                    t.transform.SetParent(canvas, true);
                }

                GameObject.Destroy(gameObject);
                yield break;
            }

            yield return null;
        }
    }
}
