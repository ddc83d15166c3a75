/*
 * Checks that colliders and kinematic bodies keep up with the nodes an animator moves. Animate
 * gives an object a controller with a single state, made of a clip and, where wanted, a behaviour
 * such as Slide. The tests then step the physics world through the clip's key times and look at
 * the outcome through raycasts, contact events, velocities and allocated bytes. The order matters:
 * each stretch of simulated time continues from the last, so the clip's position is their sum.
 */
using System.Numerics;
using Ragwork.Engine.Animation;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Tests.Physics;

namespace Ragwork.Engine.Tests.Animation;

/// <summary>What the physics makes of the nodes and bodies an animator moves.</summary>
public class AnimatedBodyTests : PhysicsFixture
{
    /// <summary>Carries its body toward +x at a steady speed with kinematic moves.</summary>
    public sealed class Slide : StateBehaviour
    {
        public float Speed = 1f;

        /// <summary>
        /// Each step aims Speed * dt ahead of where the node is now. Going through MovePosition
        /// instead of setting the transform lets the body carry a velocity that riders can pick up.
        /// </summary>
        public override void OnStateStep(Animator animator, float dt)
        {
            var rb = animator.GetComponent<Rigidbody>()!;
            rb.MovePosition(animator.transform.Position + new Vector3(Speed * dt, 0, 0));
        }
    }

    /// <summary>
    /// The controller gets its only state before the animator receives it. In the clips used here
    /// an empty curve path means the animator's own node, and a name means a child below it.
    /// </summary>
    private static Animator Animate(GameObject go, AnimationClip clip, StateBehaviour? behaviour = null)
    {
        var c = new AnimatorController();
        c.AddState("only", clip, behaviour);
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    // a clip that holds the node at full size for 0.5 s, shrinks it to nothing by 1 s and grows it back by 2 s
    private static AnimationClip Vanish(string path) => new(
        "vanish",
        2f,
        loop: false,
        [new NodeCurve(path, scales: [new(0.5f, Vector3.One), new(1f, Vector3.Zero), new(1.5f, Vector3.Zero), new(2f, Vector3.One)])]);

    /// <summary>
    /// Where the scaled collider sits: with no body at all, on the same node as a kinematic body,
    /// or on a child node whose body is on the root.
    /// </summary>
    public enum Mount
    {
        Static,
        OnBodyNode,
        BelowBody,
    }

    [Theory]
    [InlineData(Mount.Static)]
    [InlineData(Mount.OnBodyNode)]
    [InlineData(Mount.BelowBody)]
    public void A_node_scaled_to_near_zero_leaves_the_collision_world_and_comes_back_grown(Mount mount)
    {
        var root = new GameObject("root");
        root.transform.Position = new Vector3(0, 1, 0);
        var node = root;
        if (mount == Mount.BelowBody)
        {
            node = new GameObject("part");
            node.transform.SetParent(root.transform, false);
        }

        node.AddComponent<BoxCollider>();
        if (mount != Mount.Static)
        {
            root.AddComponent<Rigidbody>().isKinematic = true;
        }

        var visitor = Ball("visitor", new Vector3(0, 2f, 0), 0.25f);
        var contacts = visitor.gameObject.AddComponent<ContactRecorder>();
        Animate(root, Vanish(mount == Mount.BelowBody ? "part" : ""));
        // The ray runs through the node's centre, so it can hit the collider at full size
        // whichever mount is used.
        bool Hit() => World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out _);

        // Still inside the first 0.5 s, when the clip holds full size.
        Seconds(0.45f);
        Assert.True(Hit());
        Assert.Contains("enter:" + node.Name, contacts.Events);

        // gone once shrunk: casts miss, the ball falls through and is told it left
        Seconds(1f);
        // The clip is now at 1.45 s, within the stretch from 1 s to 1.5 s where the scale is zero.
        Assert.False(Hit());
        // The exit has to be the last event, so a new contact after it would fail the test.
        Assert.Equal("exit:" + node.Name, contacts.Events[^1]);
        Assert.True(visitor.position.Y < 1.2f);

        // This brings the total to 2.15 s, past the end of the 2 s clip. It does not loop, so the
        // node stays at full size.
        Seconds(0.7f);
        Assert.True(Hit());
    }

    [Fact]
    public void A_collider_below_a_kinematic_body_follows_its_swinging_node()
    {
        // a golem's arm: a bar hanging from a shoulder 2 m up, swung forward to level by a clip
        var golem = new GameObject("golem");
        golem.AddComponent<BoxCollider>().size = new Vector3(0.6f, 2f, 0.6f);
        golem.GetComponent<BoxCollider>()!.center = new Vector3(0, 1, 0);
        golem.AddComponent<Rigidbody>().isKinematic = true;
        var shoulder = new GameObject("shoulder");
        shoulder.transform.SetParent(golem.transform, false);
        shoulder.transform.LocalPosition = new Vector3(0.6f, 2f, 0);
        var arm = shoulder.AddComponent<BoxCollider>();
        arm.size = new Vector3(0.3f, 1.6f, 0.3f);
        // The bar hangs from the shoulder at y = 2 down to y = 0.4, so turning the shoulder swings
        // it about its upper end.
        arm.center = new Vector3(0, -0.8f, 0);
        // A quarter turn back about X takes the bar's centre from 0.8 below the shoulder to 0.8 in
        // front of it, so it then covers z = 0 to 1.6 at a height of 2.
        var forward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        Animate(golem, new AnimationClip("raise", 1f, loop: false, [new NodeCurve("shoulder", rotations: [new(0f, Quaternion.Identity), new(1f, forward)])]));
        // The hit must be the arm itself. Once the arm has swung away, the ray at height 1 reaches
        // the golem's own box behind it, and a plain hit test would still succeed.
        bool HitsArmAt(Vector3 from) => World.Raycast(from, -Vector3.UnitX, out var hit, 5f) && hit.collider == arm;

        Assert.True(HitsArmAt(new Vector3(3, 1.0f, 0)));
        Seconds(1.1f);

        Assert.False(HitsArmAt(new Vector3(3, 1.0f, 0)));
        Assert.True(HitsArmAt(new Vector3(3, 2f, 1.2f)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_platform_a_behaviour_or_a_clip_slides_gives_its_rider_its_speed(bool byClip)
    {
        var platform = new GameObject("platform");
        platform.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 4);
        var rb = platform.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        if (byClip)
        {
            // Four metres in four seconds is 1 m/s, the same speed as the Slide case, so both
            // share the checks below.
            Animate(platform, new AnimationClip("slide", 4f, loop: false, [new NodeCurve("", positions: [new(0f, Vector3.Zero), new(4f, new Vector3(4, 0, 0))])]));
        }
        else
        {
            // The idle clip has no curves, so the movement comes from the behaviour alone.
            Animate(platform, new AnimationClip("idle", 1f, loop: true), new Slide { Speed = 1f });
        }

        var rider = Box("rider", new Vector3(0, 0.4f, 0), 2f, 0.5f, friction: 0.8f);

        Seconds(2f);

        Assert.Equal(1f, rb.velocity.X, 2);
        Assert.Equal(2f, platform.transform.Position.X, 1);

        // it slips only while friction brings it up to speed
        Assert.InRange(platform.transform.Position.X - rider.position.X, 0f, 0.2f);
        Assert.Equal(1f, rider.velocity.X, 1);
    }

    [Fact]
    public void A_warm_swinging_arm_allocates_nothing_per_step()
    {
        var golem = new GameObject("golem");
        golem.AddComponent<Rigidbody>().isKinematic = true;
        var shoulder = new GameObject("shoulder");
        shoulder.transform.SetParent(golem.transform, false);
        shoulder.AddComponent<BoxCollider>().size = new Vector3(0.3f, 1.6f, 0.3f);
        var swing = new NodeCurve("shoulder", rotations: [new(0f, Quaternion.Identity), new(0.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -2f)), new(1f, Quaternion.Identity)]);
        // Combines a turning child collider with a moving body, so the measurement covers both.
        // The looping clip keeps the arm swinging throughout.
        Animate(golem, new AnimationClip("swing", 1f, loop: true, [swing]), new Slide { Speed = 0.5f });
        // Lets first-use allocations happen before anything is measured.
        Steps(200);

        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Steps(200);
            // Keeps the smallest of three runs. A one-off allocation spoils only the run it falls
            // in, while one made on every step would show in all three.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }
}
