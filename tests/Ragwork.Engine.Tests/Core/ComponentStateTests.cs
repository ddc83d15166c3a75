/*
 * Checks the state machine behind a component's callbacks and the loop's list of components
 * waiting for Start. The first tests compare the permitted moves with a table and watch the state
 * while an object is activated, run, disabled and destroyed. The later ones switch components on
 * and off before their first frame, and use Loop.PendingStartCount and the journal to show that a
 * component waits once, starts once and keeps its place in the order.
 */
namespace Ragwork.Engine.Tests.Core;

/// <summary>A component's life as one state, moved only by legal steps, and what waits for its start.</summary>
public sealed class ComponentStateTests : CoreFixture
{
    private const ComponentState C = ComponentState.Created;
    private const ComponentState A = ComponentState.Awake;
    private const ComponentState E = ComponentState.Enabled;
    private const ComponentState S = ComponentState.Started;
    private const ComponentState D = ComponentState.Disabled;
    private const ComponentState X = ComponentState.Destroyed;

    /// <summary>
    /// The complete set of legal moves. A pair missing here must be refused, which includes staying
    /// in the same state and leaving Destroyed.
    /// </summary>
    private static readonly HashSet<(ComponentState, ComponentState)> Legal =
    [
        (C, A), (A, E), (E, A), (E, S), (S, D), (D, S),
        (C, X), (A, X), (E, X), (S, X), (D, X),
    ];

    [Fact]
    public void Only_the_lifecycles_own_steps_are_legal()
    {
        // Mismatches are gathered first, so a failure names all the wrong pairs at once.
        var wrong = new List<string>();
        foreach (var from in Enum.GetValues<ComponentState>())
        {
            foreach (var to in Enum.GetValues<ComponentState>())
            {
                if (ComponentLife.CanMove(from, to) != Legal.Contains((from, to)))
                {
                    wrong.Add($"{from}→{to}");
                }
            }
        }

        Assert.Empty(wrong);
    }

    [Fact]
    public void An_illegal_step_throws_an_engine_error_and_leaves_the_state_alone()
    {
        var go = new GameObject("a");
        // On an inactive object the added component is not woken, which keeps it in Created for
        // the illegal step below.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();

        var e = Assert.Throws<InvalidOperationException>(() => r.MoveTo(ComponentState.Started));
        Assert.Contains("from Created to Started", e.Message);
        Assert.Equal(ComponentState.Created, r.State);
    }

    [Fact]
    public void The_state_follows_the_callbacks()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        Assert.Equal(ComponentState.Created, r.State);

        go.SetActive(true);
        Assert.Equal(ComponentState.Enabled, r.State);
        Frames(1);
        Assert.Equal(ComponentState.Started, r.State);
        r.enabled = false;
        Assert.Equal(ComponentState.Disabled, r.State);
        r.enabled = true;
        Assert.Equal(ComponentState.Started, r.State);
        GameObject.Destroy(go);
        Frames(1);
        Assert.Equal(ComponentState.Destroyed, r.State);
    }

    [Fact]
    public void Disabled_before_its_start_it_stops_waiting_and_starts_once_when_enabled_again_before_its_first_update()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        Make("other");
        r.enabled = false;
        // A component that has not started falls back to Awake and not to Disabled, which is
        // reached from Started. This is how enabling it later still leads to Start.
        Assert.Equal(ComponentState.Awake, r.State);

        Frames(3);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], Journal.Of("a"));
        Assert.Equal(0, Loop.PendingStartCount);

        r.enabled = true;
        Assert.Equal(1, Loop.PendingStartCount);
        // Frames as long as one fixed step give exactly one FixedUpdate each, so the expected list
        // is two full rounds after a single Start.
        Frames(2, Time.FixedDeltaTime);
        Assert.Equal(
            ["Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate"],
            Journal.Of("a"));
        Assert.Equal(0, Loop.PendingStartCount);
    }

    [Fact]
    public void Switching_a_waiting_component_on_and_off_keeps_it_listed_once()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        // The object is active on even passes. The last pass, 99, leaves it inactive with the
        // component enabled, so it has to be activated again below.
        for (var i = 0; i < 100; i++)
        {
            r.enabled = false;
            r.gameObject.SetActive(i % 2 == 0);
            r.enabled = true;
        }

        // the object's transform waits with it, the first time it is active
        Assert.InRange(Loop.PendingStartCount, 0, 2);
        r.gameObject.SetActive(true);
        // One entry is the recorder and the other the transform. A hundred switches must not have
        // added duplicates.
        Assert.Equal(2, Loop.PendingStartCount);
        Frames(1);
        Assert.Single(Journal.Of("a"), "Start");
        Assert.Equal(0, Loop.PendingStartCount);
    }

    [Fact]
    public void Enabled_again_before_its_start_it_starts_in_the_order_it_first_woke()
    {
        var first = Make("first");
        Make("second");
        // Taken out before the frame, so second starts alone and first is still waiting when third
        // is made.
        first.enabled = false;
        Frames(1);
        Make("third");
        first.enabled = true;
        Journal.Clear();
        Frames(1);

        // The order follows the first wake-up. If it followed the latest enabling, third would
        // come first.
        Assert.Equal(["first.Start", "third.Start"], Journal.Seq("Start"));
    }

    private static Recorder Make(string name) => new GameObject(name).AddComponent<Recorder>();
}
