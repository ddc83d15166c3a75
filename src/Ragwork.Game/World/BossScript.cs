using System.Collections;
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Animation;
using Ragwork.Engine.Physics;
using Ragwork.Level;

namespace Ragwork.World;

/// <summary>
/// A level's boss: watches for the player along a line of sight and feeds its animator what it sees
/// ("PlayerInLOS", "DistanceToPlayer", "SearchAnimation"); a body tagged "Bullet" sets "Die", and
/// the death animation's <see cref="Die"/> reports "BossDie" and lets it shrink away.
/// </summary>
public sealed class BossScript : Behaviour
{
    /// <summary>"DistanceToPlayer" while the player is not seen.</summary>
    public const float NotSeenDistance = 1000f;

    public const string InLosParameter = "PlayerInLOS";
    public const string DistanceParameter = "DistanceToPlayer";
    public const string SearchParameter = "SearchAnimation";
    public const string DieParameter = "Die";

    /// <summary>Mean pause of the search cycle (s).</summary>
    public float searchingDelay;

    /// <summary>The farthest the boss sees (m).</summary>
    public float losRange;

    /// <summary>What the line of sight hits: the player's layer and the obstacles'.</summary>
    public LayerMask losLayer;

    public Routine? searchingRoutine;
    public bool hasLos;
    public bool dead;

    private Animator? _animator;

    // one wait object for every pause of the search: the cycle allocates nothing
    private RoutineWait? _searchPause;
    private double _searchUntil;

    private Animator? animator => _animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    /// <summary>Whether the player is in sight now; sets "DistanceToPlayer" to the hit's distance (m), or 1000.</summary>
    public bool PlayerInLOS()
    {
        var a = animator;
        if (Player.instance is { IsDestroyed: false } player && Sees(player, out var distance))
        {
            a?.SetFloat(DistanceParameter, distance);
            return true;
        }

        a?.SetFloat(DistanceParameter, NotSeenDistance);
        return false;
    }

    public void SearchEnd() => animator?.SetInteger(SearchParameter, 0);

    /// <summary>Called by the death animation: reports the death and starts shrinking.</summary>
    public void Die()
    {
        LevelController.OnAction("BossDie");
        dead = true;
    }

    protected override void Start()
    {
        if (!(searchingDelay >= 0f) || !float.IsFinite(searchingDelay))
        {
            Log.Warning($"[BossScript] {name}: searching delay {searchingDelay} s; it searches every frame (0)");
            searchingDelay = 0f;
        }

        if (!(losRange > 0f))
        {
            Log.Warning($"[BossScript] {name}: sight range {losRange} m; it sees nothing");
        }
    }

    protected override void Update()
    {
        if (dead)
        {
            var s = transform.LocalScale;
            var step = Time.DeltaTime;
            var left = s.Length();
            transform.LocalScale = left <= step || left == 0f ? Vector3.Zero : s - (s / left * step);
            return;
        }

        var seen = PlayerInLOS();
        if (hasLos)
        {
            if (seen)
            {
                SearchEnd();
            }
            else
            {
                animator?.SetInteger(SearchParameter, 1);
                StopRoutine(searchingRoutine);
                searchingRoutine = StartRoutine(Search());
            }
        }

        hasLos = seen;
        animator?.SetBool(InLosParameter, seen);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Bullet") || collision.rigidbody?.CompareTag("Bullet") == true)
        {
            animator?.SetBool(DieParameter, true);
        }
    }

    private bool Sees(Player player, out float distance)
    {
        distance = NotSeenDistance;
        var from = transform.Position;
        var to = player.transform.Position;

        // the absolute heights, as the levels were tuned with: far above is out of sight
        if (MathF.Abs(to.Y) - MathF.Abs(from.Y) > 10f)
        {
            return false;
        }

        var eye = from + (Vector3.UnitY * 0.5f);
        if (!PhysicsQuery.Raycast(eye, to - from, out var hit, losRange, losLayer, transform) || !hit.collider.CompareTag("Player"))
        {
            return false;
        }

        distance = Vector3.Distance(from, hit.point);
        return true;
    }

    // pauses of 0.7 to 1.3 × the delay, each ending in "SearchAnimation" 2, until stopped
    private IEnumerator Search()
    {
        _searchPause ??= Wait.Until(() => Time.FrameTime >= _searchUntil - 1e-9);
        while (true)
        {
            _searchUntil = Time.FrameTime + (Rand.Range(0.7f, 1.3f) * searchingDelay);
            yield return _searchPause;
            animator?.SetInteger(SearchParameter, 2);
        }
    }
}
