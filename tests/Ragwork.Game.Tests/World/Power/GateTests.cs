/*
 * Checks that a GateMechanism moves at its set rate and ends exactly on the pose its on and
 * inverse states call for, sliding or turning, with a Rigidbody or without. The sliding gates come
 * from Slider; the other two are built in their tests. After Frames, a test calls SetIsOn or
 * SetInverse, passes time with Run and reads the transform, allowing more time than the distance
 * needs wherever it expects an exact pose.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Power;

public sealed class GateTests : PowerFixture
{
    private static readonly Vector3 Closed = new(0, 1, 5);
    private static readonly Vector3 Open = new(0, 4, 5);

    [Fact]
    public void It_slides_at_its_speed_through_the_kinematic_move_and_stops_on_the_pose()
    {
        var gate = Slider("Gate", Closed, Open, 2f);
        Frames();
        gate.SetIsOn(true);
        Assert.Equal(Open, gate.targetPosition);
        var body = gate.GetComponent<Rigidbody>()!;
        // The peak is kept while the gate moves, because the velocity is back at zero once it has
        // arrived.
        var fastest = 0f;
        Run(1f, _ => fastest = MathF.Max(fastest, body.velocity.Length()));

        // 2 m/s: two metres up in one second, moving the body (so riders ride), not teleporting it
        Assert.InRange(gate.transform.Position.Y, 2.9f, 3.1f);
        Assert.InRange(fastest, 1.99f, 2.01f);
        // 2 s at 2 m/s would be 4 m, but the way is 3 m: the gate must stop on the pose and not
        // run past it.
        Run(1f);
        Assert.Equal(Open, gate.transform.Position);
        Assert.Equal(Vector3.Zero, body.velocity);

        gate.SetIsOn(false);
        Run(2f);
        Assert.Equal(Closed, gate.transform.Position);
    }

    [Fact]
    public void Inverse_set_and_off_it_goes_to_its_on_pose_and_the_target_follows()
    {
        var gate = Slider("Gate", Closed, Open, 3f);
        gate.inverse = true; // cleared when it starts: only SetInverse counts
        Frames();
        Assert.False(gate.inverse);
        // At 3 m/s the whole 3 m would fit in this second, so standing at Closed shows that the
        // inverse set beforehand had no effect.
        Run(1f);
        Assert.Equal(Closed, gate.transform.Position);

        gate.SetInverse(true);
        Assert.Equal(Open, gate.targetPosition);
        Run(1.2f);
        Assert.Equal(Open, gate.transform.Position);

        // on and inverse: off again; SetIsOn's target ignores the inverse
        gate.SetIsOn(true);
        Assert.Equal(Open, gate.targetPosition);
        Run(1.2f);
        Assert.Equal(Closed, gate.transform.Position);
    }

    [Fact]
    public void A_turning_gate_turns_at_its_rate_in_degrees_and_lands_on_its_rotation()
    {
        var go = new GameObject("Swing");
        go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.2f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var gate = go.AddComponent<GateMechanism>();
        gate.rotationTrigger = true;
        gate.rotationIsOn = new Vector3(0, 90, 0);
        // In degrees per second: about 45° after 1 s, and 90° after 2 s of the 2.5 s run.
        gate.rotationTransition = 45f;
        Frames();
        gate.SetIsOn(true);
        Run(1f);
        Assert.InRange(EulerMath.Angle(Quaternion.Identity, go.transform.Rotation), 43f, 47f);
        Run(1.5f);
        Assert.True(EulerMath.Angle(EulerMath.FromEuler(0, 90, 0), go.transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Without_a_body_it_moves_its_transform_and_says_so_once()
    {
        var go = new GameObject("Plain");
        var gate = go.AddComponent<GateMechanism>();
        gate.positionTrigger = true;
        gate.positionIsOn = new Vector3(0, 1, 0);
        gate.positionTransition = 1f;
        // Set before the first frame, so the gate moves off without a SetIsOn call. The metre
        // takes 1 s; the run lasts 2 s, or 120 frames, in which the notice may appear once.
        gate.isOn = true;
        Run(2f);
        Assert.Equal(new Vector3(0, 1, 0), go.transform.Position);
        Assert.Single(Lines, l => l.StartsWith("[GateMechanism] Plain has no Rigidbody"));
    }
}
