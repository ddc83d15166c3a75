/*
 * Holds the state that the fixed step, the animators and the level share, and changes it on
 * request from outside. Awake finds the sibling components and scales the bodies' masses, which
 * the mean velocity and the jump impulse depend on; Start then joins the player list and hooks up
 * the camera. On each update the camera's angles go into the input, whose wishes the fixed step
 * reads later. Kill, MakeRest and SpawnAt steer the body mainly by setting the animation and its
 * timer, and the fixed step carries it on from there. Moves by code also raise placements and
 * clear the ground history, so that motion and slopes from the old place do not count at the new
 * one.
 */
using System.Collections;
using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Character;

/// <summary>
/// The character's central component, on the movement ball: owns the animation state, the ground
/// and grab state and the timers, runs the character's fixed step in its fixed order, and offers
/// the operations the level uses on the character (kill, rest, release, respawn, spawn, lock).
/// </summary>
public partial class Player : Respawnable
{
    /// <summary>
    /// Number of steps the slope is averaged over. ProcessFall divides by it, so it must stay the
    /// length of groundAngles; a larger value makes slides start later.
    /// </summary>
    private const int GroundAngleRing = 60;

    public CameraController? cameraController;
    public Transform? hatParent;
    public static Player? instance;
    public Transform? pelvis;
    public Transform? head;
    public static readonly List<Player> all = [];

    // the players belong to their loop's scene: none outlives it
    static Player() => StaticState.Register(
        () =>
        {
            all.Clear();
            instance = null;
        },
        ResetWhen.LoopCreatedOrDisposed);

    public Vector3 targetDirection;
    public Vector3 targetLiftDirection;
    /// <summary>
    /// A request, not a state: ChooseAnimation raises it and JumpAnimation lowers it once the
    /// impulse is worked out.
    /// </summary>
    public bool jump;
    public float jumpMultipier = 1f;
    public Ragdoll? ragdoll;
    public InputManager? input;
    public GroundController? groundController;
    public GrabController? grabController;
    public PlayerAnimator? playerAnimator;
    public PlayerAnimation animation = PlayerAnimation.idle;
    public bool grounded;
    public float groundAngle;
    public bool hasGrabbed;
    public bool isClimbing;
    public Player? grabbedByHuman;
    /// <summary>
    /// Seconds of rest left; it runs down only while the animation is rest.
    /// </summary>
    public float restTime;
    public float maxRestTime = 1f;
    public Vector3 grabStartPosition;
    public Rigidbody[] rigidbodies = [];
    /// <summary>
    /// Velocities at the last limiting pass, index for index with rigidbodies.
    /// </summary>
    public Vector3[] velocities = [];
    public float weight;
    public float massMultipier = 2f;
    public float mass;
    public float lastFrameImpulse;
    /// <summary>
    /// Hardest blow since the last fixed step, which moves it to lastFrameImpulse and starts again
    /// from zero.
    /// </summary>
    public float thisFrameImpulse;
    public float fallTime;
    public float groundBlock;
    public float jumpBlock;
    public float slideTime;
    public float[] groundAngles = new float[GroundAngleRing];
    public int groundAnglesIdx;
    public float groundAnglesSum;
    public float lastGroundAngle;
    public bool ignoreLimit;
    public bool fallSpeedInited;
    public bool fallSpeedLimited;
    public bool overridenDrag;
    public bool isDead;

    /// <summary>Counts the times the character was put somewhere by code (spawns, moves), for whoever measures its motion.</summary>
    public int placements;

    /// <summary>Where the player goes back to when no level runs it: where it was created.</summary>
    private Vector3 _fallbackSpawn;
    /// <summary>
    /// Makes a second Start do nothing, so the player is not listed twice.
    /// </summary>
    private bool _started;
    private Routine? _respawnLater;

    protected override bool IsPlayer => true;

    /// <summary>The mass-weighted mean velocity of all the character's bodies.</summary>
    public Vector3 velocity => mass > 0f ? globalVelocity / mass : Vector3.Zero;

    /// <summary>The total momentum of the character's bodies.</summary>
    public Vector3 globalVelocity
    {
        // Heavy bodies count for more: 10 kg at 3 m/s and 30 kg at 1 m/s sum to 60, a mean
        // velocity of 1.5 and not 2. It is worked out anew on every read.
        get
        {
            var sum = Vector3.Zero;
            for (var i = 0; i < rigidbodies.Length; i++)
            {
                sum += rigidbodies[i].mass * rigidbodies[i].velocity;
            }

            return sum;
        }
    }

    protected override void Awake()
    {
        instance = this;
        grabController = GetComponent<GrabController>();
        groundController = GetComponent<GroundController>();
        playerAnimator = GetComponent<PlayerAnimator>();
        input = GetComponent<InputManager>();
        ragdoll = GetComponentInChildren<Ragdoll>();
        _fallbackSpawn = transform.Position;
        InitBodies();
    }

    private void InitBodies()
    {
        rigidbodies = GetComponentsInChildren<Rigidbody>(true);
        velocities = new Vector3[rigidbodies.Length];
        mass = 0f;
        foreach (var rb in rigidbodies)
        {
            rb.maxAngularVelocity = 10f;
            // Multiplies in place, so a second run over the same bodies would scale them again. At
            // the default of 2, bodies of 35 kg in total become 70 kg, with a weight of 686.7 N.
            rb.mass *= massMultipier;
            mass += rb.mass;
        }

        weight = mass * 9.81f;
    }

    protected override void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        all.Add(this);
        cameraController ??= GameObject.FindObjectOfType<CameraController>();
        // In the title scene the camera keeps whatever target it has.
        if (!InTitleScene && cameraController is not null && head is not null)
        {
            cameraController.SetTarget(head, true);
        }

        playerAnimator?.Init();
        if (cameraController?.rawTransform is { } raw && pelvis is not null)
        {
            var e = pelvis.EulerAngles;
            // Takes over the camera's heading alone; the pelvis keeps its own tilt.
            pelvis.EulerAngles = new Vector3(e.X, raw.EulerAngles.Y, e.Z);
        }
    }

    protected override void OnPlayerDisable() => all.Remove(this);

    protected override void OnDestroy()
    {
        all.Remove(this);
        // A newer player may have taken the slot in its Awake, and it must keep it when the older
        // one is destroyed.
        if (instance == this)
        {
            instance = null;
        }
    }

    private bool InTitleScene => gameObject.Scene is { BuildIndex: 0 };

    public override void OnUpdate() => PreUpdate();

    private void PreUpdate()
    {
        if (cameraController is null || input is null)
        {
            return;
        }

        var rig = cameraController.transform.EulerAngles;
        // A title camera without a target gives no useful heading, so a fixed one is used.
        var yaw = InTitleScene && cameraController.target is null ? 180f : rig.Y;
        var pitch = rig.X;
        // The angles are stored before ReadInput, so that the input is read against this update's
        // camera.
        input.cameraPitchAngle = pitch;
        input.cameraYawAngle = yaw;
        input.ReadInput(out var walkForward, out var walkRight, out var leftExtend, out var rightExtend, out var jumpIntent, out var playDead);
        input.HandleInput(walkForward, walkRight, pitch, yaw, leftExtend, rightExtend, jumpIntent, playDead, false);
    }

    /// <summary>
    /// Keeps the largest blow and drops its direction: 12, 20 and 8 within one step count as 20,
    /// not 40.
    /// </summary>
    public void ReceiveImpulse(Vector3 impulse) => thisFrameImpulse = MathF.Max(thisFrameImpulse, impulse.Length());

    public void Kill(Vector3 force)
    {
        if (ragdoll is null)
        {
            return;
        }

        // Further kills while dead add their kick but neither restart the respawn nor report
        // again. The 5 s of rest outlast the 3 s wait in RespawnLater, so the body does not get up
        // in between.
        if (!isDead)
        {
            isDead = true;
            _respawnLater = StartRoutine(RespawnLater());
            restTime = 5f;
            animation = PlayerAnimation.rest;
            LevelTelemetry.Raise("kill", LevelController.Instance?.currentStep ?? -1);
        }

        ragdoll.KickBody(force);
        // The ground takes the opposite push; dividing by the step length turns the impulse into
        // the force that delivers it within one step.
        groundController?.DistributeForce(-force / Time.FixedDeltaTime, transform.Position);
    }

    private IEnumerator RespawnLater()
    {
        yield return Wait.Seconds(3f);
        // Forgotten before Respawn, which calls CancelPendingRespawn and would otherwise stop the
        // very routine that is running.
        _respawnLater = null;
        Respawn();
    }

    /// <summary>
    /// Ends a death that still waits for its respawn: whatever respawns the player first (the
    /// respawn button, a fall, a respawn trigger) takes the place of the one the kill scheduled.
    /// </summary>
    public void CancelPendingRespawn()
    {
        StopRoutine(_respawnLater);
        _respawnLater = null;
        isDead = false;
    }

    /// <summary>The full player respawn: let go, go back to the level's spawn point.</summary>
    public override void Respawn()
    {
        CancelPendingRespawn();
        // Let go before the move, so the hands do not hold on to things at the old place.
        Release(0.5f);
        if (LevelController.Instance is { } level)
        {
            level.Respawn();
        }
        else
        {
            SpawnAt(_fallbackSpawn);
        }

        isDead = false;
    }

    public override void Respawn(Transform spawnPoint) => SpawnAt(spawnPoint.Position);

    public void SpawnAt(Vector3 pos)
    {
        animation = PlayerAnimation.spawn;
        // Tells ImpactReporter to start measuring afresh; otherwise the sudden stop would be
        // reported as a blow.
        placements++;
        var v = InversedHorizontalVelocity();

        // a body still falling is placed higher by what it will fall meanwhile; one still rising
        // (getting up at the moment of a respawn) must not be pushed into the floor
        v.Y = MathF.Min(v.Y, 0f);
        // Falling at 5 m/s under a gravity of 9.81, the character is placed 10 + 0.39 m above pos;
        // when rising, the 0.39 m alone remains.
        transform.Position = pos - (2f * v) - (0.04f * PhysicsQuery.Gravity);
        AddRandomTorque(1f);
        Reset();
    }

    public void Reset()
    {
        groundController?.Reset();
        grabController?.Reset();
        // The ring index may stay where it is, since all entries are now equal.
        Array.Clear(groundAngles);
        groundAnglesSum = 0f;
    }

    public Vector3 InversedHorizontalVelocity()
    {
        // Read once before the loop: velocity is computed from the bodies, so reading it again
        // inside would give a mean that shifts with each body changed.
        var u = velocity;
        foreach (var rb in rigidbodies)
        {
            var v = rb.velocity;
            // Takes away the shared horizontal motion and leaves the limbs' own: equal masses at X
            // speeds 4 and 6 end at -1 and 1. The vertical mean is returned, not removed.
            rb.velocity = new Vector3(v.X - u.X, v.Y, v.Z - u.Z);
        }

        return new Vector3(0f, u.Y, 0f);
    }

    public Vector3 LimitVelocity(float maxVelocity, bool killHorizontal)
    {
        var u = velocity;
        var t = killHorizontal ? new Vector3(0f, u.Y, 0f) : u;
        t = t.ClampLength(maxVelocity);
        foreach (var rb in rigidbodies)
        {
            // The same shift for all bodies changes the mean and keeps the pose's inner motion.
            // For a mean of (3, -8, 4), a maximum of 5 and killHorizontal, the target is (0, -5,
            // 0) and each body gets (-3, 3, -4). The mean from before is returned.
            rb.velocity += t - u;
        }

        return u;
    }

    public void AddRandomTorque(float multiplier)
    {
        // Drawn once for all bodies, so they are turned about one common axis.
        var r = Rand.OnUnitSphere;
        foreach (var rb in rigidbodies)
        {
            SafeForces.SafeAddTorque(rb, r * 100f * multiplier, ForceMode.VelocityChange);
        }
    }

    public void SetDrag(float drag, bool external)
    {
        // Once drag is set from outside, the fixed step's own call, made every step, must not
        // overwrite it.
        if (!external && overridenDrag)
        {
            return;
        }

        overridenDrag = external;
        foreach (var rb in rigidbodies)
        {
            rb.drag = drag;
        }
    }

    /// <summary>Moves the character, and what it holds, to pos; its mean velocity stops.</summary>
    public void SetPosition(Vector3 pos)
    {
        placements++;
        InversedHorizontalVelocity();
        var held = grabController?.grabbedObjects ?? [];
        var local = new Vector3[held.Count];
        for (var i = 0; i < held.Count; i++)
        {
            // Taken in the character's frame before the move, so held objects can be put back at
            // the same place relative to it; their rotation is left alone.
            local[i] = transform.InverseTransformPoint(held[i].transform.Position);
        }

        transform.Position = pos;
        for (var i = 0; i < held.Count; i++)
        {
            held[i].transform.Position = transform.TransformPoint(local[i]);
        }

        // Clears the ground alone and not the grab controller, as Reset would, because the
        // character keeps its hold through the move.
        groundController?.Reset();
        Array.Clear(groundAngles);
        groundAnglesSum = 0f;
        // A maximum of 0 removes the vertical mean too, which InversedHorizontalVelocity left in
        // place.
        LimitVelocity(0f, true);
    }

    public void Release(float blockTime)
    {
        ragdoll?.partLeftHand.sensor?.ReleaseGrab(blockTime);
        ragdoll?.partRightHand.sensor?.ReleaseGrab(blockTime);
        input?.ReleaseHands();
    }

    public void Release(GameObject item, float blockTime)
    {
        // Each hand is tested by itself, so one holding something else keeps its grip.
        if (ragdoll?.partLeftHand.sensor is { } l && l.IsGrabbed(item))
        {
            l.ReleaseGrab(blockTime);
        }

        if (ragdoll?.partRightHand.sensor is { } r && r.IsGrabbed(item))
        {
            r.ReleaseGrab(blockTime);
        }
    }

    public bool IsGrabbed(GameObject item) =>
        (ragdoll?.partLeftHand.sensor?.IsGrabbed(item) ?? false) || (ragdoll?.partRightHand.sensor?.IsGrabbed(item) ?? false);

    public bool isGrab(GameObject item) => IsGrabbed(item);

    public void Lock(bool value)
    {
        if (rigidbody is { } rb)
        {
            // Holds the movement ball alone; the other bodies stay under physics.
            rb.isKinematic = value;
        }
    }

    public void MakeRest(float time)
    {
        // A time of -1 asks for the default rest; 0 ends the rest at the next countdown.
        restTime = time == -1f ? maxRestTime : time;
        animation = PlayerAnimation.rest;
    }
}
