using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Game.Tests.Character;

// the body animator: the torso's lift and turn, and hands kept out from behind the head
public sealed partial class AnimatorTests
{
    [Fact]
    public void At_rest_the_torso_gets_no_force_and_hands_none_on_to_the_legs()
    {
        var rig = Still();
        var body = rig.Animator.bodyAnimator!;
        rig.Player.grounded = true;
        for (var i = 0; i < 10; i++)
        {
            body.OnFixedUpdate();
        }

        Assert.NotEqual(Vector3.Zero, body.inverseForce);
        rig.Player.animation = PlayerAnimation.rest;

        var forces = ForcesDuring(body.OnFixedUpdate);

        Assert.Empty(forces);
        Assert.Equal(Vector3.Zero, body.inverseForce);
        Assert.Equal(0f, body.timeSinceRest);
    }

    // steps after the rest ended, grounded; the lift ramps over 3 s and the torso's turning strength over 1 s
    [Theory]
    [InlineData(1, true)]
    [InlineData(25, true)]
    [InlineData(50, true)]
    [InlineData(100, true)]
    [InlineData(150, true)]
    [InlineData(250, true)]
    [InlineData(100, false)] // in the air the lift is at 80%
    public void After_a_rest_the_lift_comes_back_over_3_s(int steps, bool grounded)
    {
        var rig = Still();
        var p = rig.Player;
        var body = rig.Animator.bodyAnimator!;
        p.grounded = true;
        p.animation = PlayerAnimation.rest;
        for (var i = 0; i < 60; i++)
        {
            body.OnFixedUpdate();
        }

        p.animation = PlayerAnimation.run;
        p.grounded = grounded;
        for (var i = 0; i < steps; i++)
        {
            body.OnFixedUpdate();
        }

        // looking level: head 0.2, chest 0.6, waist 0.2, hips 0 of 0.8 × weight; the torso's
        // shares are doubled at full turning strength, the head's always
        var t = steps * Dt;
        var ramp = MathF.Min(t / 3f, 1f);
        var turn = MathF.Min(t, 1f);
        var air = grounded ? 1f : 0.8f;
        var expected = 0.8f * p.weight * ramp * air * ((2f * 0.2f) + (2f * turn * 0.8f));
        Assert.Equal(0f, body.inverseForce.X);
        Assert.Equal(0f, body.inverseForce.Z);
        Assert.Equal(-expected, body.inverseForce.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0.3f, false)] // in front of the head
    [InlineData(0.15f, 0f, -0.2f, true)] // behind it, across the back
    [InlineData(-0.15f, 0f, -0.2f, false)] // behind it, on its own side
    [InlineData(0.15f, -0.4f, -0.2f, false)] // low behind the back
    public void Only_a_hand_caught_behind_the_head_is_pushed_free(float x, float y, float z, bool pushed)
    {
        var rig = Still();
        var r = rig.Ragdoll;
        r.partLeftHand.transform!.Position = r.partHead.transform!.Position + new Vector3(x, y, z);
        Steps(); // the bounds follow on the physics step

        var forces = ForcesDuring(() => rig.Animator.bodyAnimator!.MakeFreeIfBehindTheBack(r.partLeftHand, -1f));

        var onHand = On(forces, "hand.L", ForceMode.Force);
        var onHead = On(forces, "head 1", ForceMode.Force);
        if (pushed)
        {
            Assert.Equal(200f, Assert.Single(onHand).Length(), 1);
            Assert.Equal(-Assert.Single(onHand), Assert.Single(onHead));
        }
        else
        {
            Assert.Empty(forces);
        }
    }

    public enum Hold
    {
        None,
        OneHand,
        BothHands,
    }

    // four seconds after a rest, on the ground and looking level; in units of the weight
    [Theory]
    [InlineData(PlayerAnimation.run, false, Hold.None, 1.6f)]
    [InlineData(PlayerAnimation.idle, false, Hold.None, 1.6f)]
    [InlineData(PlayerAnimation.slide, false, Hold.None, 1.6f)]
    [InlineData(PlayerAnimation.fall, false, Hold.None, 0.8f * 0.3f * 1.2f)] // half tonus, 30% lift
    [InlineData(PlayerAnimation.fall, true, Hold.None, 1.6f)] // carried by someone: as idle
    [InlineData(PlayerAnimation.freeFall, false, Hold.None, 0f)]
    [InlineData(PlayerAnimation.spawn, false, Hold.None, 0f)]
    [InlineData(PlayerAnimation.climb, false, Hold.BothHands, 0.8f * (0.2f + (0.8f / 6f)) * 2f)]
    [InlineData(PlayerAnimation.climb, false, Hold.OneHand, 0.8f * (0.2f + (0.8f / 6f)) * 0.4f)] // the head's share only
    public void The_torso_lift_follows_the_state(PlayerAnimation animation, bool carried, Hold hold, float weights)
    {
        var rig = Still();
        var p = rig.Player;
        var body = rig.Animator.bodyAnimator!;
        p.grounded = true;
        for (var i = 0; i < 200; i++)
        {
            body.OnFixedUpdate();
        }

        p.animation = animation;
        p.grabbedByHuman = carried ? p : null;
        rig.Input.leftGrab = hold != Hold.None;
        rig.Input.rightGrab = hold == Hold.BothHands;

        body.OnFixedUpdate();

        Assert.Equal(-weights * p.weight, body.inverseForce.Y, 1);
    }

    [Theory]
    [InlineData(PlayerAnimation.run, true, true)]
    [InlineData(PlayerAnimation.run, false, false)] // in the air only the head is turned
    [InlineData(PlayerAnimation.climb, false, true)]
    public void The_torso_is_turned_only_on_the_ground_or_when_climbing(PlayerAnimation animation, bool grounded, bool torso)
    {
        var rig = Still();
        var p = rig.Player;
        var body = rig.Animator.bodyAnimator!;
        p.animation = animation;
        p.grounded = grounded;
        rig.Input.leftGrab = rig.Input.rightGrab = true;
        for (var i = 0; i < 60; i++)
        {
            body.OnFixedUpdate();
        }

        var forces = ForcesDuring(body.OnFixedUpdate);

        int Torques(string part) => forces.Count(f => f.Body.name == part && f.Kind == AppliedForceKind.Torque);
        Assert.Equal(1, Torques("head 1"));
        foreach (var part in new[] { "spine.003", "spine.002", "pelvis" })
        {
            Assert.Equal(torso ? 1 : 0, Torques(part));
        }
    }
}
