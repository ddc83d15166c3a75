using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Art;
using Ragwork.Content.Audio;
using Ragwork.Content.Character;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Tests.Power;

/// <summary>
/// A small level for the lift: a ground, the kit's 3 × 3 m lift at (0, 0, 3) going up 4 m at
/// 0.8 m/s, and the character spawned standing in the middle of its platform, facing +z.
/// Run in its own loop, frame by frame at 60 Hz, as the runner does.
/// </summary>
internal sealed class LiftScene : IDisposable
{
    public const float Travel = 4f;
    public const float Speed = 0.8f;
    public static readonly Vector3 At = new(0f, 0f, 3f);

    private readonly GameLoop _loop;

    /// <summary>The scene; with a lever, one on the ground 2.5 m off the platform's −x edge is the lift's activator and lever.</summary>
    public LiftScene(int seed, bool withLever = false)
    {
        _loop = new GameLoop(new GameLoopOptions { Seed = seed, RealClockFromFrames = true });
        _loop.Scenes.Register("lift", _ => Build(withLever));
        _loop.Scenes.LoadSceneNow("lift");
    }

    public Elevator Lift { get; private set; } = null!;

    public Player Player { get; private set; } = null!;

    public List<string> Actions { get; } = [];

    public double Time => Engine.Time.FrameTime;

    public PhysicsLever? Lever { get; private set; }

    private void Build(bool withLever)
    {
        Looks.Ground(40f, 10);
        var bottom = new GameObject("BottomBound") { Tag = "BottomBound" };
        bottom.transform.Position = new Vector3(0, -10, 0);
        var spawn = new GameObject("SpawnPoint");
        spawn.transform.Position = At + new Vector3(0f, PowerKit.LiftThickness, 0f);

        Lift = PowerKit.Lift("Lift", At, Travel, Speed);
        if (withLever)
        {
            Lever = SwitchKit.Lever("PowerLever", At + new Vector3(-(PowerKit.LiftSide * 0.5f) - 2.5f, 0f, 0f), Quaternion.Identity);
            Lift.lever = Lever;
            Lift.inputActivators = [Lever];
        }

        SceneAudio.Add();
        Player = CharacterTemplate.Create(spawn.transform.Position, Quaternion.Identity).GetComponent<Player>()!;
        Player.bottomBound = bottom.transform;
        CameraRig.Create(spawn.transform.Position + Vector3.UnitY, 0f, 15f, settings: new CameraRigSettings { CameraHeight = 0.3f, Zoom = 4.5f });
        var level = new GameObject("LiftLevel").AddComponent<LevelController>();
        level.quests = [new Quest { taskInTasksBar = "Ride the lift", spawnPoint = spawn.transform }];
        GameEvents.ActionSent += Actions.Add;
    }

    /// <summary>Runs frames until the game time reaches t, calling back after each.</summary>
    public void RunTo(double t, Action? afterFrame = null)
    {
        while (Time < t - 1e-9)
        {
            _loop.RunFrame(1f / 60f);
            afterFrame?.Invoke();
        }
    }

    public void Dispose()
    {
        GameEvents.ActionSent -= Actions.Add;
        _loop.Dispose();
    }
}
