/*
 * Runs the camera rig inside a live game loop and checks where the camera ends up: its distance,
 * its clamped angles, its reaction to walls and its response to look input. A test builds a rig,
 * usually through Follow, places colliders, then advances time with Steps or Seconds, or calls
 * Loop.RunFrame itself when the frame length matters. Wishes reach the rig through targetRotation,
 * Rotate or VirtualInput, and results are read from the rig's transforms. Preferences, input and
 * the loop's scene are shared static state, so each test relies on the fixture's setup and Dispose
 * around it.
 */
using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.Storage;
using Ragwork.Input;

namespace Ragwork.Game.Tests.Input;

public sealed class CameraControllerTests : CameraFixture
{
    private const float Skin = CameraController.Skin;

    /// <summary>
    /// Starts the rig on the pivot, 0.6 above the head, with no yaw or pitch, so it has no way to
    /// travel first. The Plain settings drop the offset and the move-ahead, which leaves the camera
    /// straight behind at its distance.
    /// </summary>
    private CameraController Follow(CameraRigSettings? settings = null) =>
        CameraRig.Create(Head.Position + new Vector3(0f, 0.6f, 0f), 0f, 0f, Head, settings ?? Plain);

    /// <summary>
    /// The expected values fit 4 + pitch / 30 for a downward pitch.
    /// </summary>
    [Theory]
    [InlineData(60f, 6f)]
    [InlineData(30f, 5f)]
    [InlineData(0f, 4f)]
    [InlineData(-30f, 4f)] // looking up keeps the base distance
    public void Looking_down_backs_the_camera_away(float pitch, float distance)
    {
        var rig = Follow();
        rig.targetRotation = new Vector3(pitch, 0f, 0f);
        // Long enough for the eased rotation and distance to settle before they are measured.
        Seconds(4);

        Assert.Equal(distance, Distance(rig), 2);
        Assert.Equal(pitch, Pitch(rig.transform), 1);
    }

    /// <summary>
    /// Pitch is held between -50 and 90, yaw passes through, and a roll of 3 is reset to 0. The
    /// setter accepts the raw wish; the clamp comes with the step.
    /// </summary>
    [Theory]
    [InlineData(-120f, -50f)]
    [InlineData(200f, 90f)]
    [InlineData(45f, 45f)]
    public void A_pitch_wish_is_clamped_on_the_next_step(float wish, float kept)
    {
        var rig = Follow();
        rig.targetRotation = new Vector3(wish, 10f, 3f);
        Steps();

        Assert.Equal(new Vector3(kept, 10f, 0f), rig.targetRotation);
    }

    [Fact]
    public void Upward_drags_cannot_lift_the_view_past_fifty_degrees_above_level()
    {
        var rig = Follow();
        for (var i = 0; i < 100; i++)
        {
            // Each drag asks for 100 · 0.3 = 30 degrees more upward, so without the clamp the wish
            // would run to -3000.
            rig.Rotate(new Vector2(0f, -100f));
            Steps();
        }

        Seconds(2);
        Assert.Equal(-50f, Pitch(rig.transform), 1);
    }

    [Fact]
    public void Without_collisions_the_camera_keeps_its_place()
    {
        var rig = Follow(Plain with { Collisions = false });
        var start = rig.cameraTransform!.LocalPosition;
        // With collisions on, the wall would pull the camera in and the pitch of 60 would back it
        // away to 6; here neither may move it.
        Wall(-1f);
        rig.targetRotation = new Vector3(60f, 0f, 0f);
        Seconds(2);

        Assert.Equal(start, rig.cameraTransform.LocalPosition);
    }

    [Fact]
    public void A_wall_pulls_the_camera_in_at_once_and_it_backs_out_slowly()
    {
        var rig = Follow();
        Seconds(2);
        Assert.Equal(4f, Distance(rig), 2);

        var wall = Wall(-2f); // two metres behind the pivot
        // A single step has to be enough: easing inward would show the inside of the wall for a
        // few frames.
        Steps();
        // the camera stops where the probing sphere did, its radius short of the wall
        var pulled = Distance(rig);
        Assert.InRange(pulled, 1.75f, 1.85f);

        // Frees the full 4 metres at once, so the small gain in the next step comes from easing
        // alone.
        wall.enabled = false;
        Steps();
        Assert.InRange(Distance(rig), pulled, pulled + 0.1f);

        Seconds(3);
        Assert.Equal(4f, Distance(rig), 1);
    }

    [Fact]
    public void The_wall_distance_is_measured_from_the_rig_not_from_the_pivot()
    {
        Head.Position = new Vector3(0f, 1.1f, 0.5f);
        var rig = Follow();
        Wall(-3f);
        Seconds(2);
        // The rig has settled at z 0.5, so the wall is 3.5 away and the probe's radius takes off
        // about 0.2.
        Assert.InRange(Distance(rig), 3.25f, 3.4f);

        // the head jumps 1.5 m toward the wall; the rig lags behind it for this step
        Head.Position = new Vector3(0f, 1.1f, -1f);
        Steps();

        // from the pivot the wall is about 2 m away, from the rig still about 3.5 m
        Assert.InRange(Distance(rig), 3.2f, 3.5f);
    }

    [Theory]
    [InlineData(0.1f)] // a probe of full radius would start inside it
    [InlineData(0.22f)] // one would start just clear and graze it as it fans out toward a corner
    [InlineData(0.3f)]
    public void A_pivot_beside_a_wall_running_along_the_view_leaves_the_camera_its_room(float gap)
    {
        var go = new GameObject("Side");
        // Half the box width plus the gap puts the near face at x = gap. The box is 20 long, so it
        // runs past the camera's place at z -4.
        go.transform.Position = new Vector3(gap + 0.5f, 2f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 8f, 20f);
        var rig = Follow();
        Seconds(2);

        // only a wall closer than the near plane's half width (0.1 m) takes any of it back
        Assert.InRange(Distance(rig), gap < 0.15f ? 3.3f : 3.95f, 4.01f);
    }

    [Fact]
    public void A_head_up_against_a_bar_looks_out_from_under_it()
    {
        // a bar across the view just where the pivot would be, as when a jump bumps the head on it
        var go = new GameObject("Bar");
        // The bar's axis is 0.02 above the pivot and its radius is 0.05, so the pivot itself lies
        // inside the collider.
        go.transform.Position = Head.Position + new Vector3(0f, 0.62f, 0f);
        var bar = go.AddComponent<CapsuleCollider>();
        bar.direction = 0;
        bar.radius = 0.05f;
        bar.height = 4f;
        var rig = Follow();
        Seconds(2);

        var camera = rig.cameraTransform!.Position;
        // Being clear of the bar is not enough on its own, so the distance check that follows
        // rules out a camera collapsed onto the pivot.
        Assert.True(PhysicsQuery.NearestDistance(camera) > Skin, $"camera at {camera}");
        Assert.InRange(Distance(rig), 3.5f, 4.01f);
    }

    [Fact]
    public void A_turn_on_a_frame_without_a_physics_step_is_pulled_in_on_that_frame()
    {
        var rig = Follow();
        // Facing backward puts the camera at z +4, away from the wall, so it keeps its full
        // distance until the view turns.
        VirtualInput.RequestCamera(180f, 0f);
        Wall(-2f); // ahead of the view, for now
        Seconds(2);
        Assert.Equal(4f, Distance(rig), 2);

        // the view turns round: the wall is two metres behind the pivot before the next step comes
        var steps = Time.FixedStepCount;
        VirtualInput.RequestCamera(0f, 0f);
        // A frame of 0.005 s is shorter than the 0.02 s physics step. The unchanged step count
        // below proves that the pull-in came from the per-frame work; a camera moved only in
        // physics steps would be drawn behind the wall here.
        Loop.RunFrame(0.005f);

        Assert.Equal(steps, Time.FixedStepCount);
        Assert.InRange(Distance(rig), 1.7f, 1.85f);
        Assert.True(rig.cameraTransform!.Position.Z > -2f, $"camera at {rig.cameraTransform.Position}");
    }

    [Fact]
    public void A_rig_lagging_beside_a_corner_keeps_the_camera_out_of_it_and_in_sight_of_the_pivot()
    {
        var rig = Follow();
        Seconds(2);

        // the head darts 1.5 m sideways past a block; straight back from the pivot is clear, but
        // the rig, still where the head was, would hang the camera inside the block
        Head.Position += new Vector3(1.5f, 0f, 0f);
        var go = new GameObject("Block");
        go.transform.Position = new Vector3(-1f, 2f, -3.5f);
        go.AddComponent<BoxCollider>().size = new Vector3(4f, 8f, 5f); // x to 1, z from −1 to −6
        Steps();

        var camera = rig.cameraTransform!.Position;
        var pivot = Head.Position + new Vector3(0f, 0.6f, 0f);
        // Both conditions are needed: a camera beyond the block would be clear of it yet hidden
        // from the pivot, which the raycast catches.
        Assert.True(PhysicsQuery.NearestDistance(camera) > 0.1f, $"camera at {camera}");
        Assert.False(PhysicsQuery.Raycast(pivot, camera - pivot, Vector3.Distance(pivot, camera)), $"camera at {camera} is out of sight of {pivot}");
    }

    /// <summary>
    /// Frames of 60 and 144 a second are shorter than a physics step, so some are drawn without
    /// one; at 30 a frame is longer than a step.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Spinning_the_view_by_a_wall_keeps_every_frame_drawn_out_of_it_and_in_sight_whatever_the_frame_rate(float fps)
    {
        var rig = Follow(new CameraRigSettings());
        Wall(-1.5f);
        var go = new GameObject("Post");
        go.transform.Position = new Vector3(1.2f, 2f, 0.8f);
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 8f, 0.3f);
        Seconds(1);

        var pivot = Head.Position + new Vector3(0f, 0.6f, 0f);
        var frames = (int)(2f * fps);
        // The pitch drag changes sign every quarter second or so, for example every 15 frames at
        // 60 a second. Checks run after each frame because a single bad one would be visible.
        for (var i = 0; i < frames; i++)
        {
            // about 900° a second round, the pitch rocking
            VirtualInput.AddLookDrag(new Vector2(3000f / fps, (i / (int)(fps / 4f) % 2 == 0 ? 400f : -400f) / fps));
            Loop.RunFrame(1f / fps);

            var camera = rig.cameraTransform!.Position;
            Assert.True(PhysicsQuery.NearestDistance(camera) > Skin * 0.5f, $"frame {i}: camera at {camera} is in a wall");
            Assert.False(PhysicsQuery.Raycast(pivot, camera - pivot, out var hit, Vector3.Distance(pivot, camera)), $"frame {i}: {hit.collider?.name} between the pivot and the camera at {camera}");
        }
    }

    [Fact]
    public void The_character_own_layer_is_never_a_wall()
    {
        // At -2 this wall would hold the camera near -1.8 if its layer were probed; the full -4
        // below shows that it is skipped.
        Wall(-2f, GameLayers.Player);
        var rig = Follow(new CameraRigSettings());
        Seconds(2);

        Assert.Equal(new Vector3(0f, 0.2f, -4f), rig.cameraTransform!.LocalPosition, new Tolerance(1e-3f));
    }

    [Fact]
    public void Without_a_target_the_rig_stays_still_and_drags_still_turn_the_wish()
    {
        var rig = CameraRig.Create(new Vector3(3f, 2f, 1f), 30f, 10f);
        var position = rig.transform.Position;
        var rotation = rig.transform.Rotation;
        var cameraAt = rig.cameraTransform!.LocalPosition;

        // Horizontal drag turns yaw and vertical drag turns pitch, at 0.3 degrees a unit: 30 + 30
        // = 60 and 10 + 15 = 25. Only the wish changes, as no target drives the rig.
        rig.Rotate(new Vector2(100f, 50f));
        Seconds(1);

        Assert.Equal(position, rig.transform.Position);
        Assert.Equal(rotation, rig.transform.Rotation);
        Assert.Equal(cameraAt, rig.cameraTransform.LocalPosition);
        Assert.Equal(25f, rig.targetRotation.X, 3);
        Assert.Equal(60f, rig.targetRotation.Y, 3);
    }

    [Fact]
    public void Teleporting_puts_the_rig_on_the_target_then_it_rises_to_the_pivot()
    {
        var rig = CameraRig.Create(new Vector3(5f, 5f, 5f), 0f, 0f, null, Plain);
        Head.Position = new Vector3(-2f, 1.1f, 3f);
        // A pitch of 350 has to be read as -10; taken as it stands, the clamp would push it to 90
        // and the camera would look straight down.
        Head.Rotation = EulerMath.FromEuler(350f, 90f, 0f); // the head tilted 10° up
        rig.SetTarget(Head, true);

        // The jump lands on the head itself, and the 0.6 up to the pivot is covered by the
        // following steps.
        Assert.Equal(Head.Position, rig.transform.Position);
        Assert.Equal(new Vector3(-10f, 90f, 0f), rig.targetRotation, new Tolerance(1e-3f));
        Assert.Equal(90f, rig.transform.EulerAngles.Y, 2);

        Seconds(2);
        Assert.Equal(Head.Position + new Vector3(0f, 0.6f, 0f), rig.transform.Position, new Tolerance(1e-3f));
        Assert.Equal(-10f, Pitch(rig.transform), 1);
    }

    [Fact]
    public void A_scripted_camera_request_turns_the_rig_at_once()
    {
        var rig = Follow();
        Seconds(1);
        // Takes yaw first and pitch second, while targetRotation holds pitch in X and yaw in Y. No
        // frame runs before the checks, so the turn happens inside the call.
        VirtualInput.RequestCamera(90f, 10f);

        Assert.Equal(new Vector3(10f, 90f, 0f), rig.targetRotation);
        Assert.Equal(90f, rig.transform.EulerAngles.Y, 2);
        Assert.Equal(10f, Pitch(rig.transform), 2);

        Seconds(1);
        Assert.Equal(90f, rig.transform.EulerAngles.Y, 2);

        // the raw transform keeps the yaw and drops the pitch
        Assert.Equal(new Vector3(0f, 90f, 0f), rig.rawTransform!.EulerAngles, new Tolerance(1e-2f));
    }

    [Theory]
    [InlineData(null, 0.3f)]
    [InlineData(0.5f, 0.5f)]
    public void The_look_sensitivity_is_the_stored_setting(float? stored, float expected)
    {
        if (stored is { } s)
        {
            // Has to be stored before the rig is created, since the value is checked right after
            // Create with no frame in between.
            Preferences.Secure.SetFloat("sens", s);
        }

        var rig = CameraRig.Create(Vector3.Zero, 0f, 0f);
        Assert.Equal(expected, rig.sensitivity);

        rig.Rotate(new Vector2(10f, 0f));
        Assert.Equal(10f * expected, rig.targetRotation.Y, 4);
    }

    [Fact]
    public void Look_is_reported_once_per_quarter_second_of_dragging_however_many_drags_come()
    {
        var rig = CameraRig.Create(Vector3.Zero, 0f, 0f);
        for (var i = 0; i < 60; i++)
        {
            // three pointer events a frame: one turn, and one frame of look time
            for (var e = 0; e < 3; e++)
            {
                VirtualInput.AddLookDrag(new Vector2(10f, 5f));
            }

            Steps();
        }

        // 1.2 / 0.25 allows four full quarters. Counting time per drag event would make it 3.6 s
        // and 14 reports.
        Assert.Equal(4, Actions.Count(a => a == "Look")); // 1.2 s of dragging at 0.02 s a frame
        Assert.Equal(60 * 30 * 0.3f, rig.targetRotation.Y, 1);
        // The wish reaches 270 here, past the limit of 90, because without a target the clamp does
        // not run; yaw likewise reaches 540 unwrapped.
        Assert.Equal(60 * 15 * 0.3f, rig.targetRotation.X, 1); // a pointer moving down looks down
    }

    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 0f)]
    public void A_look_area_set_inactive_turns_only_the_yaw(bool active, float pitch)
    {
        var rig = CameraRig.Create(Vector3.Zero, 0f, 0f);
        var look = GameObject.FindObjectOfType<TouchLook>()!;
        Assert.Same(rig, look.cameraController);
        look.SetActive(active);

        // At 0.3 a unit this drag asks for 6 degrees of yaw and 3 of pitch; an inactive area drops
        // the pitch part.
        VirtualInput.AddLookDrag(new Vector2(20f, 10f));
        Steps();

        Assert.Equal(new Vector3(pitch, 6f, 0f), rig.targetRotation, new Tolerance(1e-4f));
    }

    [Fact]
    public void The_rig_views_and_listens_through_its_first_child_until_switched_off()
    {
        var rig = CameraRig.Create(Vector3.Zero, 0f, 0f);
        Assert.Same(rig.transform.GetChild(0).gameObject, rig.camera!.gameObject);
        Assert.Same(rig.camera, Camera.main);
        Assert.Same(rig.camera.gameObject, rig.audioListener!.gameObject);
        Assert.Equal(0.1f, rig.camera.nearClipPlane);
        Assert.False(rig.fakeCamera!.enabled);

        rig.SetActive(false);
        Assert.False(rig.camera.enabled || rig.audioListener.enabled);
        // The main camera lookup has to skip a disabled camera, so switching the rig off leaves
        // none.
        Assert.Null(Camera.main);

        rig.SetActive(true);
        Assert.Same(rig.camera, Camera.main);
    }

    [Fact]
    public void A_pinned_object_waits_for_the_rig_and_then_keeps_its_offset()
    {
        var pin = new GameObject("Snow").AddComponent<PinToCamera>();
        pin.offset = new Vector3(0f, 3f, 0f);
        // The pin runs before any rig exists and must cope with having no target. It later finds
        // the rig by itself, as the test never assigns one.
        Steps(3);
        Assert.Null(pin.target);

        var rig = Follow();
        Seconds(1);
        Head.Position += new Vector3(2f, 0f, 0f);
        Seconds(1);

        Assert.Same(rig.transform, pin.target);
        Assert.Equal(rig.transform.Position + pin.offset, pin.transform.Position);
    }

    [Fact]
    public void Following_and_looking_allocate_nothing_per_step()
    {
        var rig = Follow(new CameraRigSettings());
        Wall(-2.5f);
        Seconds(1);
        Actions.Capacity = 100; // the recorder's own growth is not the camera's

        // once through every path first (the first "Look" included), so first-time work is not counted
        var before = 0L;
        for (var pass = 0; pass < 2; pass++)
        {
            // Overwritten on the second pass, so only that pass counts and the first serves as
            // warm-up.
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                VirtualInput.AddLookDrag(new Vector2(3f, 1f));
                Head.Position += new Vector3(0f, 0f, 0.01f);
                Steps();
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the reporting path really ran, so the zero above does not come from idle
        // frames.
        Assert.Contains("Look", Actions);
    }

    /// <summary>
    /// Compares whole vectors by distance, which allows for float drift without rounding each
    /// component.
    /// </summary>
    private sealed class Tolerance(float epsilon) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= epsilon;

        /// <summary>
        /// Vectors within the tolerance count as equal yet differ in their bits, so only a constant
        /// hash keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
