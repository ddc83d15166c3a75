/*
 * Drives small rigid-body scenes and checks what the physics world reports when bodies meet, part
 * or are filtered apart, along with casts that respect layers and triggers. A test lays out bodies
 * with the fixture's builders, advances the loop by steps or seconds, then compares recorded
 * events and final positions. ContactRecorders go on before the stepping they are meant to
 * observe, since they hold only what is reported while attached. Expected numbers follow from free
 * fall at 9.81 and from a default ground whose top face lies at y = 0.
 */
using System.Numerics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine.Tests.Physics;

public class ContactTests : PhysicsFixture
{
    [Fact]
    public void A_dropped_box_reports_one_contact_with_its_impulse_and_an_upward_normal()
    {
        Ground();
        // The box's underside starts 2 m above the ground, so it lands at about sqrt(2 · 9.81 · 2)
        // = 6.3 m/s after 0.64 s, well inside the 1.5 s run.
        var box = Box("box", new Vector3(0, 2.5f, 0), mass: 3f);
        var rec = box.gameObject.AddComponent<ContactRecorder>();
        var before = 0f;
        var speedChange = 0f;
        var watcher = box.gameObject.AddComponent<VelocityWatcher>();
        Seconds(1.5f);
        Assert.Single(rec.Enters);
        var (impulse, normal, relative, points, other) = rec.Enters[0];
        Assert.Equal("Ground", other);
        Assert.True(normal.Y > 0.99f, $"normal {normal}");
        Assert.True(points >= 1);
        (before, speedChange) = watcher.ChangeAtFirstContact;
        Assert.True(before < -4f, $"fell at {before}");
        // Impulse is mass times change of speed: 3 kg stopped from 6.3 m/s gives about 19 N·s. The
        // band uses the watcher's measured change, so a small bounce does not upset it.
        Assert.InRange(impulse.Y, 3f * speedChange * 0.8f, 3f * speedChange * 1.25f);
        Assert.True(relative.Y > 4f, $"relative velocity {relative}"); // the ground rises toward the box
        Assert.Contains("stay:Ground", rec.Events);
    }

    [Fact]
    public void A_fast_sliding_landing_is_reported_on_the_step_it_lands_and_while_it_slides()
    {
        // contacts that the solver used and that broke within the same step still count as touching
        Ground();
        var crate = Box("crate", new Vector3(0, 1.25f, 0), mass: 2f);
        var rec = crate.gameObject.AddComponent<ContactRecorder>();
        Steps(1);
        // All three components are replaced, so the fall gained in the first step is dropped and
        // the crate starts level at 5 m/s. It then has about 0.75 m to fall and lands at roughly
        // 3.8 m/s.
        crate.velocity = new Vector3(3, 0, -4);
        var landedAt = -1;
        var enterAt = -1;
        var staysWhileSliding = 0;
        for (var i = 0; i < 60; i++)
        {
            var vyBefore = crate.velocity.Y;
            // Remembering the count lets Skip(events) below see only what this one step reported.
            var events = rec.Events.Count;
            Steps(1);
            // Gravity makes the vertical speed more negative, so a rise of over 2 m/s within one
            // step has to come from the ground.
            if (landedAt < 0 && vyBefore < -2f && crate.velocity.Y > vyBefore + 2f)
            {
                landedAt = i;
            }

            if (enterAt < 0 && rec.Events.Skip(events).Any(e => e == "enter:Ground"))
            {
                enterAt = i;
            }

            var horizontal = new Vector2(crate.velocity.X, crate.velocity.Z).Length();
            // The landing step is left out and the crate must still be moving, so the count proves
            // stays during the slide and not at touchdown or at rest.
            if (landedAt >= 0 && i > landedAt && horizontal > 1f && rec.Events.Skip(events).Any(e => e == "stay:Ground"))
            {
                staysWhileSliding++;
            }
        }

        Assert.True(landedAt >= 0, "never landed");
        Assert.Equal(landedAt, enterAt);
        Assert.True(staysWhileSliding > 0, "no reports while sliding");
        Assert.Equal(1, rec.Count("enter:Ground"));
    }

    [Fact]
    public void Lifting_a_box_off_the_ground_reports_its_exit_once()
    {
        Ground();
        var box = Box("box", new Vector3(0, 0.5f, 0));
        var rec = box.gameObject.AddComponent<ContactRecorder>();
        Seconds(0.5f);
        box.isKinematic = true;
        box.transform.Position = new Vector3(0, 3, 0);
        Seconds(0.5f);
        Assert.Equal(1, rec.Count("enter:Ground"));
        Assert.Equal(1, rec.Count("exit:Ground"));
        Assert.Equal("exit:Ground", rec.Events[^1]);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_and_exits_once_each()
    {
        // Without gravity the ball flies straight from x = -5 at 5 m/s. With its 0.25 radius it
        // overlaps the zone from x = -1.25 to 1.25, about 0.75 s to 1.25 s in, and should end near
        // x = 7.5.
        World.Gravity = Vector3.Zero;
        var zone = new GameObject("Zone");
        var tc = zone.AddComponent<BoxCollider>();
        tc.size = new Vector3(2, 2, 2);
        tc.isTrigger = true;
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var ball = Ball("ball", new Vector3(-5, 0, 0), 0.25f);
        var rec = ball.gameObject.AddComponent<ContactRecorder>();
        Steps(1);
        ball.velocity = new Vector3(5, 0, 0);
        Seconds(2.5f);
        Assert.True(ball.position.X > 4f, "the trigger stopped the ball");
        Assert.Equal(["tenter:Zone", "texit:Zone"], rec.Events);
        Assert.Equal(["tenter:ball", "texit:ball"], zoneRec.Events);
    }

    [Fact]
    public void An_ignored_pair_and_an_ignored_layer_pair_pass_through_each_other()
    {
        var floor = Ground();
        var ghost = Box("ghost", new Vector3(-2, 2, 0));
        var layerGhost = Box("layerGhost", new Vector3(2, 2, 0));
        var solid = Box("solid", new Vector3(6, 2, 0));
        World.IgnoreCollision(ghost.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        layerGhost.gameObject.Layer = 9;
        World.IgnoreLayerCollision(9, 0);
        Seconds(1.5f);
        Assert.True(ghost.position.Y < -1f);
        Assert.True(layerGhost.position.Y < -1f);
        Assert.InRange(solid.position.Y, 0.45f, 0.55f);
    }

    public static TheoryData<string> FilterChanges => ["layer", "detectCollisions", "isTrigger"];

    [Theory]
    [MemberData(nameof(FilterChanges))]
    public void A_change_to_what_keeps_a_pair_apart_holds_from_the_next_step_on(string change)
    {
        // the pair filter keeps its own copy of layers and body flags: a change after the pair was
        // first met must reach it, both ways (a contact already made lasts until the bodies part)
        Ground();
        World.IgnoreLayerCollision(9, 0);
        var resting = Box("resting", new Vector3(-2, 0.5f, 0));
        var sinking = Box("sinking", new Vector3(2, 0.5f, 0));
        // Switches one body between filtered and colliding by the means the theory row names.
        // Layer 9 and isTrigger part it from the ground when set, while detectCollisions works the
        // other way round and so is negated.
        void Apart(Rigidbody b, bool apart)
        {
            switch (change)
            {
                case "layer":
                    b.gameObject.Layer = apart ? 9 : 0;
                    break;
                case "isTrigger":
                    b.GetComponent<Collider>()!.isTrigger = apart;
                    break;
                default:
                    b.detectCollisions = !apart;
                    break;
            }
        }

        Apart(sinking, true);
        Steps(3);
        Assert.True(sinking.position.Y < 0.5f, $"sinking held at {sinking.position.Y}");
        Apart(sinking, false);
        Apart(resting, true);
        // The existing contact would go on holding the box, so it is thrown clear: it rises 3² /
        // (2 · 9.81) = 0.46 m, comes back to its start after 0.61 s and must then fall through.
        resting.velocity = new Vector3(0, 3, 0);
        Seconds(1.5f);
        Assert.True(resting.position.Y < -1f, $"the box thrown up landed at {resting.position.Y}");
        Assert.InRange(sinking.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Bodies_a_joint_kept_apart_collide_again_once_it_is_gone()
    {
        Ground();
        var low = Box("low", new Vector3(0, 0.5f, 0));
        var high = Box("high", new Vector3(0, 2f, 0));
        var joint = high.gameObject.AddComponent<ConfigurableJoint>();
        joint.connectedBody = low;
        // With all motion free the joint holds nothing, and its one effect here is that the pair
        // stops colliding. The upper box therefore drops 1.5 m into the lower one.
        joint.SetLinearMotion(ConfigurableJointMotion.Free);
        joint.SetAngularMotion(ConfigurableJointMotion.Free);
        Seconds(1.5f);
        Assert.True(Vector3.Distance(high.position, low.position) < 0.5f, $"the joint's bodies met: {high.position} on {low.position}");
        GameObject.Destroy(joint);
        Seconds(1.5f);
        Assert.True(Vector3.Distance(high.position, low.position) > 0.9f, $"still inside each other: {high.position}, {low.position}");
    }

    [Fact]
    public void Casts_honour_layer_masks_and_skip_triggers()
    {
        var near = new GameObject("near") { Layer = 8 };
        near.transform.Position = new Vector3(0, 0, 3);
        near.AddComponent<BoxCollider>();
        var far = new GameObject("far");
        far.transform.Position = new Vector3(0, 0, 8);
        far.AddComponent<BoxCollider>();
        var trigger = new GameObject("trigger");
        trigger.transform.Position = new Vector3(0, 0, 1.5f);
        var tc = trigger.AddComponent<BoxCollider>();
        tc.isTrigger = true;
        tc.size = new Vector3(1, 1, 0.5f);
        Steps(1);

        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.collider.name);
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);

        // The direction has length 4 and the distance still comes out as 7.5, so it is measured in
        // world units and not in multiples of the direction. The mask is all bits but 8, which
        // hides the nearer box.
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ * 4, out hit, 100f, ~(1 << 8)));
        Assert.Equal("far", hit.collider.name);
        Assert.Equal(7.5f, hit.distance, 3);

        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 2f));
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f, -1, hitTriggers: true));
        Assert.Equal("trigger", hit.collider.name);

        Assert.True(World.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out hit, 100f, 1 << 8));
        Assert.Equal("near", hit.collider.name);
        Assert.Equal(2.25f, hit.distance, 2);
        Assert.Equal(2.5f, hit.point.Z, 2);
        Assert.False(World.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out _, 100f, 1 << 12));
        // The sphere spans z = 1.7 to 2.7, so it reaches both the trigger's back at 1.75 and the
        // near box's face at 2.5; the trigger has to be left out.
        Assert.Equal(["near"], World.OverlapSphere(new Vector3(0, 0, 2.2f), 0.5f).Select(c => c.name));

        // a ray starting inside a collider passes out of it to the next one, with a real normal
        var shell = new GameObject("shell");
        shell.transform.Position = new Vector3(0, 0, 0.2f);
        shell.AddComponent<SphereCollider>().radius = 0.6f;
        Steps(1);
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("near", hit.collider.name);
        Assert.Equal(-1f, hit.normal.Z, 3);
    }

    [Fact]
    public void Contact_friction_follows_a_material_changed_while_touching()
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        Ground(0.9f, tilt, Vector3.Zero, new Vector3(30, 1, 10));
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // The surface is 0.5 along the slope's normal and the box's half height is another 0.5, so
        // 1.01 starts it 1 cm clear. Friction is passed explicitly because Box then creates a
        // separate material, which the test alters later.
        var box = Box("box", up * 1.01f, friction: 0.9f);
        box.transform.Rotation = tilt;
        // A sleeping box would not be moved along, which would hide the change of material.
        box.neverSleep = true;
        Seconds(1f);
        var held = box.position;
        Seconds(0.5f);
        Assert.True(Vector3.Distance(held, box.position) < 0.02f);

        // ice: both surfaces lose their grip at once
        var m = box.GetComponent<Collider>()!.sharedMaterial;
        m.StaticFriction = m.DynamicFriction = 0f;
        var g = GameObject.Find("Ground")!.GetComponent<Collider>()!.sharedMaterial;
        g.StaticFriction = g.DynamicFriction = 0f;
        Seconds(1f);
        Assert.True(Vector3.Distance(held, box.position) > 0.5f);
    }

    [Theory]
    [InlineData("ignored")]
    [InlineData("jointed")]
    public void A_pair_dropped_while_touching_parts_and_the_next_pair_to_meet_gets_its_surface_and_its_enter(string how)
    {
        // a gentle icy slope: with our combined material (no friction) a box slides down it; with
        // the solver's own body friction it would sit still
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 8f * MathF.PI / 180f);
        Ground(0f, tilt, Vector3.Zero, new Vector3(30, 1, 10));
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var rest = Box("rest", new Vector3(-30, 0.5f, 0), mass: 2f, friction: 0.8f);
        // Renamed so that event strings ending in ":Ground" mean the slope alone. The shelf stands
        // 30 m away, so the rider and the slider do not meet.
        Ground(0.8f, position: new Vector3(-30, -0.5f, 0), size: new Vector3(3, 1, 3)).Name = "Shelf";
        var rider = Box("rider", new Vector3(-30, 1.5f, 0), mass: 0.5f, friction: 0.8f);
        var riderRec = rider.gameObject.AddComponent<ContactRecorder>();
        Seconds(1f);
        Assert.Contains("stay:rest", riderRec.Events);

        // the rider's pair with the box it rests on goes while touching
        if (how == "ignored")
        {
            World.IgnoreCollision(rider.GetComponent<Collider>()!, rest.GetComponent<Collider>()!);
        }
        else
        {
            var j = rider.gameObject.AddComponent<ConfigurableJoint>();
            j.connectedBody = rest;
            j.SetLinearMotion(ConfigurableJointMotion.Locked);
            j.SetAngularMotion(ConfigurableJointMotion.Locked);
        }

        Steps(2);
        Assert.Equal(1, riderRec.Count("exit:rest"));
        var events = riderRec.Events.Count;

        // the next pair to meet: a fresh box landing on the slope
        var slider = Box("slider", up * 1.2f, friction: 0f);
        slider.transform.Rotation = tilt;
        slider.neverSleep = true;
        var sliderRec = slider.gameObject.AddComponent<ContactRecorder>();
        Seconds(0.5f);
        var landed = slider.position;
        Seconds(1f);
        Assert.Equal(1, sliderRec.Count("enter:Ground"));
        Assert.True(Vector3.Distance(landed, slider.position) > 0.3f, $"held at {slider.position}: the solver's friction, not the slope's ice");
        Assert.DoesNotContain(riderRec.Events.Skip(events), e => e.EndsWith(":Ground", StringComparison.Ordinal));
    }

    /// <summary>
    /// Measures how much the first contact alone changes a body's vertical speed, comparing the
    /// last FixedUpdate reading with the speed at OnCollisionEnter.
    /// </summary>
    private sealed class VelocityWatcher : Behaviour
    {
        private float _last;
        private bool _caught;

        public (float Before, float Change) ChangeAtFirstContact { get; private set; }

        protected internal override void FixedUpdate() => _last = GetComponent<Rigidbody>()!.velocity.Y;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (!_caught)
            {
                _caught = true;
                var now = GetComponent<Rigidbody>()!.velocity.Y;
                // Gravity acts in the same step, so its share is taken out. With a 0.02 s step,
                // going from -6.0 to 0 gives 6.0 + 0.196 = 6.196, the part the contact impulse has
                // to account for.
                ChangeAtFirstContact = (_last, now - _last - (-9.81f * Time.FixedDeltaTime));
            }
        }
    }
}
