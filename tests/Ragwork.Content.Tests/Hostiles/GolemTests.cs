/*
 * Drives the kit's golem against the real character and checks its states, its reach, its sight,
 * its eye colours and its allocations. The constructor builds the loop, the floor and the wall and
 * starts collecting sent actions; each test then adds a golem and a player and steps time with
 * Frames. Where the player stands steers the golem: z = 10 or 12 is hidden behind the wall, z = 3
 * is in the open. Tests move the player with SpawnAt and read the outcome from the animator's
 * current state.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Character;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Animation;
using Ragwork.Engine.Physics;
using Ragwork.World;

namespace Ragwork.Content.Tests.Hostiles;

/// <summary>
/// The golem from the kit in a small yard (x, z ∈ [−8, 8], floor y = 0) with a wall across its
/// north end (z = 6) and the real character, put where each case needs it.
/// </summary>
public sealed class GolemTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private static readonly Vector3[] Loop3 = [new(-4, 0, -4), new(4, 0, -4), new(4, 0, 2)];

    private readonly GameLoop _loop;
    private readonly List<string> _actions = [];
    private readonly Action<string> _onAction;
    private readonly GameObject _wall;

    public GolemTests()
    {
        _loop = new GameLoop();
        _onAction = _actions.Add;
        GameEvents.ActionSent += _onAction;
        var ground = new GameObject("Ground");
        ground.transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        _wall = new GameObject("Wall");
        _wall.transform.Position = new Vector3(0, 2, 6);
        // Centred at y = 2 and 4 high, the wall stands on the floor, and its 16 m close the yard
        // from x = −8 to 8.
        _wall.AddComponent<BoxCollider>().size = new Vector3(16, 4, 0.4f);
    }

    public void Dispose()
    {
        // The event is static and outlives the test, so without this the list would go on
        // receiving actions sent by later ones.
        GameEvents.ActionSent -= _onAction;
        _loop.Dispose();
    }

    private static BossScript Golem(Vector3 at) =>
        GolemKit.Golem("Boss", at, new Vector3(-8, 0, -8), new Vector3(8, 0, 8), Loop3, 2f, LayerMask.Everything);

    /// <summary>
    /// The default yaw of 180° turns +Z to −Z, so a character north of the wall faces the yard.
    /// </summary>
    private static Player Character(Vector3 at, float yaw = 180f)
    {
        var go = CharacterTemplate.Create(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * EulerMath.Deg2Rad));
        go.SetActive(true);
        return go.GetComponent<Player>()!;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _loop.RunFrame(Frame);
        }
    }

    /// <summary>
    /// Rounds because the division may land just under a whole number, and a bare cast would then
    /// drop a frame: 0.5 s must give 30, not 29.
    /// </summary>
    private static int Seconds(float s) => (int)MathF.Round(s / Frame);

    [Fact]
    public void Its_graph_patrols_chases_swipes_searches_goes_back_and_dies_on_its_parameters()
    {
        var boss = Golem(new Vector3(0, 0, -4));
        var animator = boss.GetComponent<Animator>()!;
        var player = Character(new Vector3(0, 0, 10));
        var states = new List<string>();
        // Steps one frame at a time and notes a state only when it differs from the last one
        // noted, so a long patrol is a single entry and the list reads as the path through the
        // graph.
        void Watch(float seconds)
        {
            for (var i = 0; i < Seconds(seconds); i++)
            {
                Frames(1);
                if (animator.CurrentState?.Name is { } s && (states.Count == 0 || states[^1] != s))
                {
                    states.Add(s);
                }
            }
        }

        // behind the wall it walks its loop
        Watch(3f);
        // A single entry means the golem never left Patrol, so it did not notice the player
        // through the wall.
        Assert.Equal(["Patrol"], states);
        Assert.True(Vector3.Distance(boss.transform.Position, new Vector3(0, 0, -4)) > 1f);

        // in the open it comes for the player and swings (a glance that misses the thin body may
        // send it searching for a moment on the way)
        player.SpawnAt(new Vector3(0, 0.4f, 3));
        Watch(5f);
        Assert.Contains("Attack", states);

        // out of sight it looks about, then goes back to its rounds
        player.SpawnAt(new Vector3(0, 0.4f, 12));
        Watch(4f);
        // Only the last two entries are fixed, since stray glances may add Chase and Search steps
        // earlier on.
        Assert.Equal(["Search", "Patrol"], states.TakeLast(2));

        // The player is put back behind the wall so that the golem is still on patrol when it is
        // hit; Patrol>Dying is the only way into Dying that the list below allows.
        player.SpawnAt(new Vector3(0, 0.4f, 12));
        var bullet = new GameObject("Cannonball") { Tag = "Bullet" };
        bullet.transform.Position = boss.transform.Position + (boss.transform.Forward * 0.3f) + new Vector3(0, 3.2f, 0);
        bullet.AddComponent<SphereCollider>().radius = 0.3f;
        bullet.AddComponent<Rigidbody>().mass = 20f;
        Frames(1);
        bullet.GetComponent<Rigidbody>()!.velocity = new Vector3(0, -6f, 0);
        Watch(3f);

        Assert.Equal("Dying", states[^1]);
        string[] edges = ["Patrol>Chase", "Chase>Attack", "Chase>Search", "Attack>Chase", "Attack>Search", "Search>Chase", "Search>Patrol", "Patrol>Dying"];
        // Pairs each state with its successor, so Patrol, Chase, Attack gives Patrol>Chase and
        // Chase>Attack. Each step taken must be in the list, but not every listed edge has to
        // occur.
        Assert.All(states.Zip(states.Skip(1), (a, b) => a + ">" + b), e => Assert.Contains(e, edges));
        Assert.Equal(["BossDie"], _actions);
        Assert.True(boss.dead);
        Assert.All(boss.GetComponentsInChildren<Ragwork.Level.KillOnTrigger>(), k => Assert.False(k.enabled));

        // shrunk away: nothing of it is left to hit
        Frames(Seconds(2f));
        Assert.Equal(Vector3.Zero, boss.transform.LocalScale);
        // The ray passes at 1.5 m height from 5 m before to 5 m beyond the spot where the golem
        // stood, so a collider left behind there would be hit.
        Assert.False(_loop.Physics.Raycast(boss.transform.Position + new Vector3(0, 1.5f, -5), Vector3.UnitZ, out _, 10f));
    }

    [Fact]
    public void Its_swipe_kills_a_player_in_reach_from_most_sides()
    {
        var killed = 0;
        var sides = new[] { 0f, 20f, -20f, 40f, -40f, 60f, -60f, 90f, -90f, 180f };
        foreach (var side in sides)
        {
            // Each side gets its own loop and a seed made from its angle, so side −20 runs on seed
            // −13 each time and one fight does not affect the next.
            using var loop = new GameLoop(new GameLoopOptions { Seed = 7 + (int)side });
            var ground = new GameObject("Ground");
            ground.transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
            var boss = Golem(Vector3.Zero);
            // The unit vector at that angle from +Z: side 90 gives (1, 0, 0), so the player stands
            // at x = 3.5, and the added 180° turns it to face the golem.
            var dir = new Vector3(MathF.Sin(side * EulerMath.Deg2Rad), 0, MathF.Cos(side * EulerMath.Deg2Rad));
            var player = Character(dir * 3.5f, side + 180f);
            for (var i = 0; i < Seconds(4f) && !player.isDead; i++)
            {
                loop.RunFrame(Frame);
            }

            Console.WriteLine($"side {side}: {player.isDead} at {Time.FrameTime:F2}");
            killed += player.isDead ? 1 : 0;
        }

        // Up to two of the ten sides may escape within their four seconds.
        Assert.True(killed >= 8, $"killed {killed}/{sides.Length}");
    }

    [Fact]
    public void It_sees_a_player_on_a_grating_above_and_waits_beneath_without_swinging()
    {
        // a balcony 4 m up over the yard's east end, its grating off the sight's layers
        const int grating = 3;
        var balcony = new GameObject("Balcony") { Layer = grating };
        balcony.transform.Position = new Vector3(6, 3.9f, 0);
        balcony.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 6);
        // The mask has every bit set but bit 3, so sight passes through the balcony. Its top is at
        // 3.9 + 0.1 = 4, where the player stands.
        var boss = GolemKit.Golem("Boss", new Vector3(-5, 0, -4), new Vector3(-8, 0, -8), new Vector3(8, 0, 8), Loop3, 2f, new LayerMask(~(1 << grating)));
        var player = Character(new Vector3(6, 4f, 0), 90f);
        var animator = boss.GetComponent<Animator>()!;
        var states = new HashSet<string>();
        for (var i = 0; i < Seconds(8f); i++)
        {
            Frames(1);
            states.Add(animator.CurrentState?.Name ?? "-");
        }

        Assert.Contains("Chase", states);
        Assert.DoesNotContain("Attack", states);
        Assert.False(player.isDead);
        var below = boss.transform.Position - player.transform.Position;
        // Height is left out: the golem must end within 2 m of the spot below the player, measured
        // along the floor.
        Assert.InRange(new Vector2(below.X, below.Z).Length(), 0f, 2f);
    }

    [Fact]
    public void Its_moods_show_in_its_eyes()
    {
        var boss = Golem(new Vector3(0, 0, -4));
        var golem = boss.GetComponent<Golem>()!;
        var player = Character(new Vector3(0, 0, 10));
        Frames(10);
        Assert.Equal(GolemMood.Calm, golem.mood);
        var calm = golem.moodMaterial!.GetColor(Engine.Rendering.Material.EmissionColorProperty);

        player.SpawnAt(new Vector3(0, 0.4f, 3));
        Frames(Seconds(0.5f));
        var alert = golem.moodMaterial.GetColor(Engine.Rendering.Material.EmissionColorProperty);

        Assert.Equal(GolemMood.Alert, golem.mood);
        // Compares the colours with each other instead of with fixed values, so the shades can be
        // retuned as long as alert is clearly redder and calm is greener.
        Assert.True(alert.r > 2f * calm.r && calm.g > alert.g);

        player.SpawnAt(new Vector3(0, 0.4f, 12));
        Frames(Seconds(0.5f));
        Assert.Equal(GolemMood.Searching, golem.mood);
    }

    [Fact]
    public void A_warm_golem_allocates_nothing_per_frame()
    {
        var boss = Golem(new Vector3(0, 0, -4));
        Character(new Vector3(0, 0, 10));
        // Three seconds of patrol let first-time work finish before anything is measured.
        Frames(Seconds(3f));

        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Confirms that the golem is still patrolling at the end, so the zero above speaks for
        // Patrol and not for a chase or a swing.
        Assert.True(boss.GetComponent<Animator>()!.IsInState("Patrol"));
    }
}
