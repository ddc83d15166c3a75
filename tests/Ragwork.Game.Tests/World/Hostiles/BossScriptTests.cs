/*
 * Tests how the boss sees, searches and dies through the values it writes to its Animator. The
 * constructor places the player and builds one boss with Boss; tests then move a Wall, the player
 * or a falling ball, run frames, and look at the parameters with Read. Sight drives the seen flag
 * and the distance, and losing it starts a search value that goes from 1 to 2 after a random
 * pause. Death runs through the Animator too: the die flag leads to a clip whose event calls Die.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Animation;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Level;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Hostiles;

/// <summary>
/// The boss's eyes and death: a boss at the origin looking down +z at a floating character 8 m
/// away, a metre up, and a shield of its own in the line of sight.
/// </summary>
public class BossScriptTests : PlayerLevelFixture
{
    private const float Delay = 2f;

    private readonly BossScript _boss;
    private readonly Animator _animator;

    public BossScriptTests()
    {
        // the ray leaves half a metre over the boss aimed along boss → player, so it passes over
        // the player's root by about that much: the character's body is there, the bare rig's is not
        var bulk = new GameObject("Bulk") { Tag = "Player" };
        bulk.transform.SetParent(Rig.Root.transform, false);
        bulk.AddComponent<SphereCollider>().radius = 1f;
        Rig.Root.transform.Position = new Vector3(0, 1, 8);
        _boss = Boss(new Vector3(0, 0.5f, 0));
        _animator = _boss.GetComponent<Animator>()!;
    }

    private static BossScript Boss(Vector3 at)
    {
        var go = new GameObject("Boss");
        go.transform.Position = at;
        var hull = go.AddComponent<BoxCollider>();
        hull.size = new Vector3(1f, 2.5f, 1f);
        // Half the height, so the box stands on the boss's position instead of being centred on
        // it: at y = 0.5 it spans 0.5 to 3.
        hull.center = new Vector3(0, 1.25f, 0);

        // its own arm held up before its eyes: the ray must pass through it
        var shield = new GameObject("Shield");
        shield.transform.SetParent(go.transform, false);
        shield.transform.LocalPosition = new Vector3(0, 0.5f, 1.2f);
        shield.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1.5f, 0.2f);
        go.AddComponent<Rigidbody>().isKinematic = true;

        var c = new AnimatorController()
            .AddBool(BossScript.InLosParameter)
            .AddFloat(BossScript.DistanceParameter, BossScript.NotSeenDistance)
            .AddInteger(BossScript.SearchParameter)
            .AddBool(BossScript.DieParameter);
        c.AddState("Watch");
        var dying = c.AddState("Dying", new AnimationClip("topple", 0.5f, loop: false, events: [new ClipEvent(0.5f, "Die")]));
        // Death can interrupt any state. The clip does not loop and its Die event lies at its very
        // end, 0.5 s in, so the boss's death handling follows the topple.
        c.AnyState.AddTransition(dying).WhenTrue(BossScript.DieParameter);
        go.AddComponent<Animator>().Controller = c;

        var boss = go.AddComponent<BossScript>();
        boss.searchingDelay = Delay;
        boss.losRange = 30f;
        boss.losLayer = LayerMask.Everything;
        return boss;
    }

    private static GameObject Wall(Vector3 at, int layer = 0)
    {
        var go = new GameObject("Wall") { Layer = layer };
        go.transform.Position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.3f);
        return go;
    }

    /// <summary>Frames until the boss's sight changes to the given state (the physics must step first).</summary>
    private void FramesUntilSeen(bool seen)
    {
        // Stops as soon as the flag matches and gives up after ten frames; the assert after the
        // loop turns a sight that never changed into a failure.
        for (var i = 0; i < 10 && Read().Seen != seen; i++)
        {
            Frames(1);
        }

        Assert.Equal(seen, Read().Seen);
    }

    private (bool Seen, float Distance, int Search) Read() =>
        (_animator.GetBool(BossScript.InLosParameter), _animator.GetFloat(BossScript.DistanceParameter), _animator.GetInteger(BossScript.SearchParameter));

    [Fact]
    public void It_sees_past_its_own_parts_to_the_player_and_not_through_a_wall()
    {
        Frames(2);
        var (seen, distance, _) = Read();
        Assert.True(seen);
        Assert.True(_boss.PlayerInLOS());

        // from its position, not its raised eyes, to where the ray met the player's ball
        Assert.InRange(distance, 6.9f, 7.3f);

        var wall = Wall(new Vector3(0, 1, 4));
        FramesUntilSeen(false);
        Assert.Equal(1000f, Read().Distance);

        // a wall off the sight's layers hides nothing (the balcony's grating)
        wall.Layer = 3;
        // All layers but 3. The wall has to be on that layer and the mask without it before the
        // ray passes.
        _boss.losLayer = new LayerMask(~(1 << 3));
        FramesUntilSeen(true);
    }

    /// <summary>
    /// Seen as long as |player y| - |boss y| is at most 10: 20 against 10 gives exactly 10 and
    /// passes, -11 against 0.5 gives 10.5 and fails. The last row is 11 m apart, yet 4 - 15 = -11
    /// counts as seen.
    /// </summary>
    public static TheoryData<float, float, bool> Heights => new()
    {
        // boss y, player y, seen — the absolute heights are compared, not their difference
        { 0.5f, 10f, true },
        { 0.5f, 11f, false },
        { 10f, 20f, true },
        { -20f, -15f, true },
        { 0.5f, -11f, false },
        { -15f, -4f, true },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void A_player_far_above_by_absolute_height_is_never_seen(float bossY, float playerY, bool seen)
    {
        _boss.transform.Position = new Vector3(0, bossY, 0);
        Rig.Root.transform.Position = new Vector3(0, playerY, 8);
        Frames(2);

        Assert.Equal(seen, Read().Seen);
        // The distance has to agree with the flag, since 1000 is what is written when the player
        // is not seen.
        Assert.Equal(seen, Read().Distance < 1000f);
    }

    [Fact]
    public void Losing_sight_searches_at_once_then_after_each_random_pause_and_seeing_again_ends_it_a_frame_later()
    {
        var wall = Wall(new Vector3(0, 1, 4));
        wall.SetActive(false);
        Frames(3);
        var pauses = new List<float>();
        for (var round = 0; round < 6; round++)
        {
            wall.SetActive(true);
            FramesUntilSeen(false);
            // The first search value must arrive in the same frame as the lost sight, not after a
            // pause.
            Assert.Equal((1000f, 1), (Read().Distance, Read().Search));

            var frames = 0;
            // The frame limit keeps a search that never advances from hanging the test; the assert
            // below then reports it.
            while (Read().Search == 1 && frames < 600)
            {
                Frames(1);
                frames++;
            }

            Assert.Equal(2, Read().Search);
            pauses.Add(frames * Frame);

            wall.SetActive(false);
            FramesUntilSeen(true);
            // On the frame sight returns the search value still stands, and it is cleared one
            // frame later.
            Assert.Equal(2, Read().Search);
            Frames(1);
            Assert.Equal(0, Read().Search);
        }

        // With a delay of 2 s each pause lies between 1.4 and 2.6 s, widened by a frame at both
        // ends because pauses are counted in whole frames. More than three different lengths out
        // of six show that they are drawn anew.
        Assert.All(pauses, p => Assert.InRange(p, (0.7f * Delay) - Frame, (1.3f * Delay) + Frame));
        Assert.True(pauses.Distinct().Count() > 3);
    }

    [Fact]
    public void The_search_keeps_cycling_while_sight_stays_lost()
    {
        Frames(2);
        Wall(new Vector3(0, 1, 4));
        FramesUntilSeen(false);
        Frames(Frames60(1.3f * Delay) + 2);
        Assert.Equal(2, Read().Search);

        // something else clears it; the next pause sets it again
        _animator.SetInteger(BossScript.SearchParameter, 7);
        Frames(Frames60(1.3f * Delay) + 2);
        Assert.Equal(2, Read().Search);
    }

    /// <summary>
    /// Rounds up, so a wait is never shorter than the time asked for.
    /// </summary>
    private static int Frames60(float seconds) => (int)MathF.Ceiling(seconds / Frame);

    public static TheoryData<string, int> Hits => new()
    {
        { "Untagged", 0 },
        { "Player", 0 },
        { "Bullet", 1 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Only_a_bullet_kills_it_once_and_then_it_shrinks_out_of_the_world(string tag, int deaths)
    {
        Loop.Physics.Gravity = new Vector3(0, -9.81f, 0);
        Rig.Root.SetActive(false);
        var ball = new GameObject("Cannonball") { Tag = tag };
        ball.transform.Position = new Vector3(0, 4f, 0);
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        ball.AddComponent<Rigidbody>().mass = 10f;

        Frames(120);
        // The second ball comes down after the first has had two seconds to strike, so for bullets
        // the count of one also proves that a dead boss does not die again.
        var second = new GameObject("Cannonball2") { Tag = tag };
        second.transform.Position = new Vector3(0.2f, 5f, 0);
        second.AddComponent<SphereCollider>().radius = 0.3f;
        second.AddComponent<Rigidbody>().mass = 10f;
        Frames(60);

        Assert.Equal(deaths, Actions.Count(a => a == "BossDie"));
        Assert.Equal(deaths == 1, _boss.dead);
        // Casts along +z at a height of 1.5, through the middle of the boss, and counts a hit only
        // on the boss or its children, such as the shield.
        bool Solid() => Loop.Physics.Raycast(new Vector3(0, 1.5f, -5), Vector3.UnitZ, out var hit, 10f) && hit.collider.transform.IsChildOf(_boss.transform);
        // A living boss must still block the ray; for a dead one either answer is accepted here,
        // because its removal is judged after the shrink.
        Assert.True(Solid() || deaths == 1);

        // a scale of length √3 shrinks at one per second
        Frames(Frames60(1.8f));
        // √3 is about 1.73, so 1.8 s is enough for the scale to reach exactly zero.
        Assert.Equal(deaths == 1, _boss.transform.LocalScale == Vector3.Zero);
        Assert.Equal(deaths == 0, Solid());
    }

    [Theory]
    [InlineData(float.NaN, 30f, "searching delay")]
    [InlineData(-1f, 30f, "searching delay")]
    [InlineData(2f, 0f, "sight range")]
    public void Bad_settings_are_logged_and_it_carries_on_safely(float delay, float range, string logged)
    {
        // A second boss beside the one from the constructor. Its settings are changed before its
        // first frame, and the other keeps valid ones, so the single log line belongs to this one.
        var boss = Boss(new Vector3(0, 0.5f, -3));
        boss.searchingDelay = delay;
        boss.losRange = range;
        var animator = boss.GetComponent<Animator>()!;
        Frames(3);
        Wall(new Vector3(0, 1, 4));
        Frames(10);

        Assert.Single(Lines, l => l.Contains("[BossScript]") && l.Contains(logged));
        Assert.False(animator.GetBool(BossScript.InLosParameter));
        // The field itself is read back, so a NaN or negative delay must have been replaced and
        // not merely skipped over.
        Assert.True(float.IsFinite(boss.searchingDelay) && boss.searchingDelay >= 0f);
        Assert.Equal(1000f, animator.GetFloat(BossScript.DistanceParameter));
    }

    [Fact]
    public void A_warm_boss_allocates_nothing_per_frame_seeing_or_not()
    {
        var wall = Wall(new Vector3(0, 1, 4));
        wall.SetActive(false);
        // Both the seeing and the blind path run for a while first, so one-time allocations fall
        // before the measurement.
        Frames(30);
        wall.SetActive(true);
        Frames(30);
        long Window(bool blind)
        {
            wall.SetActive(blind);
            // Two frames let the change of sight happen outside the measured span.
            Frames(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(60);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The smallest of three rounds is kept: a stray allocation spoils one round, while one
        // made in every frame would show in all of them.
        var least = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            least = Math.Min(least, Window(blind: false) + Window(blind: true));
        }

        Assert.Equal(0, least);
    }
}
