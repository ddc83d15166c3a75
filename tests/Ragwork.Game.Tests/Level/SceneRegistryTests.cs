/*
 * Fills the static registries and hooks of the level's classes, ends the game loop that filled
 * them, and checks that nothing stays reachable. Components enter some of the statics themselves;
 * the test assigns the others by hand. The statics outlive any loop, so a missed one would hand
 * the next run objects of a finished one.
 */
using System.Numerics;
using Ragwork.Audio;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Game.Tests.Character;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>
/// The class-wide registries and hooks of the scene being played point at one loop's objects:
/// when that loop ends they are emptied, so the next run finds none of them.
/// </summary>
public sealed class SceneRegistryTests : IDisposable
{
    public void Dispose()
    {
        // The test ends its loop itself; this covers a run where an assertion throws before that,
        // which would leave a live loop to the next test.
        if (GameLoop.HasCurrent)
        {
            GameLoop.Current.Dispose();
        }
    }

    [Fact]
    public void A_loop_that_ends_leaves_no_player_controller_or_hook_behind()
    {
        var loop = new GameLoop();
        var rig = TestRig.Build(new Vector3(0, 1, 0));
        var audio = new GameObject("Audio").AddComponent<AudioController>();
        loop.RunFrame(0.02f);
        GrabController.grabStartPositions[rig.Bone("hand.L")] = Vector3.One;
        // The result is dropped: the object is constructed for what it sets up in the running
        // loop.
        new CountingLevel();
        CollisionSensor.handHoldDisplay = new Display();
        InputManager.handBars = new Display();
        ContactSounds.Host = audio;
        CameraController.Instance = new GameObject("Rig").AddComponent<CameraController>();

        // Without these checks first, the empty and null assertions after the loop ends could pass
        // on registries that were never filled.
        Assert.Same(rig.Player, Player.instance);
        Assert.Equal([rig.Player], Player.all);
        Assert.Equal([rig.Grab], GrabController.all);
        Assert.Single(GroundController.all);
        Assert.NotNull(InputManager.Instance);
        Assert.Same(audio, AudioController.Instance);

        loop.Dispose();

        Assert.Null(Player.instance);
        Assert.Empty(Player.all);
        Assert.Empty(GrabController.all);
        Assert.Empty(GrabController.grabStartPositions);
        Assert.Empty(GroundController.all);
        Assert.Null(LevelController.Instance);
        Assert.Null(Ragwork.Meta.SaveManager.Instance);
        Assert.Null(CollisionSensor.handHoldDisplay);
        Assert.Null(InputManager.handBars);
        Assert.Null(InputManager.Instance);
        Assert.Null(ContactSounds.Host);
        Assert.Null(CameraController.Instance);
        Assert.Null(AudioController.Instance);
    }

    /// <summary>
    /// One stub fits both hooks, and its methods do nothing because the test looks at the
    /// references, not at calls.
    /// </summary>
    private sealed class Display : IHandHoldDisplay, IHandBars
    {
        public void SetLeftHandHold(bool value)
        {
        }

        public void SetRightHandHold(bool value)
        {
        }

        public void SetHands(float left, float right, bool leftFree, bool rightFree)
        {
        }

        public void SetBars(float left, float right, float both)
        {
        }
    }
}
