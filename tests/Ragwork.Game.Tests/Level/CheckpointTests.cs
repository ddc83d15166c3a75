/*
 * Drives checkpoints by calling ObjectEntered and ObjectLeft directly, and in one case by letting
 * physics carry the player in, then checks the words gathered in Actions, the checkpoint's own
 * events, its visibility and the quest's step. Except in the arrow case, a pad comes from the
 * private builder and joins a quest's checkpoints before Level wakes the controller, and a frame
 * must then run so that the level starts. Where earlier steps may have left words behind, Actions
 * is cleared just before the calls under test.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Game.Tests.Character;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>What a checkpoint tells the level as things enter and leave it, and how its arrow moves.</summary>
public sealed class CheckpointTests : PlayerLevelFixture
{
    /// <summary>
    /// The object stays switched off while it is put together, so the checkpoint wakes at the last
    /// SetActive with its renderer, flags and arrow already in place. Cases that report visitors by
    /// hand keep the default position, since nothing has to touch the volume there.
    /// </summary>
    private static Checkpoint Checkpoint(string name, bool triggerOnObjects = false, string triggerOnObject = "", Vector3? at = null)
    {
        var go = new GameObject(name);
        go.transform.Position = at ?? new Vector3(20, 0, 0);
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = true;
        go.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box(Vector3.One);
        var c = go.AddComponent<Checkpoint>();
        c.renderer = go.AddComponent<MeshRenderer>();
        c.triggerOnObjects = triggerOnObjects;
        c.triggerOnObject = triggerOnObject;
        var arrow = new GameObject(name + "_Arrow");
        arrow.transform.SetParent(go.transform, false);
        arrow.transform.LocalPosition = new Vector3(0, 1.5f, 0);
        c.arrowTranform = arrow.transform;
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The visitors differ in what ties them to the pad: the crate is listed in questObjects, the
    /// key matches triggerOnObject by name, and the stranger has neither tie.
    /// </summary>
    public enum Who
    {
        Player,
        QuestObject,
        NamedObject,
        Stranger,
    }

    /// <summary>
    /// The name match alone runs the reach event, in both modes and without a word. A quest object
    /// counts only when triggerOnObjects is set, and then it gives both the word and the event. The
    /// player gives the word in both modes but never the event.
    /// </summary>
    [Theory]
    [InlineData(false, Who.Player, "ReachCheckpoint", false)]
    [InlineData(false, Who.QuestObject, "", false)]
    [InlineData(false, Who.NamedObject, "", true)]
    [InlineData(false, Who.Stranger, "", false)]
    [InlineData(true, Who.Player, "ReachCheckpoint", false)]
    [InlineData(true, Who.QuestObject, "QuestObjectReachCheckpoint", true)]
    [InlineData(true, Who.NamedObject, "", true)]
    [InlineData(true, Who.Stranger, "", false)]
    public void Each_entry_sends_its_word_and_only_the_awaited_objects_run_the_reach_event(bool triggerOnObjects, Who who, string word, bool reached)
    {
        var crate = new GameObject("Crate");
        var key = new GameObject("Key");
        // No visitor sends "Never", so the quest cannot complete and hide or replace the pad while
        // it is being checked.
        var q = Q("Carry", "Never");
        q.questObjects.Add(crate);
        var pad = Checkpoint("Pad", triggerOnObjects, "Key");
        q.checkpoints.Add(pad);
        Level(q);
        Frames();
        var reach = new List<string>();
        pad.onObjectReach.AddListener(o => reach.Add(o.Name));
        var visitor = who switch
        {
            Who.Player => Rig.Root,
            Who.QuestObject => crate,
            Who.NamedObject => key,
            _ => new GameObject("Stone"),
        };
        Actions.Clear();

        // Entering twice shows that nothing latches after the first entry: the word and the event,
        // where there are any, come once per call.
        pad.ObjectEntered(visitor);
        pad.ObjectEntered(visitor);

        Assert.Equal(word.Length == 0 ? [] : [word, word], Actions);
        Assert.Equal(reached ? [visitor.Name, visitor.Name] : [], reach);
        Assert.True(pad.gameObject.ActiveSelf);
        // The marker and arrow vanish only when the player steps on an object checkpoint, though
        // the pad itself stays active. For (true, Player) the expected value is !(true && true) =
        // false; for (true, QuestObject) it is true.
        Assert.Equal(!(triggerOnObjects && who == Who.Player), pad.renderer!.enabled);
        Assert.Equal(!(triggerOnObjects && who == Who.Player), pad.arrowTranform!.gameObject.ActiveSelf);
    }

    /// <summary>
    /// "Grab_Crate" completes Pick and moves the level to step 1, where Carry makes its pad active.
    /// The exit word is in Carry's actionsToStepback, so leaving the pad takes the level back to
    /// step 0.
    /// </summary>
    [Fact]
    public void A_quest_object_lifted_out_of_an_object_checkpoint_sends_the_exit_word_and_the_quest_can_step_back_on_it()
    {
        var crate = new GameObject("Crate");
        var pick = Q("Pick", "Grab_Crate");
        var carry = Q("Carry", "QuestObjectReachCheckpoint");
        carry.actionsToStepback = ["QuestObjectExitCheckpoint"];
        carry.questObjects.Add(crate);
        var pad = Checkpoint("Pad", triggerOnObjects: true);
        carry.checkpoints.Add(pad);
        var level = Level(pick, carry, Q("After", "Never"));
        Frames();
        Say("Grab_Crate");
        Frames(2);
        Assert.True(pad.gameObject.ActiveSelf);
        var left = new List<GameObject?>();
        // The listener records the pad's field instead of its argument, which pins the order:
        // triggeredObject still holds the crate while the event runs and is null only afterwards.
        pad.onObjectLeft.AddListener(o => left.Add(pad.triggeredObject));
        Actions.Clear();

        // The stone is no quest object, so its leaving must add neither a word nor an event; the
        // single entries expected below come from the crate.
        pad.ObjectLeft(new GameObject("Stone"));
        pad.ObjectLeft(crate);

        Assert.Equal(["QuestObjectExitCheckpoint"], Actions);
        Assert.Equal([crate], left);
        Assert.Null(pad.triggeredObject);
        Assert.Equal(0, level.currentStep);
    }

    /// <summary>
    /// Only the pair of the lava scene and a player checkpoint switches the pad off. The same
    /// checkpoint in another scene stays, which shows that the scene's name matters.
    /// </summary>
    [Theory]
    [InlineData(Ragwork.Level.Checkpoint.LavaTutorialScene, false, false)]
    [InlineData(Ragwork.Level.Checkpoint.LavaTutorialScene, true, true)] // its quest ends only when its object arrives
    [InlineData("playground", false, true)]
    [InlineData("playground", true, true)]
    public void In_the_lava_tutorial_a_player_checkpoint_goes_once_reached_but_an_object_checkpoint_stays(string scene, bool triggerOnObjects, bool staysActive)
    {
        GameObject? crate = null;
        Checkpoint? pad = null;
        GameObject? player = null;
        // Everything is built inside the scene's callback so that it belongs to the scene loaded
        // under this name; the captured variables carry the objects out to the checks.
        Loop.Scenes.Register(scene, _ =>
        {
            crate = new GameObject("Crate");
            player = TestRig.Build(Start).Root;
            var q = Q("Carry", "QuestObjectReachCheckpoint");
            q.questObjects.Add(crate);
            pad = Checkpoint("Pad", triggerOnObjects);
            q.checkpoints.Add(pad);
            Level(q, Q("After", "Never"));
        });
        Loop.Scenes.LoadSceneNow(scene);
        Frames();

        pad!.ObjectEntered(player!);

        Assert.Equal(staysActive, pad.gameObject.ActiveSelf);
        // The pad that stayed must still work: the crate's arrival sends the quest's word, and the
        // step goes from 0 to 1.
        if (triggerOnObjects)
        {
            pad.ObjectEntered(crate!);
            Frames(2);
            Assert.Equal(1, LevelController.Instance!.currentStep);
        }
    }

    /// <summary>
    /// The box is 2 deep and centred 3 ahead of Start, so it spans 2 to 4 along z. At speed 2 for 2
    /// s the player covers up to 4 and enters after about a second. The quest wants the word twice,
    /// so a second report for another body part would empty actionsToComplete and fail the last
    /// check.
    /// </summary>
    [Fact]
    public void The_player_walking_into_the_volume_is_seen_by_the_physics_once_per_entry()
    {
        Loop.Physics.Gravity = Vector3.Zero;
        var pad = Checkpoint("CP_Walk", at: Start + new Vector3(0, 0, 3));
        var q = Q("Walk", "ReachCheckpoint", "ReachCheckpoint");
        q.checkpoints.Add(pad);
        var level = Level(q);
        Frames();
        // The quest was given no hintTarget, so its target is the checkpoint.
        Assert.Same(pad.transform, q.currentTarget);

        // All bodies get the same velocity so that the ragdoll travels as a whole, without its
        // joints dragging it back.
        foreach (var rb in Rig.Bodies)
        {
            rb.velocity = new Vector3(0, 0, 2);
        }

        Loop.RunFor(2f);

        Assert.Equal(["ReachCheckpoint"], Actions);
        Assert.Equal(["ReachCheckpoint"], level.actionsToComplete);
    }

    /// <summary>
    /// With a parent scale of 2 and a local scale of 0.5 the arrow's world scale would be 1; the
    /// expected 0.5 shows that the checkpoint cancels the parent's scale.
    /// </summary>
    [Fact]
    public void The_arrow_bobs_and_spins_about_its_place_keeping_its_own_scale_as_its_world_scale()
    {
        var go = new GameObject("CP");
        go.SetActive(false);
        go.transform.LocalScale = new Vector3(2, 2, 2);
        var c = go.AddComponent<Checkpoint>();
        var arrow = new GameObject("Arrow").transform;
        arrow.SetParent(go.transform, false);
        arrow.LocalPosition = new Vector3(0, 1, 0);
        arrow.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        c.arrowTranform = arrow;
        c.verticalMagnitude = 0.2f;
        c.verticalSpeed = 2f;
        c.rotationSpeed = 90f;
        go.SetActive(true);
        Frames();
        // The phase is read after the first frame, so only the next 30 count: 30 / 60 × 2 = 1 is
        // added to it. The spin is measured from zero and includes that first frame: 31 / 60 × 90
        // = 46.5°.
        var start = c.position;
        var baseY = c.basePosition.Y;

        Frames(30);

        Assert.Equal(new Vector3(0.5f), arrow.LossyScale);
        Assert.Equal(start + (30 * Frame * 2f), c.position, 3);
        Assert.Equal(baseY + (MathF.Sin(c.position) * 0.2f), arrow.LocalPosition.Y, 3);
        Assert.Equal(31 * Frame * 90f, arrow.LocalEulerAngles.Y, 1);
    }
}
