using System.Numerics;
using Jitter2;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Bench;

/// <summary>A scene run by the engine's own loop; one frame of 0.02 s is exactly one fixed step.</summary>
internal sealed class EngineScene : IStepScene
{
    private EngineScene(GameLoop loop) => Loop = loop;

    public GameLoop Loop { get; }

    public World World => Loop.Physics.Native;

    public static EngineScene Sandbox()
    {
        var scene = new EngineScene(new GameLoop());
        new SandboxScene().Build(scene.Loop.Scenes.ActiveScene);
        return scene;
    }

    public static EngineScene Pile()
    {
        var scene = new EngineScene(new GameLoop());
        var ground = new GameObject("Ground");
        ground.transform.Position = Layouts.GroundPosition;
        ground.AddComponent<BoxCollider>().size = Layouts.GroundSize;
        var n = 0;
        foreach (var (pos, rot) in Layouts.Pile())
        {
            var box = new GameObject("Box" + n++);
            box.transform.Position = pos;
            box.transform.Rotation = rot;
            box.AddComponent<BoxCollider>().size = new Vector3(Layouts.PileBoxSize);
            box.AddComponent<Rigidbody>().mass = Layouts.PileBoxMass;
        }

        return scene;
    }

    public EngineScene Warm()
    {
        Run(Layouts.WarmSteps);
        return this;
    }

    public void Run(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Loop.RunFrame(Layouts.StepDt);
        }
    }

    public void Dispose() => Loop.Dispose();
}
