/*
 * Follows a hint from the request to its end across the level, the objects' highlights, the arrow
 * and the interface. The constructor builds the interface first; HintLevel then brings a
 * three-quest level to its middle quest, and ShowHint or SetHint switches the hint mode. Two
 * further cases need no such level and cover notices, which show without hint mode. Frames must
 * run after each request, because highlights, arrow and fades change over time.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;
using Ragwork.Game.Tests.Character;
using Ragwork.Level;
using Ragwork.UI;

namespace Ragwork.Game.Tests.Level;

/// <summary>An earned hint: the quest's objects glow, the arrow over the head points, the header shows; all for one quest.</summary>
public sealed class HintTests : PlayerLevelFixture
{
    private readonly Interface _ui;
    private readonly Fade _help;
    private readonly Transform _arrow;

    /// <summary>
    /// The fade is made and assigned inside the build callback, so the interface has its help
    /// button from the start. Its time of 0.05 s lets the 30 frames used below, half a second,
    /// finish a fade either way.
    /// </summary>
    public HintTests()
    {
        Fade? help = null;
        _ui = TitleInterface.Build((go, ui) =>
        {
            help = DefaultControls.CreateRect("Help", go.transform, new Vector2(100, 100)).gameObject.AddComponent<Fade>();
            help.time = 0.05f;
            ui.helpButtonFade = help;
        });
        _help = help!;
        _arrow = new GameObject("HintArrow").transform;
    }

    /// <summary>
    /// Each object has a material of its own, so the glow of one cannot be mistaken for that of
    /// another.
    /// </summary>
    private static GameObject Lit(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.Position = position;
        go.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box(Vector3.One);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.Gray);
        return go;
    }

    /// <summary>
    /// The hinted quest sits between two others, so the level can both enter it by "Go" and leave
    /// it by "Found". From Start the crates are 4, 2 and 9 away, which makes the second one the
    /// nearest; UpdateTarget then picks the target anew.
    /// </summary>
    private LevelController HintLevel(out Quest quest, out GameObject[] objects)
    {
        objects = [Lit("Crate_A", Start + new Vector3(4, 0, 0)), Lit("Crate_B", Start + new Vector3(-2, 0, 0)), Lit("Crate_C", Start + new Vector3(0, 0, 9))];
        quest = Q("Find the crates", "Found");
        quest.taskHeader = "Look for the glowing crates";
        quest.questObjects.AddRange(objects);
        quest.hintTarget.AddRange(objects.Select(o => o.transform));
        var level = Level(Q("Begin", "Go"), quest, Q("Then", "Never"));
        level.hintArrowTransform = _arrow;
        level.hintArrowOffset = new Vector3(0, 0.5f, 0);
        Frames();
        Say("Go");
        Frames(2);
        level.UpdateTarget();
        return level;
    }

    /// <summary>
    /// The hint is asked for through the interface, so the path from there to the level is covered
    /// too. A dot product above 0.999 allows the arrow to be off by about 2.6°.
    /// </summary>
    [Fact]
    public void An_earned_hint_lights_the_quests_objects_points_the_arrow_at_the_nearest_and_shows_the_header()
    {
        var level = HintLevel(out var quest, out var objects);

        _ui.ShowHint();
        Frames(30);

        Assert.Equal(1, level.hint);
        Assert.Equal(objects.Select(o => o.GetComponent<ObjectHighlight>()), level.highlightedObjects);
        Assert.All(objects, o => Assert.True(o.GetComponent<ObjectHighlight>()!.emissionColor.r > 0.05f, $"{o.Name} does not glow"));
        Assert.Equal("Look for the glowing crates", _ui.taskTitleText!.text);
        Assert.True(_arrow.gameObject.ActiveSelf);
        Assert.Same(objects[1].transform, quest.currentTarget);
        var toTarget = Vector3.Normalize(objects[1].transform.Position - _arrow.Position);
        Assert.True(Vector3.Dot(_arrow.Forward, toTarget) > 0.999f, $"the arrow looks along {_arrow.Forward}");
    }

    [Fact]
    public void Completing_the_quest_ends_the_hint_every_highlight_stops_the_arrow_hides_and_help_comes_back()
    {
        var level = HintLevel(out _, out var objects);
        _ui.ShowHint();
        Frames(30);
        Assert.True(_help.canvasGroup.alpha < 0.05f, "the help button went away");

        // each highlight takes itself off the list as it stops: all three must still be reached
        Say("Found");
        Frames(2);

        Assert.Equal(0, level.hint);
        Assert.Empty(level.highlightedObjects);
        Assert.All(objects, o => Assert.Equal(Color.Clear, o.GetComponent<ObjectHighlight>()!.emissionColor));
        Assert.False(_arrow.gameObject.ActiveSelf);
        Frames(30);
        Assert.True(_help.canvasGroup.alpha > 0.95f, "the help button is back");
    }

    /// <summary>
    /// ShowHint is never called here. Highlight adds each object to objectsToHighlight, but
    /// highlightedObjects stays empty and the emission stays at zero until hint mode is on.
    /// </summary>
    [Fact]
    public void Without_hint_mode_a_quests_highlights_only_register_and_the_arrow_stays_hidden()
    {
        var level = HintLevel(out _, out var objects);
        foreach (var o in objects)
        {
            o.AddComponent<ObjectHighlight>().Highlight();
        }

        Frames(30);

        Assert.Equal(3, level.objectsToHighlight.Count);
        Assert.Empty(level.highlightedObjects);
        Assert.False(_arrow.gameObject.ActiveSelf);
        Assert.All(objects, o => Assert.Equal(0f, o.GetComponent<ObjectHighlight>()!.emissionColor.r));
    }

    /// <summary>
    /// The notice starts before the last quest ends and outlives it: its 12 characters last 12 /
    /// 3.5 + 1 ≈ 4.43 s, so the 5 s run passes its end. With no current quest left, neither that
    /// ending nor SetHint may bring back a title.
    /// </summary>
    [Fact]
    public void A_hint_asked_for_after_the_last_quest_does_nothing_and_a_notice_ending_then_leaves_the_title_alone()
    {
        var level = Level(Q("Only", "Go"));
        Frames();
        level.Notification("Nearly there");
        Say("Go");
        Frames(2);
        Assert.True(level.completed);

        level.SetHint(1);
        Loop.RunFor(5f);

        Assert.Equal(0, level.hint);
        Assert.False(level.hintArrowActive);
        Assert.False(level.isHinting);
        Assert.Equal(string.Empty, _ui.taskTitleText!.text);
    }

    [Fact]
    public void A_notice_shows_whatever_the_hint_mode_for_its_length_and_then_the_title_fades_out()
    {
        var level = Level(Q("Walk", "Move"));
        Frames();

        // Hint is ignored while the hint mode is 0, whereas Notification shows at once.
        level.Hint("Only with a hint");
        Assert.False(level.isHinting);
        level.Notification("Lava burns!");
        // These 60 frames are the first second of the notice. Adding 3.05 s gives 4.05 s, just
        // before the end, and 0.15 s more gives 4.2 s, just after it; the last second leaves time
        // for the title to fade.
        Frames(60);
        Assert.True(level.isHinting);
        Assert.Equal("Lava burns!", _ui.taskTitleText!.text);

        // 11 characters: 11 / 3.5 + 1 ≈ 4.14 s
        Loop.RunFor(3.05f);
        Assert.True(level.isHinting);
        Loop.RunFor(0.15f);
        Assert.False(level.isHinting);
        Loop.RunFor(1f);
        Assert.Equal(string.Empty, _ui.taskTitleText!.text);
    }
}
