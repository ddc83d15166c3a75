using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Game.Tests.Character;

/// <summary>The ball rolls at 1 m/s into an obstacle whose face is the plane z = 1; the ball's centre is 0.2 up.</summary>
public sealed class PlayerMovementTests : RigFixture
{
    private readonly TestRig _rig;
    private readonly List<Rigidbody> _knobs = [];

    public PlayerMovementTests()
    {
        _rig = TestRig.Build(new Vector3(0, TestRig.BallRadius, 0.795f));
        FedTo = _rig;
        FedGround = Floor();
        Steps();
    }

    private static void Obstacle(float top)
    {
        var g = new GameObject("Obstacle");
        g.transform.Position = new Vector3(0, top - 1, 2);
        g.AddComponent<BoxCollider>().size = new Vector3(4, 2, 2);
    }

    /// <summary>A push of the given height and of the given length along the contact's line (z).</summary>
    private static void Level(float up, float along, Vector3 push, float tolerance = 0.02f)
    {
        Assert.True(MathF.Abs(push.Y - up) < tolerance, $"{push}");
        Assert.True(MathF.Abs(MathF.Abs(push.Z) - along) < tolerance, $"{push}");
        Assert.True(MathF.Abs(push.X) < tolerance, $"{push}");
    }

    /// <summary>The step-up pushes on the ball while rolling on for a few steps.</summary>
    private List<Vector3> Pushes(Vector3 steer, int steps = 3)
    {
        _rig.Input.moveDirection = steer;
        var forces = ForcesDuring(() =>
        {
            for (var i = 0; i < steps; i++)
            {
                _rig.SetAllVelocities(new Vector3(0, 0, 1));
                _knobs.ForEach(k => k.velocity = new Vector3(0, 0, 1));
                Steps();
            }
        });
        return [.. forces.Where(f => f.Body.name == "Player" && f.Kind != AppliedForceKind.Torque && f.Mode == ForceMode.Force).Select(f => f.Value)];
    }

    [Fact]
    public void Rolling_into_a_kerb_pushes_the_ball_up_and_onto_it_once_per_report()
    {
        Obstacle(0.25f);
        _rig.Root.GetComponent<PlayerMovement>()!.impulseMultipier = 2f;

        // the touch is reported from the second step on
        var pushes = Pushes(Vector3.UnitZ, 3);

        Assert.Equal(2, pushes.Count);
        Assert.All(pushes, p => Level(2f * 1.5f, 2f * 0.5f, p));

        // the kerb stands ahead (+z): the push lifts the ball and presses it on toward the step
        // (the impulse on the ball points back at it, and the push is h·up − 0.5·that)
        Assert.All(pushes, p => Assert.True(p.Z > 0f, $"{p}"));
    }

    [Theory]
    [InlineData(2f)] // a wall: no top within reach
    [InlineData(0.35f)] // a kerb higher than the probe
    public void Rolling_into_something_without_a_step_edge_pushes_nothing(float top)
    {
        Obstacle(top);

        Assert.Empty(Pushes(Vector3.UnitZ));
    }

    [Fact]
    public void Steering_away_from_a_kerb_pushes_nothing_even_when_hanging()
    {
        Obstacle(0.25f);
        HoldOnWithBothHands(-0.3f);

        Assert.Empty(Pushes(new Vector3(0, 0, -1)));
    }

    [Theory]
    [InlineData(true, 0.12f)] // the hands short of the wall
    [InlineData(false, 0f)]
    public void Hanging_by_both_hands_toward_a_wall_pushes_by_their_reach(bool bothHands, float up)
    {
        Obstacle(2f);
        HoldOnWithBothHands(up, bothHands);

        var pushes = Pushes(Vector3.UnitZ, 2);

        if (bothHands)
        {
            Level(up, 0.5f, Assert.Single(pushes), 0.03f);
        }
        else
        {
            Assert.Empty(pushes);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_upward_push_from_the_ground_is_time_stamped_only_on_foot(bool airborne, bool stamped)
    {
        var movement = _rig.Root.GetComponent<PlayerMovement>()!;
        Loop.RunFor(0.5f);
        movement.timeSinceLastNonzeroImpulse = -1f;
        var floor = new GameObject("Floor");
        floor.transform.Position = new Vector3(0, -0.5f, -3);
        floor.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);
        _rig.Root.transform.Position = new Vector3(0, TestRig.BallRadius + 0.005f, -3);
        if (airborne)
        {
            _rig.Player.groundBlock = 100f;
        }

        for (var i = 0; i < 3; i++)
        {
            _rig.SetAllVelocities(new Vector3(0, -1, 0));
            Steps();
        }

        Assert.Equal(stamped, movement.timeSinceLastNonzeroImpulse > 0f);
    }

    /// <summary>Welds both hands (or only the left) to small heavy knobs that move with the body, the hands reach metres ahead of the ball along z.</summary>
    private void HoldOnWithBothHands(float reach, bool both = true)
    {
        var r = _rig.Ragdoll;
        foreach (var hand in both ? new[] { r.partLeftHand, r.partRightHand } : [r.partLeftHand])
        {
            // within the anti-stretch reach of the chest
            var x = hand == r.partLeftHand ? -0.1f : 0.1f;
            hand.transform!.Position = _rig.Root.transform.Position + new Vector3(x, 0.3f, reach);
            var knob = new GameObject("Knob");
            knob.transform.Position = hand.transform.Position + new Vector3(0, 0.12f, 0);
            knob.AddComponent<SphereCollider>().radius = 0.05f;
            var body = knob.AddComponent<Rigidbody>();
            body.mass = 50f;
            _knobs.Add(body);
            hand.sensor!.grab = true;
            hand.sensor.Grab(body);
        }
    }
}
