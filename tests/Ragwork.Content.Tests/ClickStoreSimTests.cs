/*
 * Runs short scripted simulations through SimRunner and judges them by the report that comes back:
 * its log lines, samples and store contents. ClickFixture builds the menu under test and is passed
 * in as an extra scene, so a run can start in it by name; its buttons log when clicked, and those
 * lines are the evidence that a press landed. Run wraps the given steps in a script with test
 * steps switched on and a sample every 0.1 s. The store test also reopens the run's folder with
 * fresh stores, and the scene test compares two runs of one script.
 */
using System.Numerics;
using System.Text.Json;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Runner;

namespace Ragwork.Content.Tests;

/// <summary>
/// The "click" step on a fixture menu of buttons a player could and could not click, the store
/// steps and the report's stores, and the samples across scene changes.
/// </summary>
public class ClickStoreSimTests
{
    /// <summary>
    /// A path names an element by parts of its hierarchy in order, and levels may be left out:
    /// Deep/Play and Menu/Deep/Inner/Play both find Menu/Deep/Row/Inner/Play. Inner/Deep/Play has
    /// the parts in the wrong order and finds nothing, while plain Play fits several buttons and is
    /// refused as ambiguous.
    /// </summary>
    [Theory]
    [InlineData("Shown/Play", "clicked Shown/Play")]
    [InlineData("Menu/Shown/Play", "clicked Shown/Play")]
    [InlineData("Deep/Play", "clicked Inner/Play")]
    [InlineData("Menu/Deep/Inner/Play", "clicked Inner/Play")]
    [InlineData("Hidden/Play", "hidden: 'Menu/Hidden' above it is inactive")]
    [InlineData("Away/Play", "hidden: its centre")]
    [InlineData("Faded/Play", "faded: it shows at alpha 0")]
    [InlineData("Waking/Play", "faded: it shows at alpha 0")]
    [InlineData("Through/Play", "faded: the canvas group on 'Menu/Through' lets pointers through")]
    [InlineData("Inert/Play", "disabled: a canvas group above 'Menu/Inert/Play' makes it inert")]
    [InlineData("Off/Play", "disabled: 'Menu/Off/Play' is not interactable")]
    [InlineData("Covered/Play", "covered: 'Menu/Sheet' is over its centre")]
    [InlineData("Play", "elements have that path (Menu/Shown/Play, ")]
    [InlineData("Inner/Deep/Play", "no interface element has that path")]
    public void A_click_reaches_only_an_element_a_player_could_click_and_says_why_not(string path, string expected)
    {
        var r = Run(ClickFixture.Instance, $"{{\"at\":0,\"click\":\"{path}\"}}", 0.2f);

        // This collects the click lines of all the fixture's buttons, not just the one asked for,
        // so a press that lands on a neighbour or on whatever lies underneath fails the test too.
        var clicked = r.Log.Where(l => l.Message.StartsWith("[Fixture] clicked", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        var warnings = r.Log.Where(l => l.Message.StartsWith($"[Sim] click '{path}'", StringComparison.Ordinal)).ToList();
        if (expected.StartsWith("clicked", StringComparison.Ordinal))
        {
            Assert.Equal(["[Fixture] " + expected], clicked);
            Assert.Empty(warnings);
        }
        else
        {
            // nothing at all is pressed: not the element, nor whatever lies over or under it
            Assert.Empty(clicked);
            var line = Assert.Single(warnings);
            Assert.Equal("Warning", line.Kind);
            Assert.StartsWith($"[Sim] click '{path}' at 0 s not clicked: ", line.Message, StringComparison.Ordinal);
            Assert.Contains(expected, line.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The first step sets values at time 0 and the second changes only some of them at 0.1 s. So
    /// money reads 150 while the scene is built and 90 at the end, while Aim, saved_map and
    /// Sessions keep their first values and Volume is added beside them.
    /// </summary>
    [Fact]
    public void Store_steps_reach_both_stores_before_the_scene_is_built_and_the_report_lists_every_key()
    {
        // The random name gives each run an empty folder of its own, so values from an earlier or
        // simultaneous run can't satisfy the checks below.
        var dir = Path.Combine(Path.GetTempPath(), $"ragwork-store-{Guid.NewGuid():N}");
        try
        {
            var r = Run(ClickFixture.Instance,
                "{\"at\":0,\"store\":{\"money\":150,\"Aim\":1.0,\"saved_map\":\"workshop\"},\"plainStore\":{\"Sessions\":3}}," +
                "{\"at\":0.1,\"store\":{\"money\":90},\"plainStore\":{\"Volume\":0.25}}",
                0.2f, dir);

            Assert.Contains(r.Log, l => l.Message == "[Fixture] money at build 150");
            var store = r.Store!;
            Assert.Equal(["Aim", "money", "saved_map"], store.Secure.Keys);
            // The values are compared as boxed objects, so their types count as well: 90 was
            // written as a whole number and must be an int, while 1.0 must come back as a float.
            Assert.Equal(new object[] { 90, 1f, "workshop" }, new[] { store.Secure["money"], store.Secure["Aim"], store.Secure["saved_map"] });
            Assert.Equal(3, store.Plain["Sessions"]);
            Assert.Equal(0.25f, store.Plain["Volume"]);

            // committed: a fresh store on the same folder reads them back, each as its own type
            var secure = new EncryptedPreferenceStore(dir);
            Assert.Equal(90, secure.GetInt("money"));
            Assert.Equal(1f, secure.GetFloat("Aim"));
            Assert.Equal(3, new PlainPreferenceStore(dir).GetInt("Sessions"));

            // the report ends with both stores, keys in order
            using var json = JsonDocument.Parse(SimReportWriter.ToJson(r));
            // EnumerateObject yields properties in document order, so taking the last one checks
            // where the report places its stores, not merely that they are present.
            var last = json.RootElement.EnumerateObject().Last();
            Assert.Equal("store", last.Name);
            // The float 1 is written as a plain 1 in JSON, so the type difference checked above
            // can't be seen here; this line checks the key order and the values.
            Assert.Equal("{\"Aim\":1,\"money\":90,\"saved_map\":\"workshop\"}", Compact(last.Value.GetProperty("secure")));
            Assert.Equal(0.25, last.Value.GetProperty("plain").GetProperty("Volume").GetDouble());
            Assert.Equal(ClickFixture.Instance.Name, json.RootElement.GetProperty("samples")[0].GetProperty("scene").GetString());
        }
        finally
        {
            // If the run throws before creating the folder, Directory.Delete would throw as well
            // and hide the first failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }

        // not a test: the step is refused with an error and nothing is written
        var plain = SimRunner.Run(new SimOptions
        {
            Scene = ClickFixture.Instance.Name, Seconds = 0.1f, ExtraScenes = [ClickFixture.Instance],
            Script = InputScript.Parse("{\"steps\":[{\"at\":0,\"store\":{\"money\":150}}]}"),
        });
        // These options leave TestSteps unset, unlike those in Run, and that alone is what the
        // refusal depends on: the scene and the kind of step are the same as above.
        Assert.Contains(plain.Log, l => l.Kind == "Error" && l.Message.Contains("test-only step", StringComparison.Ordinal));
        Assert.False(plain.Store!.Secure.ContainsKey("money"));
    }

    [Fact]
    public void The_samples_follow_the_scene_into_a_level_and_out_again_and_stay_the_same_every_run()
    {
        // The click on Leave loads the workshop at 0.3 s, and the call at 2.5 s sends the game
        // from there to the title, giving three scenes in one four-second run.
        const string steps = "{\"at\":0.3,\"click\":\"Leave\"},{\"at\":2.5,\"call\":{\"object\":\"PauseMenu\",\"op\":\"BackToTitle\"}}";
        var r = Run(ClickFixture.Instance, steps, 4f);

        // a sample every tenth of a second throughout, whatever loaded in between
        Assert.Equal(41, r.Samples.Count);
        // Each sample is paired with the next, so 41 samples give 40 gaps. Four seconds at 0.1 s
        // make 40 intervals, and the sample at time 0 is the extra one.
        Assert.All(r.Samples.Zip(r.Samples.Skip(1)), p => Assert.Equal(0.1, p.Second.T - p.First.T, 3));

        // The three windows leave out the samples from 0.3 to 0.5 s and from 2.4 to 2.7 s, so the
        // test doesn't depend on the exact frame in which a scene change completes.
        var menu = r.Samples.Where(s => s.T < 0.3).ToList();
        var level = r.Samples.Where(s => s.T is > 0.5 and < 2.4).ToList();
        var after = r.Samples.Where(s => s.T > 2.7).ToList();
        Assert.All(menu, s => Assert.True(s.Scene == ClickFixture.Instance.Name && s.Player is null && s.Level is null));
        Assert.All(level, s =>
        {
            Assert.Equal(TitleScene.WorkshopScene, s.Scene);
            Assert.NotNull(s.Player);
            Assert.Equal(0, s.Level!.CurrentStep);
            Assert.NotEmpty(s.Mechanisms!);
        });

        // the player falls from its spawn and lands: its positions are the new scene's, read afresh
        Assert.NotEqual(level[0].Player!.Root[1], level[^1].Player!.Root[1]);
        Assert.All(after, s =>
        {
            Assert.Equal(SceneCatalog.All[0].Name, s.Scene);
            Assert.Null(s.Player);
            Assert.Null(s.Level);
            Assert.Empty(s.Mechanisms!);
        });

        // The second run happens in the same process, so state left behind by the first, as well
        // as anything random or tied to the clock, would show as a difference in the serialised
        // samples.
        var again = Run(ClickFixture.Instance, steps, 4f);
        Assert.Equal(JsonSerializer.Serialize(r.Samples), JsonSerializer.Serialize(again.Samples));
    }

    /// <summary>
    /// Takes the steps as comma-separated JSON objects without the surrounding array, which is
    /// added here; the doubled braces are literal braces in the interpolated string. A caller that
    /// passes a data folder must delete it afterwards.
    /// </summary>
    private static SimReport Run(ISceneDefinition scene, string steps, float seconds, string? data = null) =>
        SimRunner.Run(new SimOptions
        {
            Scene = scene.Name,
            Seconds = seconds,
            Script = InputScript.Parse($"{{\"steps\":[{steps}]}}"),
            SampleInterval = 0.1f,
            TestSteps = true,
            DataFolder = data,
            ExtraScenes = [scene],
        });

    /// <summary>
    /// Serialising the element again drops any indentation, so the expected text doesn't depend on
    /// how the report is laid out.
    /// </summary>
    private static string Compact(JsonElement e) => JsonSerializer.Serialize(e);

    /// <summary>Fades its group out as it wakes: after a click at time 0 was checked, before the event system raycasts.</summary>
    private sealed class FadeOnStart : Behaviour
    {
        /// <summary>
        /// The Waking group is built without a CanvasGroup, so the right-hand side adds one here.
        /// Until then nothing about the group is faded, which is what sets this case apart from
        /// Faded.
        /// </summary>
        protected override void Start() => (GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>()).alpha = 0f;
    }

    /// <summary>
    /// A menu of buttons named Play in groups: shown, inactive, faded out, faded out as it wakes, letting pointers through,
    /// inert by a group, not interactable, under a sheet, off the screen, and deep in rows; and Leave,
    /// which loads the workshop. Each button logs its path when clicked.
    /// </summary>
    private sealed class ClickFixture : ISceneDefinition
    {
        /// <summary>
        /// One instance can serve all the tests because it holds no state: Build creates new
        /// objects each time.
        /// </summary>
        public static readonly ClickFixture Instance = new();

        public string Name => "click-fixture";

        /// <summary>
        /// The groups are 200 wide and their centres 300 apart, so neighbours in a row never
        /// overlap and each button has just the one obstacle its group is named for.
        /// </summary>
        public void Build(Scene scene)
        {
            // Reading the store during the build is what proves the order: the log shows 150 only
            // if the store step at time 0 ran before this method.
            Log.Message($"[Fixture] money at build {Preferences.Secure.GetInt("money")}");
            var root = DefaultControls.CreateCanvas("Menu").transform;
            Group(root, "Shown", -600, 300);
            Group(root, "Hidden", -300, 300).gameObject.SetActive(false);
            Group(root, "Faded", 0, 300).gameObject.AddComponent<CanvasGroup>().alpha = 0f;
            Group(root, "Waking", 0, 0).gameObject.AddComponent<FadeOnStart>();
            Group(root, "Through", 300, 300).gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            Group(root, "Inert", 600, 300).gameObject.AddComponent<CanvasGroup>().interactable = false;
            Group(root, "Off", -600, 0).GetComponentInChildren<Button>()!.interactable = false;
            Group(root, "Covered", -300, 0);
            // The sheet is created after the Covered group under the same parent and lies over it.
            // At 260 wide around x = -300 it spans -430 to -170, hiding that button whole without
            // reaching Off, which ends at -500, or Waking, which begins at -100.
            DefaultControls.CreateImage("Sheet", root, new Vector2(260, 120), Color.Black).rectTransform.anchoredPosition = new Vector2(-300, 0);
            Group(root, "Away", 5000, 0);
            var deep = DefaultControls.CreateRect("Deep", root, new Vector2(300, 200));
            deep.anchoredPosition = new Vector2(300, -300);
            // The extra Row level gives the path tests something to skip. The button logs only its
            // own group's name, hence Inner/Play whichever path was used to find it.
            Group(DefaultControls.CreateRect("Row", deep.transform, new Vector2(300, 200)).transform, "Inner", 0, 0);

            var leave = DefaultControls.CreateButton("Leave", root, "Leave", new Vector2(200, 80), Color.White, Color.Black);
            leave.rectTransform.anchoredPosition = new Vector2(0, -300);
            leave.onClick.AddListener(() => GameLoop.Current.Scenes.LoadScene(TitleScene.WorkshopScene));
        }

        /// <summary>
        /// Returns the group rather than the button so that Build can put a CanvasGroup on it or
        /// deactivate it, which then acts on the Play button beneath. The name passed in becomes
        /// part of the logged line, so it must match the expected text of the test cases.
        /// </summary>
        private static RectTransform Group(Transform parent, string name, float x, float y)
        {
            var group = DefaultControls.CreateRect(name, parent, new Vector2(200, 80));
            group.anchoredPosition = new Vector2(x, y);
            var play = DefaultControls.CreateButton("Play", group.transform, "Play", new Vector2(160, 60), Color.White, Color.Black);
            play.onClick.AddListener(() => Log.Message($"[Fixture] clicked {name}/Play"));
            return group;
        }
    }
}
