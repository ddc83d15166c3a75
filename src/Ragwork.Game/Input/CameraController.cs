using System.Numerics;
using Ragwork.Character;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Input;
using Ragwork.Engine.Rendering;
using Ragwork.Level;

namespace Ragwork.Input;

/// <summary>
/// The level's third-person camera rig. It trails a point <see cref="cameraHeight"/> above its
/// target, turns with look drags and runs a little ahead of a moving player. A wall between it
/// and the player snaps the camera in at once; it eases back out, so the view never jumps away.
/// Its pitch and yaw are where the game thinks the player looks (pitch positive looking down).
/// Children, in order: 0 the camera object, 1 <see cref="rawTransform"/> (keeps only the rig's
/// yaw), 2 <see cref="cameraHelper"/> (where the camera may be). Position, rotation and distance
/// move on physics steps; look input arrives on frames. The wall probes run after the rig has moved
/// on each step and again late in every frame, for the pose that is drawn: a wall pulls the camera
/// in on the frame the view turns toward it.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>Preference key of the look sensitivity (degrees per look-input unit).</summary>
    public const string SensitivityKey = "sens";

    public const float DefaultSensitivity = 0.3f;

    public const float MinPitch = -50f;
    public const float MaxPitch = 90f;

    /// <summary>Radius of the wall-probing sphere casts, metres.</summary>
    public const float CastRadius = 0.2f;

    /// <summary>
    /// How far short of where a probe touched the camera stops, metres, so that it never rests on a
    /// surface, where rounding alone can put it inside.
    /// </summary>
    public const float Skin = 0.01f;

    /// <summary>How far the pivot keeps below anything over the target's head, metres.</summary>
    public const float PivotRoom = 0.05f;

    /// <summary>Seconds of look input between two "Look" actions.</summary>
    public const float LookReportTime = 0.25f;

    public static CameraController? Instance;

    static CameraController() => StaticState.Register(() => Instance = null, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>The followed point: the player's head once the player has started.</summary>
    public Transform? target;

    /// <summary>Lag of the rig's position, seconds; the camera's in-out movement takes four times this.</summary>
    public float smoothTime = 0.1f;

    public Transform? cameraTransform;
    public Camera? camera;

    /// <summary>Where the camera sits off the rig's line of sight (rig frame), scaled by the current distance so it holds as the camera pulls in.</summary>
    public Vector3 offset;

    public AudioListener? audioListener;
    public Vector3 velocity;
    public Vector3 zoomVelocity;

    /// <summary>Base camera distance, metres.</summary>
    public float zoom = 1f;

    /// <summary>Height of the pivot above the target, metres.</summary>
    public float cameraHeight;

    /// <summary>Degrees per unit of look input (a reference pixel of drag).</summary>
    public float sensitivity = 1f;

    /// <summary>Turns the pitch input around: pushing the look up turns the view down (a setting, <see cref="UI.GameSettings.InvertLook"/>).</summary>
    public bool invertPitch;

    public Transform? rawTransform;
    public Transform? cameraHelper;

    /// <summary>The player the target belongs to, if any.</summary>
    public Player? player;

    public bool collisions;

    /// <summary>What counts as a wall.</summary>
    public LayerMask obsticlesLayer = LayerMask.Everything;

    /// <summary>Run ahead of the player by its velocity, so more of the way ahead shows.</summary>
    public bool moveAhead;

    /// <summary>A disabled camera kept at the camera's first place, used only for its near plane.</summary>
    public Camera? fakeCamera;

    /// <summary>Look-input seconds since the last "Look" action.</summary>
    public float rotationProgress;

    /// <summary>The rig's current, smoothed rotation (degrees, not wrapped).</summary>
    public Vector3 eulerAngles;

    private Vector3 _targetRotation;

    /// <summary>The current unobstructed distance; grows while looking down.</summary>
    private float _zoom;

    private Action<float, float>? _onCameraRequested;

    /// <summary>The wished rig rotation: x pitch (positive looks down), y yaw, z roll (kept 0).</summary>
    public Vector3 targetRotation
    {
        get => _targetRotation;
        set => _targetRotation = value;
    }

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        _onCameraRequested ??= OnCameraRequested;
        VirtualInput.CameraRequested -= _onCameraRequested;
        VirtualInput.CameraRequested += _onCameraRequested;
    }

    protected override void OnDisable()
    {
        if (_onCameraRequested is not null)
        {
            VirtualInput.CameraRequested -= _onCameraRequested;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Init()
    {
        Instance = this;
        _zoom = zoom;

        var look = GameObject.FindObjectOfType<TouchLook>();
        if (look is not null)
        {
            look.cameraController = this;
        }

        if (transform.ChildCount < 3)
        {
            Log.Error($"[Camera] {name} needs three children (camera, raw transform, helper); it has {transform.ChildCount}");
        }
        else
        {
            cameraTransform = transform.GetChild(0);
            rawTransform = transform.GetChild(1);
            cameraHelper = transform.GetChild(2);
            camera = cameraTransform.GetComponent<Camera>();
            cameraTransform.LocalPosition = new Vector3(offset.X, offset.Y + cameraHeight, offset.Z - _zoom);
        }

        if (camera is null)
        {
            Log.Error($"[Camera] {name} has no camera on its first child");
        }
        else if (fakeCamera is null)
        {
            var fake = new GameObject("fakeCam");
            fakeCamera = fake.AddComponent<Camera>();
            fakeCamera.enabled = false;
            fakeCamera.nearClipPlane = camera.nearClipPlane;

            // the near plane's size follows the field of view, so the probe must share it
            fakeCamera.fieldOfView = camera.fieldOfView;
            fake.transform.SetParent(transform, false);
            fake.transform.LocalPosition = cameraTransform!.LocalPosition;
        }

        var euler = transform.EulerAngles;
        eulerAngles = new Vector3(SignedPitch(euler.X), euler.Y, euler.Z);
        _targetRotation = eulerAngles;
        UpdateSensitivity();

        if (target is not null)
        {
            transform.Position = target.Position + (cameraHeight * Vector3.UnitY);
            player = target.GetComponentInParent<Player>();
        }
    }

    /// <summary>Takes the stored "sens" (default 0.3; a bad value reads as the default, logged) and the stored pitch inversion.</summary>
    public void UpdateSensitivity()
    {
        sensitivity = UI.GameSettings.Sensitivity;
        invertPitch = UI.GameSettings.InvertLook;
    }

    /// <summary>Turns the wish by a look input: x turns the yaw, y the pitch (positive looks down).</summary>
    public void Rotate(Vector2 input)
    {
        // hidden controls turn nothing (a cut scene holds them)
        if (!float.IsFinite(input.X) || !float.IsFinite(input.Y) || InputManager.controlsBlocked)
        {
            return;
        }

        if (input.LengthSquared() > 0f)
        {
            rotationProgress += Time.DeltaTime;
            if (rotationProgress > LookReportTime)
            {
                rotationProgress = 0f;
                LevelController.OnAction("Look");
            }
        }

        // neither clamped nor wrapped here: the physics step clamps the pitch
        _targetRotation.X += (invertPitch ? -input.Y : input.Y) * sensitivity;
        _targetRotation.Y += input.X * sensitivity;
    }

    /// <summary>Turns the wished yaw toward an angle by at most 60° per second of frame time.</summary>
    public void RotateToward(float input)
    {
        var max = 60f * Time.DeltaTime;
        var delta = MathUtils.WrapSigned(input - _targetRotation.Y, 360f);
        var yaw = MathF.Abs(delta) <= max ? _targetRotation.Y + delta : _targetRotation.Y + (MathF.Sign(delta) * max);
        _targetRotation = new Vector3(_targetRotation.X, yaw, 0f);
    }

    /// <summary>Follows t; with teleport the rig jumps to t itself and takes its rotation at once.</summary>
    public void SetTarget(Transform t, bool teleport)
    {
        target = t;

        // the target is the head bone; the Player sits on the character's root above it
        player = t.GetComponentInParent<Player>();
        var euler = t.EulerAngles;
        _targetRotation = new Vector3(SignedPitch(euler.X), euler.Y, 0f);
        if (teleport)
        {
            transform.Position = t.Position;
            eulerAngles = _targetRotation;
            transform.Rotation = EulerMath.FromEuler(eulerAngles);
        }
    }

    /// <summary>Shows and hears through this camera, or not; the rig keeps following either way.</summary>
    public void SetActive(bool value)
    {
        if (camera is not null)
        {
            camera.enabled = value;
        }

        if (audioListener is not null)
        {
            audioListener.enabled = value;
        }
    }

    protected override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        if (rawTransform is not null)
        {
            rawTransform.Rotation = EulerMath.FromEuler(0f, rawTransform.EulerAngles.Y, 0f);
        }

        // looking down backs the camera away, by 2 m at 60° down
        var wanted = _targetRotation.X > 0f ? zoom + (_targetRotation.X / 30f) : zoom;
        _zoom = Damp.Lerp(_zoom, wanted, 20f * dt);

        if (target is null)
        {
            return;
        }

        var lead = Vector3.Zero;
        if (player is not null && moveAhead)
        {
            var v = player.velocity;
            lead = new Vector3(v.X / 5f, 0f, v.Z / 5f);
        }

        _targetRotation = new Vector3(Math.Clamp(_targetRotation.X, MinPitch, MaxPitch), _targetRotation.Y, 0f);
        var k = Math.Clamp(10f * dt, 0f, 1f);
        eulerAngles += (new Vector3(_targetRotation.X, _targetRotation.Y, 0f) - eulerAngles) * k;
        transform.Rotation = EulerMath.FromEuler(eulerAngles);

        var goal = target.Position + (cameraHeight * Vector3.UnitY) + lead;
        transform.Position = Damp.SmoothDamp(transform.Position, goal, ref velocity, smoothTime, dt);

        // probed after the move: probing before it left every step's new pose unchecked until the next
        CheckCollision();
    }

    protected override void LateUpdate()
    {
        // the physics step has moved the head since the step's probes, and the rig may have turned
        // on a frame without a step (a scripted turn): what is drawn is probed now. Only the pull-in
        // acts here; the ease out keeps the physics step's pace
        if (!Probing)
        {
            return;
        }

        var origin = Pivot;
        cameraHelper!.LocalPosition = Nearest(origin, out var radius) * (new Vector3(0f, 0f, -1f) + offset);
        if (cameraTransform!.LocalPosition.Z < cameraHelper.LocalPosition.Z)
        {
            cameraTransform.LocalPosition = cameraHelper.LocalPosition;
        }

        KeepInSight(origin, radius);
    }

    private bool Probing => collisions && target is not null && fakeCamera is not null && cameraHelper is not null && cameraTransform is not null;

    /// <summary>
    /// The point the probes start from: <see cref="cameraHeight"/> above the target, or as high as
    /// there is room for where something hangs lower (a bar the head has jumped up to), since
    /// probes that start inside a wall find nothing of it and the camera would hang in it.
    /// </summary>
    private Vector3 Pivot
    {
        get
        {
            var t = target!.Position;
            if (cameraHeight > PivotRoom && PhysicsQuery.SphereCast(t, PivotRoom, Vector3.UnitY, out var hit, cameraHeight, obsticlesLayer))
            {
                return t + (MathF.Max(0f, hit.distance - Skin) * Vector3.UnitY);
            }

            return t + (cameraHeight * Vector3.UnitY);
        }
    }

    /// <summary>
    /// Probes from the pivot toward the near plane's corners and centre with spheres; the nearest
    /// wall, measured from the rig, sets where the camera may be.
    /// </summary>
    public void CheckCollision()
    {
        if (!Probing)
        {
            return;
        }

        var origin = Pivot;
        cameraHelper!.LocalPosition = Nearest(origin, out var radius) * (new Vector3(0f, 0f, -1f) + offset);
        TransformCamera();
        KeepInSight(origin, radius);
    }

    /// <summary>
    /// The distance from the rig at which the camera may hang: the nearest place, over the five
    /// probes toward the near plane's corners and centre, where a probe stopped against a wall.
    /// radius is the probes' radius at this pivot.
    /// </summary>
    private float Nearest(Vector3 origin, out float radius)
    {
        Span<Vector3> points = stackalloc Vector3[5];
        var w = (float)Screen.Width;
        var h = (float)Screen.Height;
        var near = fakeCamera!.nearClipPlane;
        points[0] = fakeCamera.ScreenToWorldPoint(new Vector3(0f, 0f, near));
        points[1] = fakeCamera.ScreenToWorldPoint(new Vector3(w, 0f, near));
        points[2] = fakeCamera.ScreenToWorldPoint(new Vector3(w, h, near));
        points[3] = fakeCamera.ScreenToWorldPoint(new Vector3(0f, h, near));
        points[4] = fakeCamera.ScreenToWorldPoint(new Vector3(Screen.Width / 2, Screen.Height / 2, near));

        // how far the probes toward the corners stray from the centre's over their length
        var spread = 0f;
        var centre = points[4] - origin;
        if (centre.LengthSquared() > 1e-12f)
        {
            centre = Vector3.Normalize(centre);
            for (var i = 0; i < 4; i++)
            {
                var d = points[i] - origin;
                if (d.LengthSquared() > 1e-12f)
                {
                    spread = MathF.Max(spread, Vector3.Cross(centre, Vector3.Normalize(d)).Length());
                }
            }
        }

        radius = ProbeRadius(origin, spread * _zoom);
        var nearest = _zoom;
        var rig = transform.Position;
        for (var i = 0; i < 5; i++)
        {
            if (Probe(origin, radius, points[i] - origin, _zoom, out var stop))
            {
                nearest = MathF.Min(nearest, Vector3.Distance(rig, stop));
            }
        }

        return nearest;
    }

    /// <summary>
    /// The probes' radius at the pivot: <see cref="CastRadius"/>, less where a wall lies nearer
    /// than that plus the probes' spread toward the near plane's corners. A sphere that started in
    /// a wall hit it at once whichever way it went, and one that started just clear of a wall
    /// beside the view grazed it a few tenths of a metre out as its line fanned toward a corner:
    /// either way the camera sat in the head however much room lay behind.
    /// </summary>
    private float ProbeRadius(Vector3 origin, float spread)
    {
        var room = PhysicsQuery.NearestDistance(origin, CastRadius + spread + Skin, obsticlesLayer);
        return MathF.Min(CastRadius, room - spread - Skin);
    }

    /// <summary>
    /// Casts a sphere from the pivot (never thinner than <see cref="Skin"/>); on a hit, stop is
    /// where its centre came to rest, a skin short: a camera put there keeps the probe's radius
    /// from the wall, where one put on the touched point itself sat on the wall's face.
    /// </summary>
    private bool Probe(Vector3 origin, float radius, Vector3 direction, float length, out Vector3 stop)
    {
        stop = origin;
        var l = direction.Length();
        if (l < 1e-6f || length <= 0f)
        {
            return false;
        }

        var dir = direction / l;
        if (!PhysicsQuery.SphereCast(origin, MathF.Max(radius, Skin), dir, out var hit, length, obsticlesLayer))
        {
            return false;
        }

        stop = origin + (dir * MathF.Max(0f, hit.distance - Skin));
        return true;
    }

    /// <summary>
    /// The probes aim at where the camera would be at full distance; the camera itself hangs from
    /// the rig, which lags the pivot, leads it by the player's speed and may have turned since. So
    /// the line from the pivot to the camera's real place is probed too, and where it is blocked the
    /// camera comes in along it, kept as far from the wall as the near plane reaches (or the
    /// probes' radius, where that is less).
    /// </summary>
    private void KeepInSight(Vector3 origin, float radius)
    {
        var at = cameraTransform!.Position;
        var reach = NearPlaneReach();
        if (Probe(origin, MathF.Min(radius, reach), at - origin, Vector3.Distance(origin, at), out var stop))
        {
            cameraTransform.Position = stop;
        }
    }

    /// <summary>How far the near plane's corners lie from the eye, metres.</summary>
    private float NearPlaneReach()
    {
        var near = camera?.nearClipPlane ?? fakeCamera!.nearClipPlane;
        var tan = MathF.Tan((camera?.fieldOfView ?? fakeCamera!.fieldOfView) * 0.5f * EulerMath.Deg2Rad);
        var aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        return near * MathF.Sqrt(1f + (tan * tan * (1f + (aspect * aspect))));
    }

    /// <summary>A wall pulls the camera in at once; it backs out slowly.</summary>
    public void TransformCamera()
    {
        if (cameraTransform is null || cameraHelper is null)
        {
            return;
        }

        var wanted = cameraHelper.LocalPosition;
        var current = cameraTransform.LocalPosition;
        cameraTransform.LocalPosition = current.Z < wanted.Z
            ? wanted
            : Damp.SmoothDamp(current, wanted, ref zoomVelocity, 4f * smoothTime, Time.FixedDeltaTime);
    }

    /// <summary>A script's wish for the view: the rig takes it at once rather than spinning there.</summary>
    private void OnCameraRequested(float yaw, float pitch)
    {
        if (!float.IsFinite(yaw) || !float.IsFinite(pitch))
        {
            Log.Warning($"[Camera] camera request ({yaw}, {pitch}) ignored");
            return;
        }

        if (InputManager.controlsBlocked)
        {
            return;
        }

        _targetRotation = new Vector3(Math.Clamp(SignedPitch(pitch), MinPitch, MaxPitch), yaw, 0f);
        eulerAngles = _targetRotation;
        transform.Rotation = EulerMath.FromEuler(eulerAngles);
    }

    // rotations read back in [0, 360); a pitch of 350 is 10° up, not a clamp to straight down
    private static float SignedPitch(float degrees) => MathUtils.WrapSigned(degrees, 360f);
}
