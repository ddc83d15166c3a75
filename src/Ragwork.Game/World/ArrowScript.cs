using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.World;

/// <summary>
/// A dial: an arrow on a rigid body turned about its local y. Once its yaw, snapped to the 15°
/// step, lies within 5° of <see cref="targetAngle"/>, the body turns kinematic (the dial locks) and
/// <see cref="onActive"/> runs, once.
/// </summary>
public sealed class ArrowScript : Behaviour
{
    /// <summary>The angle the dial must show (degrees of local yaw).</summary>
    public float targetAngle;

    public LevelEvent onActive = new();

    private Rigidbody? _rigidbody;
    private bool _warned;

    /// <summary>Whether the dial has locked.</summary>
    public bool locked => _rigidbody is { isKinematic: true };

    protected override void Update()
    {
        var rb = _rigidbody ??= GetComponent<Rigidbody>();
        if (rb is null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"[ArrowScript] {name} has no rigid body; it never locks");
            }

            return;
        }

        if (rb.isKinematic)
        {
            return;
        }

        // a half step goes to the even neighbour: 82.5° shows as 90°, 97.5° too
        var shown = MathF.Round(transform.LocalEulerAngles.Y / 15f, MidpointRounding.ToEven) * 15f;
        if (MathF.Abs(DeltaAngle(shown, targetAngle)) < 5f)
        {
            rb.isKinematic = true;
            onActive.Invoke();
        }
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }
}
