using System.Globalization;
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Physics;
using Ragwork.Input;

namespace Ragwork.Runner;

/// <summary>
/// A script's steering (<c>{"steerTo":[x,z]}</c> or <c>{"steerTo":"Crate"}</c>): every frame the
/// stick points from the player's root toward the target across the ground, turned into the
/// camera's frame as a thumb would push it, until the root is within <see cref="Arrival"/> m of
/// it; then the stick is let go and the steering ends. An object is followed where it goes, and
/// the distance to it is the gap between the ball and its nearest surface: the ball can never
/// reach a solid thing's centre, and standing that close to it is where a hand takes it. Nothing
/// here allocates once the target is found.
/// </summary>
internal sealed class ScriptSteering
{
    /// <summary>How close the root comes before the stick is let go, metres across the ground.</summary>
    public const float Arrival = 0.4f;

    // how far out the push starts to ease, and the least push, which still walks
    private const float EaseDistance = 1.5f;
    private const float MinPush = 0.3f;

    private Vector2 _point;
    private string? _objectName;
    private GameObject? _object;
    private Collider? _collider;

    /// <summary>A target is being steered to.</summary>
    public bool Active { get; private set; }

    public void Start(SteerTarget target)
    {
        _point = target.Point ?? Vector2.Zero;
        _objectName = target.Object;
        _object = null;
        _collider = null;
        Active = true;
        if (_objectName is not null && GameObject.Find(_objectName) is null)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[Sim] no active object named '{_objectName}' to steer to at {Time.FrameTime:0.###} s; step skipped"));
            Active = false;
        }
    }

    /// <summary>The script took the stick itself: the steering ends where it is.</summary>
    public void Stop() => Active = false;

    /// <summary>Sets the stick for this frame, or lets it go once the target is reached (or gone).</summary>
    public void Steer()
    {
        if (!Active)
        {
            return;
        }

        var player = Player.instance;
        if (player is null || player.IsDestroyed || !Target(out var target))
        {
            Release();
            return;
        }

        var root = player.transform.Position;
        var to = new Vector2(target.X - root.X, target.Y - root.Z);
        // a point is reached when the root is over it; an object when the gap between the ball's
        // surface and the object's nearest surface has closed to the arrival distance
        var reach = _collider is { IsDestroyed: false } c ? c.ClosestPoint(root) : new Vector3(target.X, root.Y, target.Y);
        var ball = _collider is { IsDestroyed: false } && player.GetComponent<SphereCollider>() is { } sphere ? sphere.radius : 0f;
        var left = new Vector2(reach.X - root.X, reach.Z - root.Z).Length() - ball - Arrival;
        if (left <= 0f)
        {
            Release();
            return;
        }

        // the thumb eases off over the last stretch, so the body comes to a stop near the target
        // instead of running on into it
        var push = Math.Clamp((left / EaseDistance) + MinPush, MinPush, 1f);

        // the stick's forward is the camera's yaw: world = yaw · (right, forward)
        var rig = player.cameraController ?? CameraController.Instance;
        var yaw = rig is { IsDestroyed: false } ? rig.transform.EulerAngles.Y * (MathF.PI / 180f) : 0f;
        var d = Vector2.Normalize(to);
        var (sin, cos) = MathF.SinCos(yaw);
        var forward = (d.X * sin) + (d.Y * cos);
        var right = (d.X * cos) - (d.Y * sin);
        VirtualInput.SetAxis(ControlNames.Vertical, forward * push);
        VirtualInput.SetAxis(ControlNames.Horizontal, right * push);
    }

    private void Release()
    {
        Active = false;
        VirtualInput.SetAxis(ControlNames.Vertical, 0f);
        VirtualInput.SetAxis(ControlNames.Horizontal, 0f);
    }

    private bool Target(out Vector2 target)
    {
        if (_objectName is null)
        {
            target = _point;
            return true;
        }

        // found once, followed while it lives; a copy or an object brought back keeps its name
        if (_object is null || _object.IsDestroyed || !_object.ActiveInHierarchy)
        {
            _object = GameObject.Find(_objectName);
            _collider = null;
            foreach (var c in _object?.GetComponentsInChildren<Collider>() ?? [])
            {
                if (!c.isTrigger)
                {
                    _collider = c;
                    break;
                }
            }
        }

        if (_object is null)
        {
            target = default;
            return false;
        }

        var p = _object.transform.Position;
        target = new Vector2(p.X, p.Z);
        return true;
    }
}
