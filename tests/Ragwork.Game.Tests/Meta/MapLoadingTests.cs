/*
 * Checks which scene the maps manager loads, and when, for a direct request, the next level,
 * continuing a save and the win panel's buttons. The constructor registers scenes whose builders
 * do nothing but add their name to a list, so that list is the record of loads in order. Requests
 * wait behind a delay counted in frames, so the tests look at the list both before and after it
 * has passed. The current map and the stored keys decide the target.
 */
using Ragwork.Engine;
using Ragwork.Game.Tests.Level;
using Ragwork.Meta;
using Ragwork.UI;

namespace Ragwork.Game.Tests.Meta;

/// <summary>Levels load behind the loading screen after its delay; the last request wins; continuing picks the saved map.</summary>
public sealed class MapLoadingTests : MetaFixture
{
    private readonly List<string> _built = [];

    public MapLoadingTests()
    {
        // A map's scene is \"scene_\" plus its id; \"menu\" is the title and \"other\" belongs to
        // no map.
        foreach (var name in new[] { "menu", "scene_a", "scene_b", "scene_c", "other" })
        {
            Loop.Scenes.Register(name, _ => _built.Add(name));
        }

        Maps("a b c");
        // Loading a scene would otherwise destroy the manager along with the old scene, in the
        // middle of the load it is running.
        GameObject.DontDestroyOnLoad(Manager.gameObject);
    }

    [Fact]
    public void A_second_request_within_the_delay_is_the_only_one_loaded()
    {
        Manager.LoadScene(M("a"));
        Frames(12);
        Manager.LoadScene(M("b"));
        // By now the first request is 36 frames old and the second 24, and nothing has loaded; ten
        // more frames are enough for the second. A first request still counting would have loaded
        // scene_a already.
        Frames(24);
        Assert.Empty(_built);
        Frames(10);
        Assert.Equal(["scene_b"], _built);
        Assert.Same(M("b"), Manager.currentMap);
    }

    [Theory]
    [InlineData("", "a", "scene_b")]
    [InlineData("", "c", "menu")] // after the last open map, the title
    [InlineData("a b", "c", "menu")]
    public void Next_level_loads_the_next_open_map_or_the_title(string completed, string current, string loads)
    {
        // The current map is marked completed too, because that is what opens the map after it:
        // with a done, b is open and comes next.
        Completed(completed + " " + current);
        Manager.currentMap = M(current);
        Manager.NextLevel();
        Frames(40);
        Assert.Equal([loads], _built);
    }

    [Theory]
    [InlineData("", "scene_a", false, false)]
    [InlineData("b", "scene_b", true, false)]
    [InlineData("gone", "scene_a", false, true)] // a name no map has: the first map, fresh, with a line
    public void Continue_starts_the_saved_map_restoring_its_level(string saved, string loads, bool restoring, bool logged)
    {
        Store.SetString(SaveManager.SavedMapKey, saved);
        Manager.Continue();
        Frames(40);
        Assert.Equal([loads], _built);
        // With no save manager present the level counts as not restoring.
        Assert.Equal(restoring, SaveManager.Instance?.loading ?? false);
        Assert.Equal(logged, Logged.Any(l => l.Message.Contains("\"gone\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_level_started_on_its_own_becomes_the_current_map_and_other_scenes_leave_it()
    {
        Manager.TakeMapOfScene("scene_c");
        Assert.Same(M("c"), Manager.currentMap);
        // No map has this scene, so the current map stays c instead of being cleared.
        Manager.TakeMapOfScene("playground");
        Assert.Same(M("c"), Manager.currentMap);
    }

    [Fact]
    public void An_unknown_id_is_logged_and_found_nowhere()
    {
        Assert.Null(Manager.GetMapByID("x"));
        Assert.Null(Manager.GetMapByID("A"));
        Assert.Same(M("b"), Manager.GetMapByID("b"));
        // The two failed lookups, \"x\" and the wrongly cased \"A\", log one error each; finding b
        // logs none.
        Assert.Equal(2, Logged.Count(l => l.Kind == LogKind.Error && l.Message.StartsWith("[MapsManager] Map with id ", StringComparison.Ordinal)));
        Assert.Contains(Logged, l => l.Message == "[MapsManager] Map with id x not found!");
    }

    [Theory]
    [InlineData("scene_a", 1)]
    [InlineData("other", 0)] // a scene of its own is no map's level, whatever map was loaded last
    public void Winning_a_maps_level_completes_that_map(string scene, int completed)
    {
        // The current map is a in both rows, so the running scene alone decides whether the win
        // counts for it.
        Manager.currentMap = M("a");
        Loop.Scenes.LoadSceneNow(scene);
        // The level gets no quests, so it is won within the next frames without any input.
        LevelFixture.Level();
        Frames(3);
        Assert.Equal(completed, Store.GetInt("map_a"));
    }

    [Theory]
    [InlineData("scene_b", "next", true, "scene_c")]
    [InlineData("scene_b", "restart", true, "scene_b")]
    [InlineData("scene_b", "title", true, "menu")]
    [InlineData("other", "restart", false, "other")] // elsewhere the scene itself, at once
    public void The_win_panels_buttons_in_a_maps_level_go_through_the_maps(string scene, string button, bool behindLoading, string loads)
    {
        // Completing b opens c, which the \"next\" button needs as its target.
        Completed("a b");
        Manager.currentMap = M("b");
        Loop.Scenes.LoadSceneNow(scene);
        var ui = new GameObject("Interface").AddComponent<Interface>();
        // The direct load above has already added its own name, which would be mistaken for a load
        // by the button.
        _built.Clear();
        Action press = button switch
        {
            "next" => ui.NextLevel,
            "restart" => ui.Restart,
            _ => ui.ToTitle,
        };
        press();
        Frames(2);
        // Two frames are too few for a load behind the loading screen but enough for a direct one.
        // The check after 30 more frames also catches a second load.
        Assert.Equal(behindLoading ? [] : [loads], _built);
        Frames(30);
        Assert.Equal([loads], _built);
    }
}
