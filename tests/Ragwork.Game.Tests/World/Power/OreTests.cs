/*
 * Checks when a thrown pick counts as a hit on an Ore, what the task title then shows, and that a
 * mined vein stays finished. Vein builds the ore and hooks up the counters, Pick builds a loose
 * body, and Throw sends it at the vein while collecting titles into _titles. The titles are read
 * from the interface made in the constructor, so that has to stand before a throw. A hit needs
 * enough force and, when the vein lists tools, a listed one.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Level;
using Ragwork.UI;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Power;

/// <summary>A vein at the origin struck by a pick thrown at it along +x; the task title shows what the ore says.</summary>
public sealed class OreTests : PowerFixture
{
    private readonly Interface _ui;
    private readonly List<string> _titles = [];
    private int _completes;
    private int _touches;

    public OreTests()
    {
        _ui = TitleInterface.Build();
    }

    /// <summary>
    /// Needs a force of 2, which the tests straddle with throws at 1 m/s and at 4 or 5 m/s. With
    /// only given, that object is put on the vein's list of tools.
    /// </summary>
    private Ore Vein(int hits, GameObject? only = null)
    {
        var go = new GameObject("Vein");
        go.AddComponent<BoxCollider>().size = Vector3.One;
        var fx = new GameObject("VeinFx");
        var ore = go.AddComponent<Ore>();
        ore.touchesToAction = hits;
        ore.requireForce = 2f;
        ore.effectTransform = fx.transform;
        if (only is not null)
        {
            ore.interactWithObjects.Add(only);
        }

        ore.onTouch.AddListener(_ => _touches++);
        ore.onTouchesComplete.AddListener(_ => _completes++);
        return ore;
    }

    private static Rigidbody Pick(string name = "Pick")
    {
        var go = new GameObject(name);
        go.transform.Position = new Vector3(-3, 0, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>Throws the pick from 3 m off at the speed and lets 0.8 s pass, noting every new task title.</summary>
    private void Throw(Rigidbody pick, float speed)
    {
        // Pose and spin are set afresh, so one pick can be thrown again and again from the same
        // place.
        pick.transform.Position = new Vector3(-3, 0.2f, 0);
        pick.transform.Rotation = Quaternion.Identity;
        Run(0.05f);
        pick.velocity = new Vector3(speed, 0, 0);
        pick.angularVelocity = Vector3.Zero;
        // Flight time plus 0.8 s: 1.55 s at 4 m/s, 3.8 s at 1 m/s. The floor of 1 keeps a very
        // slow or zero speed from giving an endless run.
        Run(3f / MathF.Max(speed, 1f) + 0.8f, _ =>
        {
            var text = _ui.taskTitleText!.text;
            // A title stays up for many frames, so it is noted only when it differs from the last
            // one. The same title twice running would therefore be noted once.
            if (text.Length > 0 && (_titles.Count == 0 || _titles[^1] != text))
            {
                _titles.Add(text);
            }
        });
    }

    [Fact]
    public void Three_hard_hits_count_one_to_three_and_mine_it_and_a_mined_vein_takes_no_more()
    {
        Level(Q("Mine", "Never"));
        var ore = Vein(3);
        var pick = Pick();
        Frames();
        // touchedMax holds the starting number for the title's right-hand side, while
        // touchesToAction counts down from 3 to 0.
        Assert.Equal(3, ore.touchedMax);

        Throw(pick, 4f);
        // The titles checked at the end go from [1/3] straight to [2/3], so this throw left no
        // mark.
        Throw(pick, 1f); // too soft: no count, no title
        Throw(pick, 4f);
        Assert.False(ore.isMined);
        Throw(pick, 4f);
        Assert.True(ore.isMined);
        Assert.Equal(1, _completes);

        // the fourth hard hit on a spent vein: no "[4/3]", no touch, nothing run again
        Throw(pick, 4f);
        Assert.Equal(["[1/3]", "[2/3]", "[3/3]"], _titles);
        Assert.Equal(3, _touches);
        Assert.Equal(1, _completes);
        Assert.Equal(0, ore.touchesToAction);
    }

    [Fact]
    public void Only_the_listed_tool_counts_and_the_effect_lands_on_the_contact_facing_along_its_normal()
    {
        Level(Q("Mine", "Never"));
        // Made before the vein, which needs it for its list.
        var pick = Pick();
        var stone = Pick("Stone");
        var ore = Vein(2, only: pick.gameObject);
        Frames();

        // Hard enough at 5 m/s, so it can only be the list that turns the stone away.
        Throw(stone, 5f);
        Assert.Equal(0, _touches);
        // Taken out so that it can't stand in the pick's way.
        stone.gameObject.SetActive(false);

        Throw(pick, 5f);
        Assert.Equal(1, _touches);
        Assert.Equal(["[1/2]"], _titles);

        // struck on its −x face: the effect sits on that face, its up along the contact normal (into the vein)
        var fx = ore.effectTransform!;
        // The vein is a 1 m cube at the origin, so its −x face lies at x = −0.5.
        Assert.InRange(fx.Position.X, -0.52f, -0.4f);
        Assert.True(Vector3.Dot(fx.Up, Vector3.UnitX) > 0.99f, $"effect up {fx.Up}");
    }

    [Fact]
    public void A_save_marking_it_mined_runs_the_finish_once_and_later_hits_do_nothing()
    {
        Level(Q("Mine", "Never"));
        var ore = Vein(3);
        var pick = Pick();
        Frames();

        // No hits left plus a call to OnFinishEvents is what marks the vein as mined without a
        // throw.
        ore.touchesToAction = 0;
        ore.OnFinishEvents();
        Assert.True(ore.isMined);
        Assert.Equal(1, _completes);

        Throw(pick, 4f);
        Assert.Empty(_titles);
        Assert.Equal(0, _touches);
        Assert.Equal(1, _completes);
    }

    [Fact]
    public void With_debug_on_every_contact_is_logged_with_its_checks()
    {
        var ore = Vein(3);
        ore.debug = true;
        var pick = Pick();
        Frames();
        // Below the force of 2, so the contact is logged but not counted as a touch.
        Throw(pick, 1f);
        Assert.Contains("Vein Collision Enter Pick True True False", Lines);
        Assert.Equal(0, _touches);
    }
}
