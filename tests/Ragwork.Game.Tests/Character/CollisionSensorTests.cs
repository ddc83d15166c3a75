/*
 * Tests how a CollisionSensor finds ground, grabs, refuses and lets go, using real contacts in a
 * physics scene. Part and Parts build a character with one or more sensing spheres, and Press
 * drives a sphere into a surface for some steps. The tests then read the sensor's joint and grab
 * fields, its managers, and the inherited Actions and Lines logs. Grabs start in three ways: by
 * touch while grab is set, by a grabCollider with a grabPosition, or by calling Grab directly.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Game.Tests.Character;

/// <summary>
/// One sensing part on a character of its own (a bare player with the grab and ground
/// controllers on its root), touching walls and slopes without gravity.
/// </summary>
public sealed class CollisionSensorTests : RigFixture
{
    /// <summary>
    /// Turns a number of steps into seconds, so it has to match the fixed step the loop runs with.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Set by Parts, so it is null until a character has been built; the climbing tests need it to
    /// set the animation.
    /// </summary>
    private Player? _owner;

    /// <summary>A part of radius 0.05 under a bare player; the player's own step does nothing without a body.</summary>
    private CollisionSensor Part(Vector3 position, bool leftHand = false, bool groundCheck = false, bool grounded = false) =>
        Parts(grounded, (position, leftHand, groundCheck))[0];

    /// <summary>
    /// Builds all parts under one root, which is what lets two hands share a player and its
    /// controllers.
    /// </summary>
    private CollisionSensor[] Parts(bool grounded, params (Vector3 Position, bool LeftHand, bool GroundCheck)[] parts)
    {
        var root = new GameObject("Character") { Tag = "Player" };
        // The root stays inactive while parts and flags are being set, so components start with
        // the whole character in place once it is activated below.
        root.SetActive(false);
        root.AddComponent<GrabController>();
        root.AddComponent<GroundController>();
        _owner = root.AddComponent<Player>();
        var sensors = new CollisionSensor[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var (position, leftHand, groundCheck) = parts[i];
            var part = new GameObject(leftHand ? "hand.L" : groundCheck ? "foot.L" : "hand.R");
            part.transform.SetParent(root.transform, false);
            part.transform.Position = position;
            part.AddComponent<SphereCollider>().radius = 0.05f;
            part.AddComponent<Rigidbody>().mass = 1f;
            var sensor = sensors[i] = part.AddComponent<CollisionSensor>();
            sensor.leftHand = leftHand;
            // A part that is neither left hand nor ground check counts as the right hand, in line
            // with the name chosen above.
            sensor.rightHand = !leftHand && !groundCheck;
            sensor.groundCheck = groundCheck;
        }

        root.SetActive(true);
        // Set after activation, so nothing that runs on activation can overwrite it.
        _owner.grounded = grounded;
        return sensors;
    }

    /// <summary>A static slab whose top face passes through the origin, tilted by angle about z.</summary>
    private static GameObject Slope(float angle)
    {
        var g = new GameObject("Slope");
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        g.transform.Rotation = q;
        // The offset of half the thickness is turned along with the slab; unturned, the top face
        // would leave the origin as soon as the angle is not 0.
        g.transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), q);
        g.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        return g;
    }

    /// <summary>
    /// Uses the same rotation as Slope. The two must stay in step, or the part would be placed and
    /// pressed askew.
    /// </summary>
    private static Vector3 SlopeNormal(float angle) =>
        Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f));

    /// <summary>Presses the part into the surface along -normal for a few steps.</summary>
    private void Press(CollisionSensor sensor, Vector3 normal, int steps = 3)
    {
        // The normal must have length 1, as it also sets the speed: 1 unit per second, or 0.02 per
        // step at a step of 0.02.
        var rb = sensor.GetComponent<Rigidbody>()!;
        for (var i = 0; i < steps; i++)
        {
            // Set anew before each step, since the contact takes the speed away and the part would
            // stop pressing.
            rb.velocity = -normal;
            Steps();
        }
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(59f, true)]
    [InlineData(61f, false)]
    public void A_slope_up_to_60_degrees_is_ground(float angle, bool ground)
    {
        var n = SlopeNormal(angle);
        // A centre 0.06 along the normal and a radius of 0.05 leave a gap of 0.01, which the first
        // pressing step closes.
        var sensor = Part(n * 0.06f, groundCheck: true);
        var slope = Slope(angle);
        var touched = 0;
        sensor.onGroundTap2 += (_, _) => touched++;
        // A starting value that no row expects, so the angle read later must have been written by
        // the contact.
        sensor.groundAngle = 90f;

        Press(sensor, n);

        // the impulse's angle counts even where the normals do not make it ground
        Assert.Equal(angle, sensor.groundAngle, 2);
        Assert.Equal(ground, sensor.onGround);
        Assert.Equal(ground ? [slope] : [], sensor.groundManager!.groundObjects);
        // The part is pressed for three steps, yet the event may come only once.
        Assert.Equal(ground ? 1 : 0, touched);
    }

    [Fact]
    public void Leaving_the_ground_is_told_once()
    {
        var sensor = Part(new Vector3(0, 0.06f, 0), groundCheck: true);
        Slope(0f);
        var left = 0;
        sensor.offGroundTap2 += _ => left++;
        Press(sensor, Vector3.UnitY);

        // Moves 0.04 away per step with nothing pulling it back. The five steps show that the
        // event is not repeated while the part stays in the air.
        sensor.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 2, 0);
        Steps(5);

        Assert.False(sensor.onGround);
        Assert.Equal(1, left);
    }

    /// <summary>
    /// The names are more than labels: SurfaceAt uses them as object names, and for Target and
    /// NoGrab also as tags, so renaming a member changes the scene. Only Crate gets a body.
    /// </summary>
    public enum Surface
    {
        Wall,
        Crate,
        Target,
        NoGrab,
    }

    // the hand reaches +x into a surface at x = 0; reach is how far its target lies beyond the
    // hand's centre along the surface normal, side how far off to one side
    [Theory]
    [InlineData(Surface.Wall, true, 0.1f, 0f, false)] // brushing a wall on foot
    [InlineData(Surface.Wall, true, 0.3f, 0f, true)] // reaching into it
    [InlineData(Surface.Wall, true, 0.3f, 0.5f, false)] // too slanted for a wall
    [InlineData(Surface.Crate, true, 0.3f, 0.5f, true)] // a body takes a slanted reach
    [InlineData(Surface.Crate, true, 0.1f, 0f, true)]
    [InlineData(Surface.Crate, true, 0.03f, 0f, false)]
    [InlineData(Surface.Crate, true, 0.1f, 0.5f, true)] // a body is taken by whatever face the hand meets on its way
    [InlineData(Surface.Crate, true, 0.1f, -0.6f, true)]
    [InlineData(Surface.Crate, true, -0.1f, 0f, false)] // its target short of the face: pushed there, not reaching
    [InlineData(Surface.Wall, true, 0.3f, 0.3f, false)] // a wall still wants the reach along its normal
    [InlineData(Surface.Wall, false, 0.1f, 0f, true)] // in the air every touch grabs
    [InlineData(Surface.Target, true, 0.1f, 0f, true)] // so does a target on foot
    [InlineData(Surface.NoGrab, false, 0.3f, 0f, false)]
    [InlineData(Surface.Wall, false, 2.7f, 0f, false)] // the target must be near the touch
    public void A_reaching_hand_grabs_on_touch_only_where_it_should(Surface surface, bool onFoot, float reach, float side, bool grabs)
    {
        // The sphere's front is at x = -0.02, so at 1 unit per second it needs about one step to
        // reach the face at 0.
        var hand = Part(new Vector3(-0.07f, 1, 0), leftHand: true, grounded: onFoot);
        var thing = SurfaceAt(surface);
        hand.grab = true;
        // A fixed point in the world, measured from where the hand starts. A reach of 0.1 puts it
        // at x = 0.03, inside the surface; 0.03 puts it at -0.04, still in front of the face.
        hand.targetPosition = hand.transform.Position + new Vector3(reach, 0, side);

        Press(hand, -Vector3.UnitX);

        if (grabs)
        {
            Assert.NotNull(hand.grabJoint);
            Assert.Same(thing, hand.grabObject);
            // Without a body, as on the wall, both sides are null, so this also checks that no
            // body is recorded.
            Assert.Same(thing.GetComponent<Rigidbody>(), hand.grabBody);
            Assert.Equal(["Grab_" + thing.Name], Actions);
            Assert.Equal([thing], hand.grabManager!.grabbedObjects);
        }
        else
        {
            Assert.Null(hand.grabJoint);
            Assert.Empty(Actions);
        }
    }

    /// <summary>A surface with its face toward the hand at x = 0.</summary>
    private static GameObject SurfaceAt(Surface surface)
    {
        var g = new GameObject(surface.ToString()) { Tag = surface is Surface.Target or Surface.NoGrab ? surface.ToString() : "Untagged" };
        // With a width of 1 the centre at 0.5 puts the near face at x = 0, level with the hand's
        // height of 1.
        g.transform.Position = new Vector3(0.5f, 1, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(1, 2, 2);
        if (surface == Surface.Crate)
        {
            // So heavy that the hand of mass 1 hardly moves it, which keeps the face where the
            // rows assume it.
            g.AddComponent<Rigidbody>().mass = 1000f;
        }

        return g;
    }

    [Fact]
    public void A_grab_block_holds_for_its_full_time_and_a_shorter_one_does_not_cut_it()
    {
        var hand = Part(new Vector3(-0.07f, 1, 0), leftHand: true);
        SurfaceAt(Surface.Target);
        hand.grab = true;
        hand.targetPosition = hand.transform.Position + new Vector3(0.3f, 0, 0);

        // The longer block comes first, so a plain overwrite by the second call would leave 1 and
        // fail the check below.
        hand.ReleaseGrab(3f);
        hand.ReleaseGrab(1f);
        Assert.Equal(3f, hand.blockGrab);

        var steps = 0;
        // Pressing one step at a time makes the count the length of the block. The limit of 400
        // steps, 8 seconds, ends the loop if the grab never comes.
        while (hand.grabJoint is null && steps < 400)
        {
            Press(hand, -Vector3.UnitX, 1);
            steps++;
        }

        // 3 seconds are 150 steps; up to two more are allowed for touch and grab to take effect.
        Assert.InRange(steps * Dt, 3f, 3f + (2 * Dt));
    }

    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.3f, false)]
    public void Climbing_with_one_hand_on_a_bar_the_other_takes_it_only_up_to_0_2_above(float above, bool grabs)
    {
        // The hands stand 0.6 apart in z, both in front of the same crate, which spans -1 to 1
        // there. Only the right one is raised, and the rows lie on both sides of 0.2.
        var hands = Parts(false, (new Vector3(-0.07f, 1, -0.3f), true, false), (new Vector3(-0.07f, 1 + above, 0.3f), false, false));
        var (left, right) = (hands[0], hands[1]);
        left.otherSide = right;
        right.otherSide = left;
        _owner!.animation = PlayerAnimation.climb;
        var bar = SurfaceAt(Surface.Crate);
        left.grab = true;
        // Called directly, so the left hand holds the bar without having to touch it first.
        left.Grab(bar.GetComponent<Rigidbody>());
        right.grab = true;
        right.targetPosition = right.transform.Position + new Vector3(0.3f, 0, 0);

        Press(right, -Vector3.UnitX);

        Assert.Equal(grabs, right.grabJoint is not null);
        Assert.Same(bar, right.grabObject); // a refused grab keeps its candidate
    }

    [Fact]
    public void A_targeted_grab_pins_the_near_side_of_the_hand_to_the_point_in_the_bodys_frame()
    {
        var hand = Part(new Vector3(0, 1, 0), leftHand: true);
        var crate = Box("Crate", new Vector3(0.5f, 1, 0), 5f);
        // The quarter turn makes world and body axes differ, so an anchor left in world axes would
        // be caught.
        crate.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var handle = new GameObject("Handle");
        handle.transform.SetParent(crate.transform, false);
        var target = handle.AddComponent<BoxCollider>();
        target.size = new Vector3(0.1f, 0.1f, 0.1f);
        hand.grab = true;
        hand.grabCollider = target;
        hand.grabPosition = new Vector3(0.3f, 1, 0);

        // One step is enough and the hand touches nothing: collider and position alone start this
        // grab.
        Steps();

        var joint = hand.grabJoint;
        Assert.NotNull(joint);
        Assert.False(joint.autoConfigureConnectedAnchor);
        Assert.Same(crate, joint.connectedBody);
        // The point lies along +x from the hand, so the anchor is the hand's centre moved by its
        // radius of 0.05 toward it.
        Assert.True(Vector3.Distance(new Vector3(0.05f, 0, 0), joint.anchor) < 1e-4f, $"anchor {joint.anchor}");
        // The point is 0.2 from the crate's centre along world -x. Undoing the quarter turn about
        // y takes (-0.2, 0, 0) to (0, 0, -0.2).
        Assert.True(Vector3.Distance(new Vector3(0, 0, -0.2f), joint.connectedAnchor) < 1e-4f, $"connected {joint.connectedAnchor}");
        Assert.Equal(20000f, joint.breakForce);
        Assert.Equal(20000f, joint.breakTorque);
        Assert.Equal(ConfigurableJointMotion.Locked, joint.xMotion);
        Assert.Equal(ConfigurableJointMotion.Locked, joint.angularZMotion);
        // The joint holds the crate's body, but the object recorded is the one with the collider,
        // and the action is named after it.
        Assert.Same(handle, hand.grabObject);
        Assert.Equal(["Grab_Handle"], Actions);

        // letting go of the button lets go of the handle
        hand.grab = false;
        Steps();
        Assert.Null(hand.grabJoint);
        Assert.Equal(["Grab_Handle", "Release_Handle"], Actions);
    }

    /// <summary>
    /// The height limit applies only while the other hand holds something: 0.5 passes with a free
    /// hand, whereas 0.3 fails and 0.1 passes with a holding one.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, true)] // the other hand holds nothing
    [InlineData(true, 0.3f, false)] // it holds something, whatever it is
    [InlineData(true, 0.1f, true)]
    public void Climbing_a_targeted_grab_may_reach_only_0_2_above_a_holding_hand(bool otherHolds, float above, bool grabs)
    {
        var hands = Parts(false, (new Vector3(-0.2f, 1, 0), true, false), (new Vector3(0.2f, 1, 0), false, false));
        var (left, right) = (hands[0], hands[1]);
        left.otherSide = right;
        right.otherSide = left;
        _owner!.animation = PlayerAnimation.climb;
        if (otherHolds)
        {
            left.grab = true;
            // The rope's centre is at 0.5 while the hand is at 1; the rows measure above from the
            // hand.
            left.Grab(Box("Rope", new Vector3(-0.2f, 0.5f, 0), 5f));
        }

        var bar = Box("Bar", new Vector3(0.2f, 1 + above, 0.5f), 5f);
        right.grab = true;
        right.grabCollider = bar.GetComponent<Collider>();
        right.grabPosition = new Vector3(0.2f, 1 + above, 0);

        Steps();

        Assert.Equal(grabs, right.grabJoint is not null);
    }

    [Fact]
    public void IsGrabbed_walks_up_from_the_held_object()
    {
        var hand = Part(Vector3.Zero, leftHand: true);
        var shelf = new GameObject("Shelf");
        var board = new GameObject("Board");
        board.transform.SetParent(shelf.transform);

        Assert.False(hand.IsGrabbed(shelf));
        // Set by hand with no joint, which shows that the answer depends on the recorded object
        // and its parents alone.
        hand.grabObject = board;

        Assert.True(hand.IsGrabbed(board));
        Assert.True(hand.IsGrabbed(shelf));
        Assert.False(hand.IsGrabbed(new GameObject("Other")));
    }

    [Fact]
    public void A_grab_joint_torn_by_20000_lets_go_with_a_line_while_a_weaker_joint_breaking_is_ignored()
    {
        var hand = Part(new Vector3(0, 1, 0), leftHand: true);
        var crate = Box("Crate", new Vector3(0.2f, 1, 0), 10f);
        hand.grab = true;
        hand.Grab(crate);
        var tether = Box("Tether", new Vector3(-0.2f, 1, 0), 1f);
        var weak = hand.gameObject.AddComponent<ConfigurableJoint>();
        weak.connectedBody = tether;
        weak.SetLinearMotion(ConfigurableJointMotion.Locked);
        weak.breakForce = 100f;
        Steps();
        // Drops the grab's own entry, so the list checked at the end holds only what the breaking
        // caused.
        Actions.Clear();

        // Stopping mass 1 at speed 5 within one step of 0.02 takes at most about 250: enough for
        // the limit of 100, far below the 20000 of the grab joint.
        tether.velocity = new Vector3(-5, 0, 0);
        Steps(3);

        Assert.True(weak.IsDestroyed, "the weak joint holds");
        Assert.NotNull(hand.grabJoint);
        Assert.DoesNotContain(Lines, l => l.StartsWith("Joint break force: ", StringComparison.Ordinal));

        // Dragging the hand of mass 1 along with mass 10 at this speed in one step takes roughly
        // 45000, well over 20000.
        crate.velocity = new Vector3(1000, 0, 0);
        Steps(2);

        Assert.Null(hand.grabJoint);
        Assert.Null(hand.grabObject);
        Assert.Equal(["Release_Crate"], Actions);
        var line = Assert.Single(Lines, l => l.StartsWith("Joint break force: ", StringComparison.Ordinal));
        // The rest of the line must be the bare force, readable in the invariant culture.
        Assert.True(float.Parse(line["Joint break force: ".Length..], System.Globalization.CultureInfo.InvariantCulture) >= 20000f, line);
    }
}
