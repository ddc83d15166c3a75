/*
 * Turns a dial by hand and checks where it locks and how often it fires. Dial builds the dial
 * under a turned mount and records its local yaw at each onActive call; the tests then set the yaw
 * with Turn and let the component react in Frames. The mount's 30° would shift every lock if world
 * yaw were used in place of local yaw.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Level;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Hostiles;

/// <summary>A dial's arrow turned by hand, a quarter degree a frame, under a parent turned 30°.</summary>
public class ArrowScriptTests : LevelFixture
{
    private static (ArrowScript Dial, Rigidbody Body, List<float> Fired) Dial(float target, float yaw)
    {
        var mount = new GameObject("DialBase");
        mount.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * EulerMath.Deg2Rad);
        var go = new GameObject("Dial");
        go.transform.SetParent(mount.transform, false);
        go.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.05f, 0.8f);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var dial = go.AddComponent<ArrowScript>();
        dial.targetAngle = target;
        var fired = new List<float>();
        dial.onActive.AddListener(() => fired.Add(go.transform.LocalEulerAngles.Y));
        // The starting yaw is set before any frame runs, so the dial never sees itself at zero,
        // which is itself a target in some sweeps.
        Turn(dial, yaw);
        return (dial, rb, fired);
    }

    private static void Turn(ArrowScript dial, float yaw) =>
        dial.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * EulerMath.Deg2Rad);

    /// <summary>
    /// A sweep locks 7.5 degrees before the target, on the side it comes from: 90 gives 82.5 going
    /// up and 97.5 going down, and 0 gives 352.5 or 7.5.
    /// </summary>
    public static TheoryData<float, float, float, float> Sweeps => new()
    {
        // target, from, to (degrees of local yaw), where it must lock (NaN: never)
        { 90f, 60f, 82f, float.NaN },
        { 90f, 60f, 100f, 82.5f },
        { 90f, 120f, 60f, 97.5f },
        { 225f, 180f, 260f, 217.5f },
        { 0f, 330f, 359f, 352.5f },
        { 0f, 30f, 1f, 7.5f },

        // 112.5 snaps to 120, its even neighbour, which is 22.5 away from 97.5
        { 90f, 130f, 112.5f, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_dial_locks_where_its_snapped_yaw_meets_the_target_and_fires_once(float target, float from, float to, float lockAt)
    {
        var (dial, body, fired) = Dial(target, from);
        var step = to > from ? 0.25f : -0.25f;
        for (var yaw = from; step > 0 ? yaw <= to : yaw >= to; yaw += step)
        {
            // A kinematic body is taken as the sign of the lock; from then on the hand lets go,
            // and the remaining frames just run.
            if (!body.isKinematic)
            {
                Turn(dial, yaw);
            }

            Frames(1);
        }

        // Half a second more would reveal a second firing or a late lock.
        Frames(30);
        if (float.IsNaN(lockAt))
        {
            Assert.Empty(fired);
            Assert.False(dial.locked);
            return;
        }

        Assert.True(dial.locked);
        var at = Assert.Single(fired);
        // Shortest difference between two angles: 0.1 against 359.9 gives 180.2 - 180 = 0.2, not
        // 359.8. The tolerance is one quarter-degree step plus rounding.
        Assert.InRange(MathF.Abs(((at - lockAt + 540f) % 360f) - 180f), 0f, 0.26f);
    }

    [Fact]
    public void A_dial_left_at_80_never_locks_on_90()
    {
        var (dial, _, fired) = Dial(90f, 80f);

        // 80 is 10 degrees short of 90, outside the 7.5 at which the dial locks, so waiting alone
        // must not trigger it.
        Frames(120);

        Assert.Empty(fired);
        Assert.False(dial.locked);
    }

    [Fact]
    public void A_dial_without_a_body_warns_once_and_does_nothing()
    {
        var go = new GameObject("Bare");
        var dial = go.AddComponent<ArrowScript>();
        dial.targetAngle = 0f;
        var fired = 0;
        dial.onActive.AddListener(() => fired++);

        Frames(10);

        Assert.Equal(0, fired);
        Assert.Single(Lines, l => l.Contains("[ArrowScript]"));
    }
}
