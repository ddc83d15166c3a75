/*
 * Exercises scene loading, scene events and the singleton helper through the fixture's loop. The
 * constructor registers three scenes whose builder notes each build in `_built` and creates a
 * recorded root object with a child. A test then asks for a load, either deferred with `LoadScene`
 * or immediate with `LoadSceneNow`, steps the loop with `Frames`, and compares `_built`, the
 * journal and the surviving objects with what should have happened. The `Manager` tests share the
 * static `Manager.Instance`, so each of them sets it to null before making an instance.
 */
namespace Ragwork.Engine.Tests.Core;

public class SceneTests : CoreFixture
{
    private readonly List<string> _built = [];

    public SceneTests()
    {
        // Registration order decides the build index: title is 0, level 1 and credits 2. Tests
        // that load or check by index depend on this order.
        Loop.Scenes.Register("title", s => Build(s, "title-object"));
        Loop.Scenes.Register("level", s => Build(s, "level-object"));
        Loop.Scenes.Register("credits", s => Build(s, "credits-object"));
    }

    private void Build(Scene scene, string objectName)
    {
        // An entry such as "level@3" holds the scene name and the frame count when the builder
        // ran, so one list shows both when a scene was built and whether it was built twice.
        _built.Add($"{scene.Name}@{Time.FrameCount}");
        var root = new GameObject(objectName);
        root.AddComponent<Recorder>();
        // Only the root carries a Recorder; the child is there to show that destroying the root
        // takes its children along.
        new GameObject(objectName + "-child").transform.SetParent(root.transform);
    }

    private sealed class LoadsInUpdate : Behaviour
    {
        public string Scene = "level";
        /// <summary>
        /// The comparison is with the frame count inside Update, so with 2 the request is made in
        /// the middle of the second frame, exactly once.
        /// </summary>
        public long OnFrame = 2;
        public SceneLoad? Load;

        protected internal override void Update()
        {
            if (Time.FrameCount == OnFrame)
            {
                Load = GameLoop.Current.Scenes.LoadScene(Scene);
            }
        }
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_completes_at_the_start_of_the_next()
    {
        Loop.Scenes.LoadSceneNow("title");
        var title = GameObject.Find("title-object")!;
        var asker = new GameObject("asker");
        var loads = asker.AddComponent<LoadsInUpdate>();
        var completedOn = -1L;

        // Frame 2 makes the request in Update, and the old scene must still be whole when that
        // frame has ended.
        Frames(2);
        var load = loads.Load!;
        // Subscribing after the request is early enough because the load has not completed yet.
        // The starting value of -1 tells a handler that never ran from one that ran on frame 0.
        load.Completed += _ => completedOn = Time.FrameCount;
        Assert.False(load.IsDone);
        Assert.False(title.IsDestroyed);
        Assert.Equal("title", Loop.Scenes.ActiveScene.Name);

        Frames(1);

        Assert.True(load.IsDone);
        Assert.Equal(3, completedOn);
        Assert.Equal(["title@0", "level@3"], _built);
        Assert.True(title.IsDestroyed);
        Assert.True(asker.IsDestroyed);
        Assert.Null(GameObject.Find("title-object-child"));
        // Frame 1 gives Start, Update, LateUpdate; frame 2 adds a FixedUpdate before them; frame 3
        // gives only OnDisable and OnDestroy, because the load replaces the scene before any
        // update of that frame.
        Assert.Equal(
            ["Awake", "OnEnable", "Start", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"],
            Journal.Of("title-object"));

        // the new scene's objects start on the frame of the load
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], Journal.Of("level-object"));
        Assert.Equal(("level", 1), (Loop.Scenes.ActiveScene.Name, Loop.Scenes.ActiveScene.BuildIndex));
    }

    [Fact]
    public void A_load_asked_for_between_frames_runs_on_the_next_frame_and_only_once()
    {
        Loop.Scenes.LoadSceneNow("title");
        Frames(1);

        var load = Loop.Scenes.LoadScene("credits")!;
        Assert.False(load.IsDone);
        Assert.Equal(0f, load.Progress);
        // The load runs on frame 2. Frames 3 and 4 are there to show that the finished request is
        // not carried out again, which would add a second credits entry.
        Frames(3);

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(["title@0", "credits@2"], _built);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children()
    {
        Loop.Scenes.LoadSceneNow("title");
        var keeper = new GameObject("keeper");
        var keptChild = new GameObject("kept-child");
        keptChild.transform.SetParent(keeper.transform);
        // The call names the child, yet the root `keeper` is expected in the persistent scene
        // below: keeping any object keeps the whole hierarchy it hangs in.
        GameObject.DontDestroyOnLoad(keptChild);
        var plain = new GameObject("plain");

        Loop.Scenes.LoadScene("level");
        Frames(1);
        // A second change of scene shows that kept objects outlast more than one load, and that
        // level-object, made by the first load, goes with its own scene.
        Loop.Scenes.LoadScene("credits");
        Frames(1);

        Assert.False(keeper.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Same(Loop.Scenes.Persistent, keeper.Scene);
        Assert.True(plain.IsDestroyed);
        Assert.True(GameObject.Find("level-object") is null);
        Assert.NotNull(GameObject.Find("credits-object"));
        Assert.Same(keeper, GameObject.Find("keeper"));
    }

    [Fact]
    public void The_first_registered_scene_has_build_index_zero()
    {
        Assert.Equal(["title", "level", "credits"], Loop.Scenes.Names);
        Assert.Equal("title", Loop.Scenes.NameOf(0));
        // `LoadSceneNow` returns the scene it loaded, so the index can be read without running a
        // frame.
        Assert.Equal(2, Loop.Scenes.LoadSceneNow("credits").BuildIndex);

        Loop.Scenes.LoadScene(0);
        Frames(1);

        Assert.Equal(("title", 0), (Loop.Scenes.ActiveScene.Name, Loop.Scenes.ActiveScene.BuildIndex));
    }

    /// <summary>
    /// A null name selects the overload that takes an index. With three scenes registered the valid
    /// indexes are 0 to 2, so 3 is just past the end and -1 just before the start. The index in the
    /// named rows is not used.
    /// </summary>
    [Theory]
    [InlineData("nowhere", -1)]
    [InlineData("", -1)]
    [InlineData(null, 3)]
    [InlineData(null, -1)]
    public void An_unknown_scene_is_logged_and_gives_no_load(string? name, int index)
    {
        Loop.Scenes.LoadSceneNow("title");
        // Held by reference, so the later comparison also fails if the scene was torn down and
        // built again with an object of the same name.
        var before = GameObject.Find("title-object");

        var load = name is null ? Loop.Scenes.LoadScene(index) : Loop.Scenes.LoadScene(name);
        // Running two frames gives a wrongly queued load time to happen, and shows that the error
        // is logged once and not again on each frame.
        Frames(2);

        Assert.Null(load);
        Assert.Single(LoggedOf(LogKind.Error));
        Assert.Same(before, GameObject.Find("title-object"));
        Assert.Equal("title", Loop.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Loading_an_unknown_scene_at_once_is_logged_and_keeps_the_current_scene()
    {
        Loop.Scenes.LoadSceneNow("title");
        var title = GameObject.Find("title-object");

        Loop.Scenes.LoadSceneNow("nowhere");

        Assert.Single(LoggedOf(LogKind.Error));
        Assert.Same(title, GameObject.Find("title-object"));
        Assert.Equal("title", Loop.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// A behaviour that claims a static slot in Awake and gives it back in OnDestroy. The counters
    /// show how far an instance got in its life, which tells the owner of the slot from a rejected
    /// copy.
    /// </summary>
    public sealed class Manager : Behaviour
    {
        public static Manager? Instance;
        public int Starts;
        public int Updates;

        /// <summary>
        /// The slot goes by reference so that the claim can both see the present owner and store a
        /// new one. Claiming in Awake settles ownership before Start or Update can run on a copy.
        /// </summary>
        protected internal override void Awake() => Singleton.Claim(ref Instance, this);

        protected internal override void Start() => Starts++;

        protected internal override void Update() => Updates++;

        /// <summary>
        /// Passing `this` matters: when a copy is destroyed, the slot must stay with the first
        /// instance, and only the owner's own destruction may empty it.
        /// </summary>
        protected internal override void OnDestroy() => Singleton.Release(ref Instance, this);
    }

    [Fact]
    public void A_singleton_keeps_the_first_instance_across_loads_and_a_later_copy_destroys_itself()
    {
        // The field is static and outlives a test, so an instance from another test could
        // otherwise be taken for the first one.
        Manager.Instance = null;
        var made = new List<Manager>();
        // Each run of the builder adds its component to `made`, so the copy can still be inspected
        // after it has been destroyed.
        Loop.Scenes.Register("with-manager", _ => made.Add(new GameObject("manager").AddComponent<Manager>()));
        Loop.Scenes.LoadSceneNow("with-manager");
        Frames(1);

        Loop.Scenes.LoadScene("with-manager");
        Frames(2);

        Assert.Equal(2, made.Count);
        var (first, copy) = (made[0], made[1]);
        Assert.Same(first, Manager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.True(copy.gameObject.IsDestroyed);
        Assert.Same(first, Assert.Single(GameObject.FindObjectsOfType<Manager>()));

        // the copy never begins a life of its own
        Assert.Equal((0, 0), (copy.Starts, copy.Updates));
        // The first instance starts once and updates on frame 1, on frame 2 when the scene is
        // loaded again, and on frame 3, which makes three updates.
        Assert.Equal((1, 3), (first.Starts, first.Updates));
    }

    [Fact]
    public void A_singleton_left_from_an_earlier_loop_does_not_block_the_next_run()
    {
        Manager.Instance = null;
        var earlier = new GameObject("manager").AddComponent<Manager>();
        // Making a loop ends the current one, so `earlier` belongs to a finished run when the next
        // manager claims the slot.
        using var next = new GameLoop();

        var current = new GameObject("manager").AddComponent<Manager>();
        // One frame is needed for Start to run; the count of 1 below shows that the new manager
        // was not treated as a copy.
        next.RunFrame(Frame60);

        Assert.Same(current, Manager.Instance);
        Assert.False(current.IsDestroyed);
        Assert.Equal(1, current.Starts);
        Assert.NotSame(earlier, current);
    }

    [Fact]
    public void A_throwing_load_handler_is_logged_and_the_others_still_hear_of_the_load()
    {
        var heard = new List<string>();
        // The throwing handler is added before the listening one, so the listener is reached only
        // if the exception is caught for each handler separately. The same order is used for
        // `Completed` below.
        Loop.Scenes.SceneLoaded += _ => throw new InvalidOperationException("handler failed");
        Loop.Scenes.SceneLoaded += s => heard.Add("loaded " + s.Name);
        var load = Loop.Scenes.LoadScene("level")!;
        load.Completed += _ => throw new InvalidOperationException("handler failed");
        load.Completed += l => heard.Add("completed " + l.SceneName);

        Frames(2);

        Assert.True(load.IsDone);
        // The order of the entries is part of the check: `SceneLoaded` is raised before the load's
        // own `Completed`.
        Assert.Equal(["loaded level", "completed level"], heard);
        Assert.Equal(2, LoggedOf(LogKind.Exception).Count());
        Assert.Equal(2, Time.FrameCount);
    }

    [Fact]
    public void The_replaced_scene_is_heard_of_once_its_objects_are_gone_and_before_the_next_is_built()
    {
        var heard = new List<string>();
        Loop.Scenes.LoadSceneNow("title");
        Loop.Scenes.SceneUnloaded += _ => throw new InvalidOperationException("handler failed");
        // The text captures the state at the moment of the event: the scene's loaded flag, whether
        // its object can still be found, and which builders have run. Checking after the load
        // would show only the final state.
        Loop.Scenes.SceneUnloaded += s => heard.Add($"{s.Name} loaded={s.IsLoaded} title-object={GameObject.Find("title-object") is not null} built={string.Join(",", _built)}");

        Loop.Scenes.LoadSceneNow("level");

        Assert.Equal(["title loaded=False title-object=False built=title@0"], heard);
        Assert.NotNull(GameObject.Find("level-object"));
        Assert.Single(LoggedOf(LogKind.Exception));
    }

    [Fact]
    public void A_load_held_back_waits_until_activation_is_allowed()
    {
        Loop.Scenes.LoadSceneNow("title");
        var load = Loop.Scenes.LoadScene("level")!;
        // This must be set before the next frame runs, since the load would otherwise go ahead on
        // frame 1. The three held frames bring the count to 3, so the release shows up as level@4.
        load.AllowActivation = false;
        Frames(3);
        Assert.False(load.IsDone);
        Assert.NotNull(GameObject.Find("title-object"));

        load.AllowActivation = true;
        Frames(1);

        Assert.True(load.IsDone);
        Assert.Equal(["title@0", "level@4"], _built);
    }

    [Fact]
    public void A_released_singleton_slot_is_claimed_by_the_next_instance()
    {
        Manager.Instance = null;
        var first = new GameObject("first").AddComponent<Manager>();
        // Immediate destruction runs OnDestroy before it returns, so the slot is already empty on
        // the next line without a frame.
        GameObject.DestroyImmediate(first.gameObject);
        Assert.Null(Manager.Instance);

        var second = new GameObject("second").AddComponent<Manager>();

        Assert.Same(second, Manager.Instance);
        // Claiming the slot also moves the object to the persistent scene, which is how a
        // singleton outlives scene loads.
        Assert.Same(Loop.Scenes.Persistent, second.gameObject.Scene);
    }
}
