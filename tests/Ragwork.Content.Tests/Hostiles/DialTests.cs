using System.Numerics;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.World;

namespace Ragwork.Content.Tests.Hostiles;

/// <summary>The kit's dial on its damped hinge, pushed at the knob as a hand would.</summary>
public sealed class DialTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _loop.RunFrame(Frame);
        }
    }

    // a push across the arrow at its knob, turning it toward larger yaw (N)
    private static void Push(ArrowScript dial, float force)
    {
        var rb = dial.GetComponent<Rigidbody>()!;
        var knob = dial.transform.TransformPoint(new Vector3(0, 0.08f, GolemKit.DialRadius));
        rb.AddForceAtPosition(dial.transform.Right * force, knob);
    }

    [Fact]
    public void Pushed_round_it_turns_about_its_post_only_stops_when_let_go_and_locks_at_its_target_once()
    {
        var dial = GolemKit.Dial("DialA", new Vector3(2, 0, 3), targetAngle: 90f, startAngle: 0f, facing: 45f);
        var fired = 0;
        dial.onActive.AddListener(() => fired++);
        var pivot = dial.transform.Position;
        Frames(30);

        // a short shove turns it a little and the hinge's friction stops it well short of the target
        for (var i = 0; i < 10; i++)
        {
            Push(dial, 40f);
            Frames(1);
        }

        Frames(120);
        var rested = dial.transform.LocalEulerAngles.Y;
        Frames(30);
        Assert.InRange(rested, 5f, 60f);
        Assert.Equal(rested, dial.transform.LocalEulerAngles.Y, 0.5f);
        Assert.False(dial.locked);

        for (var i = 0; i < 600 && !dial.locked; i++)
        {
            Push(dial, 25f);
            Frames(1);
        }

        Assert.True(dial.locked);
        Assert.InRange(dial.transform.LocalEulerAngles.Y, 82.5f, 97.5f);
        Assert.True(Vector3.Distance(pivot, dial.transform.Position) < 0.01f);
        Assert.True(Vector3.Dot(dial.transform.Up, Vector3.UnitY) > 0.999f);

        // locked: pushes move it no more, and it fired once
        var at = dial.transform.LocalEulerAngles.Y;
        for (var i = 0; i < 60; i++)
        {
            Push(dial, 60f);
            Frames(1);
        }

        Assert.Equal(at, dial.transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(1, fired);
    }
}
