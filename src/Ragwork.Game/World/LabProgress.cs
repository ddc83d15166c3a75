using Ragwork.Engine;

namespace Ragwork.World;

/// <summary>
/// A bar that fills over <see cref="timeToComplete"/> seconds while every one of its generators
/// runs (with none, it simply fills): a generator dropping out starts it again from 0 and runs
/// <see cref="onGeneratorOff"/> once. Full, it stays complete. The progress node's local z scale
/// shows the progress 0..1.
/// </summary>
public sealed class LabProgress : Behaviour
{
    public Transform? progressTransform;

    /// <summary>Seconds of uninterrupted running to fill, s.</summary>
    public float timeToComplete = 45f;

    /// <summary>Seconds run without a break so far.</summary>
    public float t;

    public Generator?[] generators = [];
    public LevelEvent onGeneratorOff = new();
    public LevelEvent onComplete = new();
    public bool complete;

    protected override void Start()
    {
        if (!(timeToComplete > 0f))
        {
            Log.Warning($"[LabProgress] {name}: time to complete {timeToComplete} s; it completes at once");
        }

        foreach (var g in generators)
        {
            if (g is null)
            {
                Log.Warning($"[LabProgress] {name}: an empty generator slot, passed over");
            }
        }
    }

    protected override void Update()
    {
        var k = Time.DeltaTime;
        float a;
        if (!complete)
        {
            var allOn = true;
            foreach (var g in generators)
            {
                if (g is not null && !g.isOn)
                {
                    allOn = false;
                    if (t != 0f)
                    {
                        t = 0f;
                        onGeneratorOff.Invoke();
                    }
                }
            }

            if (allOn)
            {
                t += k;
            }

            // no time to fill is full at once, not 0 ÷ 0
            a = timeToComplete > 0f ? t / timeToComplete : 1f;
        }
        else
        {
            a = 1f;
        }

        var c = Math.Clamp(a, 0f, 1f);
        if (c >= 1f && !complete)
        {
            complete = true;
            onComplete.Invoke();
        }

        if (progressTransform is not null)
        {
            var s = progressTransform.LocalScale;
            s.Z += (c - s.Z) * Math.Clamp(5f * k, 0f, 1f);
            progressTransform.LocalScale = s;
        }
    }
}
