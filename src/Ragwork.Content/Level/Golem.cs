using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Animation;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Level;

/// <summary>How the golem shows what it is doing: the glow of its eyes and chest.</summary>
public enum GolemMood
{
    Calm,
    Alert,
    Searching,
    Dead,
}

/// <summary>
/// The golem's legs and temper: walks its kinematic body within its yard (every move a kinematic
/// move, so what stands on it or is shoved by it gets the body's speed), turns to face where it goes,
/// and lights its eyes by mood. The animator's state behaviours call it.
/// </summary>
public sealed class Golem : Behaviour
{
    /// <summary>Corners of the yard (world, m); the golem's centre stays <see cref="margin"/> inside them.</summary>
    public Vector3 yardMin;
    public Vector3 yardMax;

    public float margin = 1.0f;

    /// <summary>The patrol loop (world; heights are ignored).</summary>
    public Vector3[] patrol = [];

    public int patrolIndex;

    public float walkSpeed = 1.1f;
    public float chaseSpeed = 2.2f;

    /// <summary>Speed of the lunge into a swipe (m/s).</summary>
    public float lungeSpeed = 2.6f;

    /// <summary>Turning speed (degrees/s).</summary>
    public float turnSpeed = 160f;

    /// <summary>How near the player it walks (m, centre to centre, level).</summary>
    public float standOff = 1.1f;

    /// <summary>How near it steps in to swing (m).</summary>
    public float swingReach = 0.9f;

    /// <summary>Where it last saw the player (world); it searches there.</summary>
    public Vector3 lastSeen;

    /// <summary>The material of the eyes and the chest rune; its glow shows the mood.</summary>
    public Material? moodMaterial;

    public GolemMood mood;

    /// <summary>Height of the yard's floor: the golem's feet stay on it (m).</summary>
    public float floor;

    private Rigidbody? _body;
    private BossScript? _boss;

    private Rigidbody? body => _body ??= GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if ((_boss ??= GetComponent<BossScript>()) is { hasLos: true } && Player.instance is { IsDestroyed: false } player)
        {
            lastSeen = player.transform.Position;
        }
    }

    /// <summary>The glow of each mood (linear light).</summary>
    public static Color Glow(GolemMood mood) => mood switch
    {
        GolemMood.Calm => new Color(0.15f, 0.95f, 0.6f),
        GolemMood.Alert => new Color(2.2f, 0.07f, 0.03f),
        GolemMood.Searching => new Color(1.5f, 0.75f, 0.04f),
        _ => new Color(0.02f, 0.02f, 0.02f),
    };

    public void SetMood(GolemMood value)
    {
        mood = value;
        if (moodMaterial is { } m)
        {
            var glow = Glow(value);
            m.SetColor(Material.EmissionColorProperty, glow);
            // a dark glass under the glow: daylight does not wash the colour out
            m.color = (new Color(0.05f, 0.05f, 0.06f) + (glow * 0.1f)) with { a = 1f };
        }
    }

    /// <summary>Where the player is (world); false without a player.</summary>
    public bool PlayerTarget(out Vector3 target)
    {
        target = transform.Position;
        if (Player.instance is not { IsDestroyed: false } player)
        {
            return false;
        }

        target = player.transform.Position;
        return true;
    }

    /// <summary>
    /// Walks toward a point (heights ignored) at a speed (m/s) until within stop (m) of it, never
    /// leaving the yard; the level distance left to the point.
    /// </summary>
    public float WalkTo(Vector3 goal, float speed, float stop, float dt)
    {
        var rb = body;
        var from = transform.Position;
        var left = Flat(goal - from).Length();
        var inside = Clamp(goal);
        var flat = Flat(inside - from);
        var distance = flat.Length();
        if (rb is null || !(distance > 1e-4f))
        {
            return left;
        }

        var dir = flat / distance;
        Face(Flat(goal - from), dt);
        var go = MathF.Min(MathF.Min(distance, MathF.Max(0f, left - stop)), speed * dt);
        if (go > 0f)
        {
            rb.MovePosition(Clamp(from + (dir * go)));
        }

        return left - go;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Turns toward a level direction at <see cref="turnSpeed"/>.</summary>
    public void Face(Vector3 direction, float dt)
    {
        var rb = body;
        direction.Y = 0f;
        if (rb is null || direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        var want = MathF.Atan2(direction.X, direction.Z) * EulerMath.Rad2Deg;
        var have = transform.EulerAngles.Y;
        var delta = ((want - have) % 360f + 540f) % 360f - 180f;
        var step = Math.Clamp(delta, -turnSpeed * dt, turnSpeed * dt);
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (have + step) * EulerMath.Deg2Rad));
    }

    /// <summary>The next patrol point and, once near it, the one after.</summary>
    public void Patrol(float dt)
    {
        if (patrol.Length == 0)
        {
            return;
        }

        patrolIndex = ((patrolIndex % patrol.Length) + patrol.Length) % patrol.Length;
        if (WalkTo(patrol[patrolIndex], walkSpeed, 0f, dt) < 0.15f)
        {
            patrolIndex = (patrolIndex + 1) % patrol.Length;
        }
    }

    private Vector3 Clamp(Vector3 p)
    {
        var lo = Vector3.Min(yardMin, yardMax);
        var hi = Vector3.Max(yardMin, yardMax);
        var mx = MathF.Min(margin, (hi.X - lo.X) * 0.5f);
        var mz = MathF.Min(margin, (hi.Z - lo.Z) * 0.5f);
        return new Vector3(Math.Clamp(p.X, lo.X + mx, hi.X - mx), floor, Math.Clamp(p.Z, lo.Z + mz, hi.Z - mz));
    }
}

/// <summary>The golem's moves in each of its animator's states.</summary>
public abstract class GolemState : StateBehaviour
{
    protected abstract GolemMood Mood { get; }

    public override void OnStateEnter(Animator animator) => animator.GetComponent<Golem>()?.SetMood(Mood);

    public override void OnStateStep(Animator animator, float dt)
    {
        if (animator.GetComponent<Golem>() is { } g)
        {
            Step(g, dt);
        }
    }

    protected virtual void Step(Golem golem, float dt)
    {
    }
}

/// <summary>Walks the patrol loop, calm.</summary>
public sealed class GolemPatrol : GolemState
{
    protected override GolemMood Mood => GolemMood.Calm;

    protected override void Step(Golem golem, float dt) => golem.Patrol(dt);
}

/// <summary>Strides at the player, as near as its yard lets it.</summary>
public sealed class GolemChase : GolemState
{
    protected override GolemMood Mood => GolemMood.Alert;

    protected override void Step(Golem golem, float dt)
    {
        if (golem.PlayerTarget(out var target))
        {
            golem.WalkTo(target, golem.chaseSpeed, golem.standOff, dt);
        }
    }
}

/// <summary>Lunges in and swings: the clip carries the arm.</summary>
public sealed class GolemAttack : GolemState
{
    protected override GolemMood Mood => GolemMood.Alert;

    protected override void Step(Golem golem, float dt)
    {
        if (golem.PlayerTarget(out var target))
        {
            golem.WalkTo(target, golem.lungeSpeed, golem.swingReach, dt);
        }
    }
}

/// <summary>Goes to where it last saw the player, looking about (the clip turns the head).</summary>
public sealed class GolemSearch : GolemState
{
    protected override GolemMood Mood => GolemMood.Searching;

    protected override void Step(Golem golem, float dt) => golem.WalkTo(golem.lastSeen, golem.walkSpeed, 0.3f, dt);
}

/// <summary>Topples, harmless now; the clip's last event calls the boss's Die().</summary>
public sealed class GolemDying : GolemState
{
    protected override GolemMood Mood => GolemMood.Dead;

    public override void OnStateEnter(Animator animator)
    {
        base.OnStateEnter(animator);
        foreach (var arm in animator.GetComponentsInChildren<KillOnTrigger>())
        {
            arm.enabled = false;
        }
    }
}
