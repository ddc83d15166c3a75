/*
 * Turns, pulses or rocks a transform a step per frame from one endless routine. OnEnable and Start
 * both go through Restart, which records the current scale and rotation as the base and stops the
 * earlier routine before starting Animate, so the two calls don't leave two routines running. The
 * rotations add to the current rotation, while Pulse and TikTak are worked out afresh from the
 * base.
 */
using System.Collections;
using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.UI;

/// <summary>Spins, pulses or rocks an interface icon, on real time (it moves while the game is paused).</summary>
public sealed class GUIAnimation : Behaviour, IRunsWhilePaused
{
    public enum Animation
    {
        None = 0,
        Rotate = 1,
        RotateClockwise = 2,
        Pulse = 3,
        TikTak = 4,
    }

    public Animation anim;
    public float magnitude = 0.1f;
    /// <summary>
    /// Degrees per second for the two rotations, but radians per second inside the sine of Pulse
    /// and TikTak.
    /// </summary>
    public float speed = 90f;
    public Routine? routine;
    public Vector2 baseScale = Vector2.One;
    public Quaternion baseRotation = Quaternion.Identity;
    public float time;

    protected override void OnEnable() => Restart();

    protected override void Start() => Restart();

    private void Restart()
    {
        baseScale = new Vector2(transform.LocalScale.X, transform.LocalScale.Y);
        baseRotation = transform.Rotation;
        StopRoutine(routine);
        routine = StartRoutine(Animate());
    }

    private IEnumerator Animate()
    {
        while (true)
        {
            var dt = Time.UnscaledDeltaTime;
            var t = (float)Time.RealTimeSinceStartup;
            time = t;
            switch (anim)
            {
                case Animation.Rotate:
                    transform.Rotation = transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * dt * EulerMath.Deg2Rad);
                    break;
                case Animation.RotateClockwise:
                    transform.Rotation = transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -speed * dt * EulerMath.Deg2Rad);
                    break;
                case Animation.Pulse:
                    // With magnitude 0.1 the factor swings between 0.9 and 1.1; multiplying
                    // baseScale, not the current scale, keeps it from compounding.
                    var k = 1f + (MathF.Sin(t * speed) * magnitude);
                    transform.LocalScale = new Vector3(baseScale.X * k, baseScale.Y * k, 0f);
                    break;
                case Animation.TikTak:
                    var e = EulerMath.ToEuler(baseRotation);
                    transform.EulerAngles = e + new Vector3(0f, 0f, MathF.Sin(t * speed) * magnitude * 0.5f);
                    break;
            }

            yield return null;
        }
    }
}
