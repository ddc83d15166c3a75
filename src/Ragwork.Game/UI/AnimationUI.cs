/*
 * Each frame advances a phase and places the element at a centre captured in Start plus a sine and
 * cosine offset.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.UI;

/// <summary>Drifts an interface element in a circle or up and down around where it started.</summary>
public sealed class AnimationUI : Behaviour, IRunsWhilePaused
{
    public enum Animations
    {
        rotate = 0,
        slide = 1,
    }

    public Animations animation;
    public RectTransform? rectTransform;
    public float radius = 10f;
    public float time;
    public float speed = 1f;
    public Vector2 basePosition;

    protected override void Start()
    {
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform is not null)
        {
            // Update rebuilds the position from this centre, so offsets never accumulate and a
            // later move by other code is overwritten.
            basePosition = rectTransform.anchoredPosition;
        }
    }

    protected override void Update()
    {
        if (rectTransform is not { IsDestroyed: false } r)
        {
            return;
        }

        // The phase is in radians: at speed 1 a full cycle takes about 6.28 seconds.
        time += Time.DeltaTime * speed;
        r.anchoredPosition = animation == Animations.slide
            ? basePosition + new Vector2(0f, MathF.Sin(time) * radius)
            : basePosition + new Vector2(MathF.Cos(time) * radius, MathF.Sin(time) * radius);
    }
}
