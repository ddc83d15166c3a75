using Ragwork.Audio;
using Ragwork.Character;
using Ragwork.Input;

namespace Ragwork.Level;

/// <summary>
/// The class-wide registries and hooks that belong to the scene being played. A game loop that
/// ends leaves them pointing at its objects: whoever starts a fresh one clears them first.
/// </summary>
public static class SceneStatics
{
    public static void Clear()
    {
        Player.all.Clear();
        Player.instance = null;
        GrabController.all.Clear();
        GrabController.grabStartPositions.Clear();
        GroundController.all.Clear();
        LevelFlow.Current = null;
        ContactSounds.Host = null;
        CollisionSensor.handHoldDisplay = null;
        InputManager.Instance = null;
        InputManager.handBars = null;
        CameraController.Instance = null;
        AudioController.Instance = null;
    }
}
