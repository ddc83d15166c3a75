/*
 * Builds switches with SwitchKit in the small physics world inherited from SwitchWorld, acts on
 * them with weights, forces or direct calls, and checks where they settle. Nothing moves until
 * Seconds or Frames steps the world, so each test sets up, lets time pass and only then asserts.
 * The action words gathered in Actions show how often a switch changed, which the final isOn alone
 * would hide. The small behaviours at the end stand in for a player's hands, and they act in
 * FixedUpdate, in step with the physics.
 */
using System.Numerics;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.World;

namespace Ragwork.Content.Tests.Switches;

/// <summary>The kit's switches in a small world with gravity, pushed, weighed and posed as a player would.</summary>
public sealed class SwitchKitTests : SwitchWorld
{
    /// <summary>
    /// How far a cap is pushed in, measured in its parent's frame, so it holds for a switch on a
    /// wall or a moving platform. It grows as the cap goes in and is near zero at rest.
    /// </summary>
    private static float Travel(InputActivator s) => s.rigidbody!.transform.LocalPosition.Y;

    /// <summary>
    /// Reads the emission actually in effect on the material, so it checks what is shown and not
    /// the switch's own state.
    /// </summary>
    private static bool Lit(InputActivator s) => s.buttonRenderer!.material.EffectiveEmission.r > 0.99f;

    [Theory]
    [InlineData(15f, true)]
    [InlineData(20f, true)]
    [InlineData(5f, false)]
    [InlineData(3f, false)]
    public void A_floor_plate_is_pressed_by_15_kg_and_not_by_5(float kg, bool pressed)
    {
        var plate = SwitchKit.Plate("Plate", new Vector3(1, 0, 2), Quaternion.Identity);
        Seconds(0.5f);
        // The plate must be off while empty, or the cases that expect it pressed would prove
        // nothing.
        Assert.False(plate.isOn);
        Box("Crate", new Vector3(1, 0.105f + 0.31f, 2), kg);
        Seconds(2f);

        Assert.Equal(pressed, plate.isOn);
        Assert.Equal(pressed, Lit(plate));
        // A count of one also rules out a plate that flickers on and off while the crate settles.
        Assert.Equal(pressed ? 1 : 0, Count("ActivatorOn"));
        // The 5 mm beyond the full travel leave room for the solver. More than that would mean the
        // cap is being forced through its stop.
        Assert.InRange(Travel(plate), 0f, SwitchKit.CapTravel + 0.005f);
    }

    [Fact]
    public void A_floor_plate_springs_back_and_switches_off_when_the_crate_is_taken_off()
    {
        var plate = SwitchKit.Plate("Plate", Vector3.Zero, Quaternion.Identity);
        var crate = Box("Crate", new Vector3(0, 0.42f, 0), 20f);
        Seconds(2f);
        Assert.True(plate.isOn);
        // Setting the position lifts the crate off at once, without a sideways drag over the cap.
        crate.transform.Position = new Vector3(5, 0.5f, 5);
        Seconds(1f);
        Assert.False(plate.isOn);
        Assert.InRange(Travel(plate), -0.005f, 0.01f);
        Assert.Equal(["ActivatorOn", "ActivatorOff"], Actions);
    }

    [Fact]
    public void A_crate_pushed_along_the_floor_rides_up_the_frame_onto_the_plate_and_presses_it()
    {
        var plate = SwitchKit.Plate("Plate", Vector3.Zero, Quaternion.Identity);
        var crate = Box("Crate", new Vector3(0, 0.31f, -1.6f), 20f);
        Seconds(0.5f);
        // At 0.8 m/s for 2.5 s the crate covers at most about 2 m, from -1.6 to 0.4, which is
        // inside the ±0.45 checked below. Changing the speed, the time or the start means working
        // this out again.
        var shove = crate.gameObject.AddComponent<Shover>();
        shove.Speed = 0.8f;
        Seconds(2.5f);
        GameObject.Destroy(shove);
        // With the shove gone, the crate has this time to come to rest, so the plate is judged
        // under its weight alone.
        Seconds(1.5f);

        Assert.True(crate.transform.Position.Z is > -0.45f and < 0.45f, $"crate at {crate.transform.Position}");
        Assert.True(plate.isOn, $"crate at {crate.transform.Position}, plate travel {Travel(plate):F3}");
    }

    [Fact]
    public void A_latched_button_stays_down_and_lit_after_the_weight_is_gone_and_switched_off_it_rises_and_stays_off()
    {
        var button = SwitchKit.Button("Bay", new Vector3(-2, 0, 0), Quaternion.Identity);
        Seconds(0.5f);
        Assert.InRange(Travel(button), -0.003f, 0.003f);
        // With sides of 0.3 the weight's underside starts at 0.12, from where it drops onto the
        // cap.
        var weight = Box("Weight", new Vector3(-2, 0.11f + 0.16f, 0), 3f, side: 0.3f);
        Seconds(1f);
        weight.transform.Position = new Vector3(5, 0.5f, 5);
        Seconds(1f);

        Assert.True(button.isOn);
        Assert.True(Lit(button));
        Assert.True(Travel(button) > PhysicsButton.Threshold, $"travel {Travel(button):F3}");

        // Switching off from code has to release the latch as well as clear the state, which is
        // why the travel is checked again afterwards.
        button.SetOn(false);
        Seconds(1f);
        Assert.False(button.isOn);
        Assert.False(Lit(button));
        Assert.True(Travel(button) < 0.005f, $"travel {Travel(button):F3}");
        Assert.Equal(["ActivatorOn", "ActivatorOff"], Actions);
    }

    [Fact]
    public void A_plunger_pushed_in_past_0_4_latches_in_and_a_hold_plunger_comes_back_out()
    {
        var latched = SwitchKit.Plunger("Call", new Vector3(0, 1, 0), SwitchKit.OnWall(-Vector3.UnitZ));
        var hold = SwitchKit.Plunger("Hold", new Vector3(2, 1, 0), SwitchKit.OnWall(-Vector3.UnitZ), hold: true);
        Seconds(0.5f);
        // A plunger's rest position is 0.6 along its local z, and it gets smaller as the plunger
        // goes in, the other way round from the travel of a cap.
        Assert.Equal(0.6f, latched.rigidbody!.transform.LocalPosition.Z, 2);
        foreach (var p in new[] { latched, hold })
        {
            // The push lasts 0.6 s of the 1.5 s that follow, so both plungers are on their own for
            // the last 0.9 s and only the latch can keep one in.
            p.rigidbody!.gameObject.AddComponent<Pusher>().Set(new Vector3(0, 0, -60f), 0.6f, local: true);
        }

        Seconds(1.5f);
        Assert.True(latched.isOn);
        Assert.InRange(latched.rigidbody.transform.LocalPosition.Z, 0.19f, Detonator.InBelow);
        Assert.False(hold.isOn);
        Assert.True(hold.rigidbody!.transform.LocalPosition.Z > 0.55f);
        // Both plungers switch on, and only the hold plunger switches off again. The words carry
        // no names, so it does not matter which of the two came on first.
        Assert.Equal(["ActivatorOn", "ActivatorOn", "ActivatorOff"], Actions);
    }

    [Theory]
    [InlineData(false, 5f, false, 0)]
    [InlineData(false, -8f, false, 0)]
    [InlineData(false, 15f, true, 1)]
    [InlineData(false, 40f, true, 1)]
    [InlineData(true, 0f, true, 0)] // held upright, it keeps being on and goes back to on
    [InlineData(true, -15f, false, 1)]
    public void A_lever_posed_and_let_go_switches_only_past_ten_degrees_and_then_swings_the_rest_of_the_way(bool startOn, float pose, bool on, int words)
    {
        var lever = SwitchKit.Lever("Power", new Vector3(0, 0, 0), Quaternion.Identity);
        Seconds(1f);
        // An untouched lever rests at about -60 degrees, which is its off end.
        Assert.InRange(lever.angle, -63f, -57f);
        if (startOn)
        {
            lever.TurnOn();
            Seconds(1.5f);
            Assert.True(lever.isOn);
            // Clears the word from turning the lever on, so that the count below covers only the
            // posing.
            Actions.Clear();
        }

        // The pose is held for 1 s, then the lever is let go and has 2 s to reach an end by
        // itself. Let go at 15 it must finish near 60; let go at 5 it falls back to about -60 and
        // says nothing.
        var poser = lever.rigidbody!.gameObject.AddComponent<Poser>();
        poser.Degrees = pose;
        Seconds(1f);
        GameObject.Destroy(poser);
        Seconds(2f);

        Assert.Equal(on, lever.isOn);
        Assert.Equal(on, Lit(lever));
        Assert.Equal(words, Actions.Count);
        Assert.InRange(lever.angle, (on ? 60f : -60f) - 4f, (on ? 60f : -60f) + 4f);
    }

    [Fact]
    public void A_lever_turned_on_and_off_by_the_level_swings_each_way_with_one_word_each()
    {
        // The lever is turned a quarter about the vertical, so the angles below come out right
        // only if they are measured in its own frame.
        var lever = SwitchKit.Lever("Power", Vector3.Zero, EulerMath.FromEuler(0, 90, 0));
        Seconds(1f);
        lever.TurnOn();
        Seconds(1.5f);
        Assert.True(lever.isOn);
        Assert.InRange(lever.angle, 56f, 64f);
        lever.TurnOff();
        Seconds(1.5f);
        Assert.False(lever.isOn);
        Assert.InRange(lever.angle, -64f, -56f);
        Assert.Equal(["ActivatorOn", "ActivatorOff"], Actions);
    }

    [Fact]
    public void A_lever_left_alone_until_it_sleeps_still_swings_when_the_level_turns_it_on()
    {
        var lever = SwitchKit.Lever("Power", Vector3.Zero, Quaternion.Identity);
        Seconds(4f);
        // This is a condition for the test: if the lever were still awake, turning it on would not
        // show that a sleeping body gets woken.
        Assert.True(lever.rigidbody!.IsSleeping);
        lever.TurnOn();
        Seconds(1.5f);
        Assert.True(lever.isOn);
        Assert.InRange(lever.angle, 56f, 64f);
    }

    // a hand holds on by a weld and pulls with what the arm gives it: a holding hand pulls with up
    // to 450 N, and a few tens of newtons already take the lever over; a brush does not
    [Theory]
    [InlineData(450f, true)]
    [InlineData(60f, true)]
    [InlineData(5f, false)]
    public void A_hand_holding_the_knob_pulls_the_lever_over_against_its_drive(float newtons, bool over)
    {
        var lever = SwitchKit.Lever("Power", Vector3.Zero, Quaternion.Identity);
        Seconds(1f);
        var knob = lever.buttonRenderer!.transform.Position;
        var hand = new GameObject("hand.R");
        // The hand starts just above the knob, and the weld locks it in that relative pose, so a
        // force on the hand acts on the lever through a short arm.
        hand.transform.Position = knob + new Vector3(0, 0.1f, 0);
        hand.AddComponent<SphereCollider>().radius = 0.05f;
        var rb = hand.AddComponent<Rigidbody>();
        rb.mass = 0.4f;
        // Without gravity the hand adds no pull of its own, and the given force is all that
        // counts.
        rb.useGravity = false;
        var weld = hand.AddComponent<ConfigurableJoint>();
        weld.connectedBody = lever.rigidbody;
        weld.SetLinearMotion(ConfigurableJointMotion.Locked);
        weld.SetAngularMotion(ConfigurableJointMotion.Locked);
        hand.AddComponent<Pusher>().Set(new Vector3(0, 0, newtons), 1.5f, local: false);
        Seconds(1.5f);
        // Letting go before the check means that isOn shows where the lever stays by itself, not
        // where the hand was holding it.
        GameObject.Destroy(weld);
        Seconds(1.5f);

        Assert.Equal(over, lever.isOn);
        Assert.Equal(over ? 1 : 0, Count("ActivatorOn"));
    }

    [Fact]
    public void A_wrong_key_gives_one_error_and_every_key_rises_then_the_code_opens_the_lock_once()
    {
        // The code is key 2, then key 1. The list from KeysOf starts at zero, so keys[1] is key 2
        // and keys[2], key 3, is the wrong second key.
        var keypad = SwitchKit.Keypad("Keypad", new Vector3(0, 1.2f, 0), SwitchKit.OnWall(-Vector3.UnitZ), 3, [2, 1]);
        var errors = 0;
        var opened = 0;
        keypad.onError.AddListener(() => errors++);
        keypad.onSuccess.AddListener(() => opened++);
        var keys = SwitchKit.KeysOf(keypad);
        Assert.Equal(["Key1", "Key2", "Key3"], keys.Select(k => k.name));
        Assert.True(keys[0].transform.Position.X < keys[2].transform.Position.X, "key 1 is on the left seen from the front (−z)");
        Seconds(0.5f);

        Press(keys[1]);
        Assert.True(keys[1].isOn);
        Press(keys[2]);
        // A wrong key throws the entry away and releases the keys pressed so far; the second gives
        // the caps time to rise.
        Seconds(1f);
        Assert.Equal(1, errors);
        Assert.All(keys, k =>
        {
            Assert.False(k.isOn, k.name);
            Assert.True(Travel(k) < 0.01f, $"{k.name} still in at {Travel(k):F3}");
        });

        // The code is entered from its start again, as nothing of the failed attempt counts. The
        // error count must stay at one.
        Press(keys[1]);
        Press(keys[0]);
        Assert.Equal((1, 1), (errors, opened));
        Assert.True(keys[0].isOn && keys[1].isOn);
    }

    [Fact]
    public void A_latched_cap_on_a_rising_platform_rides_up_with_it_locked_in_its_housing()
    {
        var (lift, call) = PlungerOnLift(Vector3.Zero);
        // The plunger is pushed from 0.5 s to 1 s, so it has latched and settled by now.
        Seconds(1.5f);
        Assert.True(call.isOn);
        var before = call.rigidbody!.transform.LocalPosition;
        lift.AddComponent<Riser>().Speed = 0.8f;
        // 0.8 m/s for 2 s lifts the platform 1.6 m, from 0.5 to about 2.1.
        Seconds(2f);

        Assert.True(lift.transform.Position.Y > 2f);
        // The position is local, so the platform's own rise drops out and only slipping inside the
        // housing shows.
        Assert.True(Vector3.Distance(before, call.rigidbody.transform.LocalPosition) < 0.03f, $"{before} → {call.rigidbody.transform.LocalPosition}");
        Assert.True(call.isOn);
    }

    [Fact]
    public void Switches_at_work_allocate_nothing_per_frame_once_warm()
    {
        var plate = SwitchKit.Plate("Plate", Vector3.Zero, Quaternion.Identity);
        Box("Crate", new Vector3(0, 0.42f, 0), 20f);
        var lever = SwitchKit.Lever("Power", new Vector3(3, 0, 0), Quaternion.Identity);
        SwitchKit.Keypad("Keypad", new Vector3(-3, 1.2f, 0), SwitchKit.OnWall(-Vector3.UnitZ), 4, [3, 1, 4]);
        SwitchKit.TouchPad("Pad", new Vector3(0, 0, -3), Quaternion.Identity, 3);
        var (lift, call) = PlungerOnLift(new Vector3(0, 0, 4));
        Seconds(0.5f);
        lever.TurnOn();
        Seconds(1f);
        lift.AddComponent<Riser>().Speed = 0.3f;
        Seconds(1f);
        // Makes sure that the switches are really at work; measuring idle ones would say little.
        // The platform keeps rising while the windows are timed.
        Assert.True(plate.isOn && lever.isOn && call.isOn);

        // The smallest of three windows counts, so an allocation that happens once, such as a
        // buffer growing, spoils one window and not the result. Something allocated every frame
        // shows in all three. Only this thread's allocations are counted.
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }

    // a kinematic platform with a latched plunger standing on it, pushed in after half a second
    private static (GameObject Lift, Detonator Call) PlungerOnLift(Vector3 at)
    {
        var lift = new GameObject("Lift");
        // The platform's centre is at 0.5 and it is 0.2 thick, so its top is at 0.6, where the
        // plunger is set.
        lift.transform.Position = at + new Vector3(0, 0.5f, 0);
        lift.AddComponent<BoxCollider>().size = new Vector3(2, 0.2f, 2);
        var body = lift.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var call = SwitchKit.Plunger("Call", at + new Vector3(0, 0.6f, 0), Quaternion.Identity, mount: body);
        var push = call.rigidbody!.gameObject.AddComponent<Pusher>();
        push.Set(new Vector3(0, 0, -60f), 0.5f, local: true);
        // Can be set after Set, because no FixedUpdate runs until the test steps the world.
        push.Delay = 0.5f;
        return (lift, call);
    }

    // pushes a key's cap in along the key's own press axis, then lets it go
    private void Press(PhysicsButton key)
    {
        // Pressing the same key again adds a second Pusher. The first has used up its time by then
        // and no longer pushes, so the forces do not add up. Of the 0.6 s, the last 0.3 leave the
        // cap free, so a key still in afterwards has latched.
        key.rigidbody!.gameObject.AddComponent<Pusher>().Set(new Vector3(0, 20f, 0), 0.3f, local: true);
        Seconds(0.6f);
    }

    /// <summary>Pushes its body with a force (world, or in its parent's frame) for a while.</summary>
    private sealed class Pusher : Behaviour
    {
        /// <summary>
        /// Seconds to wait before the push begins. The push time does not run down meanwhile, so a
        /// delay does not shorten the push.
        /// </summary>
        public float Delay;
        private Vector3 _force;
        private float _left;
        private bool _local;

        public void Set(Vector3 force, float seconds, bool local) => (_force, _left, _local) = (force, seconds, local);

        protected override void FixedUpdate()
        {
            if (Delay > 0f)
            {
                Delay -= Time.FixedDeltaTime;
                return;
            }

            if (_left <= 0f || GetComponent<Rigidbody>() is not { } rb)
            {
                return;
            }

            _left -= Time.FixedDeltaTime;
            // Uses the parent's rotation and not the body's own, so the push follows the housing's
            // axis even if the cap tilts a little. Without a parent the force is taken as a world
            // direction.
            var f = _local && transform.parent is { } p ? Vector3.Transform(_force, p.Rotation) : _force;
            rb.AddForce(f);
        }
    }

    /// <summary>Pushes its body along +z toward a steady speed with at most 250 N, as a character leaning on it would, while it lives.</summary>
    private sealed class Shover : Behaviour
    {
        public float Speed;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The force grows with the missing speed. For 20 kg at rest and a target of 0.8 it
            // would be 800 N, cut to 250, and it drops below that limit once less than 0.25 m/s is
            // missing. The lower bound of zero means that it never brakes a crate that is too
            // fast.
            var f = Math.Clamp(rb.mass * 50f * (Speed - rb.velocity.Z), 0f, 250f);
            rb.AddForce(new Vector3(0, 0, f));
        }
    }

    /// <summary>Holds its handle at an angle about its local x, as a stiff hand would, while it lives.</summary>
    private sealed class Poser : Behaviour
    {
        public float Degrees;

        protected override void FixedUpdate()
        {
            // The rotation is set anew in each step because the lever's drive keeps turning it
            // away. Clearing the velocities stops speed from building up, so on release the lever
            // starts from rest and the angle alone decides which way it goes.
            transform.LocalRotation = EulerMath.FromEuler(Degrees, 0f, 0f);
            var rb = GetComponent<Rigidbody>()!;
            rb.angularVelocity = Vector3.Zero;
            rb.velocity = Vector3.Zero;
        }
    }

    /// <summary>Moves its kinematic body up at a steady speed.</summary>
    private sealed class Riser : Behaviour
    {
        public float Speed;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Each step aims a little above the present position, so the speed does not depend on
            // the step length. The move goes through the body and not the transform, so the
            // physics sees a moving platform and not a jump.
            rb.MovePosition(transform.Position + new Vector3(0, Speed * Time.FixedDeltaTime, 0));
        }
    }
}
