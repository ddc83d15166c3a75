/*
 * Checks what a level leaves behind when it ends: the static instances, the link from the hands to
 * its quests, and the colour of a shared material. The scene cases load one registered scene after
 * another, so the first level is torn down by the load itself. The material case switches the
 * level's object off instead.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.Game.Tests.Character;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>A level lives as long as its scene: outside it the level's instances are none and the hands still work.</summary>
public sealed class LevelLifetimeTests : LevelFixture
{
    /// <summary>
    /// No LevelController is ever made here, so the grab path has to cope with a null Instance and
    /// still report both words.
    /// </summary>
    [Fact]
    public void Outside_a_level_the_instances_are_none_and_grabbing_and_letting_go_still_work()
    {
        var rig = TestRig.Build(new Vector3(0, 5, 0));
        var crate = Box("Crate", new Vector3(-0.3f, 5.1f, 0.3f));
        var hand = rig.Ragdoll.partLeftHand.sensor!;

        hand.grab = true;
        hand.Grab(crate);
        Assert.Equal([crate.gameObject], rig.Grab.grabbedObjects);
        hand.ReleaseGrab(0f);

        Assert.Null(LevelController.Instance);
        Assert.Null(Tasks.Instance);
        Assert.Empty(rig.Grab.grabbedObjects);
        Assert.Equal(["Grab_Crate", "Release_Crate"], Actions);
        Assert.DoesNotContain(Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Once_the_levels_scene_is_gone_its_instances_are_none_and_the_hands_no_longer_reach_it()
    {
        var grabs = 0;
        Loop.Scenes.Register("level", _ =>
        {
            TasksPanel.Build();
            // The word is needed twice so that one stray grab would shorten the list without
            // completing the quest, and so be seen.
            var q = Q("Hold", "Grab_Crate", "Grab_Crate");
            q.onGrabQuestItem.AddListener(() => grabs++);
            Level(q);
        });
        TestRig? rig = null;
        Ragwork.Engine.Physics.Rigidbody? crate = null;
        Loop.Scenes.Register("next", _ =>
        {
            rig = TestRig.Build(new Vector3(0, 5, 0));
            crate = Box("Crate", new Vector3(-0.3f, 5.1f, 0.3f));
        });
        Loop.Scenes.LoadSceneNow("level");
        Frames(2);
        Assert.NotNull(LevelController.Instance);
        Assert.NotNull(Tasks.Instance);
        var gone = LevelController.Instance!;

        Loop.Scenes.LoadSceneNow("next");
        // The crate is added to the dead level's quest on purpose: if the hands still reached that
        // level, this grab would raise its event and use up a word.
        gone.quests[0].questObjects.Add(crate!.gameObject);
        var hand = rig!.Ragdoll.partLeftHand.sensor!;
        hand.grab = true;
        hand.Grab(crate);
        Frames(2);

        Assert.Null(LevelController.Instance);
        Assert.Null(Tasks.Instance);
        Assert.Equal(0, grabs);
        Assert.Equal(["Grab_Crate", "Grab_Crate"], gone.actionsToComplete);
        Assert.Equal([crate.gameObject], rig.Grab.grabbedObjects);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // given once the level is awake
    public void The_checkpoint_material_pulses_toward_its_colour_and_is_left_as_it_was_found_when_the_level_goes(bool givenBeforeWaking)
    {
        var material = new Material(Color.Gray);
        var found = new Color(0.1f, 0.2f, 0.3f, 1f);
        material.SetColor(Material.EmissionColorProperty, found);
        var go = new GameObject("Level");
        // For true, the level is filled in while switched off and wakes with its material. For
        // false, it wakes at AddComponent with nothing set, and the later SetActive(true) changes
        // nothing.
        go.SetActive(!givenBeforeWaking);
        var level = go.AddComponent<LevelController>();
        level.quests = [Q("Stay", "Never")];
        level.checkpointMaterial = material;
        level.checkpointEmissionColor = new Color(0f, 1f, 0f, 1f);
        go.SetActive(true);

        // the clock ping-pongs over two seconds: bright at 1 s, dark at 0 and 2
        var greens = new List<float>();
        // 240 frames are 4 s, two full pulses.
        for (var i = 0; i < 240; i++)
        {
            Frames();
            greens.Add(material.GetColor(Material.EmissionColorProperty).g);
        }

        Assert.Equal(found, level.baseCheckpointColor);
        var brightest = greens.IndexOf(greens.Max());
        // The material eases toward its colour and lags behind the clock, so the brightest frame
        // may come up to 0.8 s after the peak at 1 s.
        Assert.InRange(brightest * Frame % 2f, 1f, 1.8f);
        Assert.True(greens.Max() > 0.5f);
        // 2.2 s is just past the dark point and 1.6 s is still near the peak, so the glow must
        // have fallen between them.
        Assert.True(greens[(int)(2.2f / Frame)] < greens[(int)(1.6f / Frame)]);

        // Switching the level off must put back the colour it stored in baseCheckpointColor, since
        // the material outlives the level.
        go.SetActive(false);
        Assert.Equal(found, material.GetColor(Material.EmissionColorProperty));
    }
}
