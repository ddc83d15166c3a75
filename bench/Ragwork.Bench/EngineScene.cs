using System.Numerics;
using Jitter2;
using Ragwork.Content.Character;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Level;

namespace Ragwork.Bench;

// the game's Ragwork.World namespace would hide the physics world here
using World = Jitter2.World;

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

    public static EngineScene Pile() => Pile(Layouts.Pile());

    public static EngineScene Pile(List<(Vector3 Position, Quaternion Rotation)> layout)
    {
        var scene = new EngineScene(new GameLoop());
        var ground = new GameObject("Ground");
        ground.transform.Position = Layouts.GroundPosition;
        ground.AddComponent<BoxCollider>().size = Layouts.GroundSize;
        var n = 0;
        foreach (var (pos, rot) in layout)
        {
            var box = new GameObject("Box" + n++);
            box.transform.Position = pos;
            box.transform.Rotation = rot;
            box.AddComponent<BoxCollider>().size = new Vector3(Layouts.PileBoxSize);
            box.AddComponent<Rigidbody>().mass = Layouts.PileBoxMass;
        }

        return scene;
    }

    /// <summary>
    /// The game's own character, as many times as asked, built from its template with every
    /// component (ragdoll joints and limits, the ball's spring, the ignored pairs, the animators),
    /// in rows facing a pile of boxes.
    /// </summary>
    public static EngineScene Characters(int characters, int boxes)
    {
        var scene = Pile(Layouts.PileOf(boxes));
        for (var i = 0; i < characters; i++)
        {
            CharacterTemplate.Create(Layouts.CharacterSpot(i), Quaternion.Identity);
        }

        return scene;
    }

    /// <summary>The engine's physics step alone, without the loop and the components' fixed steps.</summary>
    public PhysicsOnly PhysicsAlone() => new(this);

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

/// <summary>
/// A warmed engine scene stepped through its physics world only: Jitter2's step plus the engine's
/// own work around it (poses in and out, joints, spin limits, contact and trigger reports, and the
/// callbacks those reach), but no component's fixed step. Without the animators' forces the
/// characters slump as the raw copy of the same world does, so both do the same physics.
/// </summary>
internal sealed class PhysicsOnly(EngineScene scene) : IStepScene
{
    public World World => scene.World;

    public EngineScene Engine => scene;

    public void Run(int steps)
    {
        var physics = scene.Loop.Physics;
        for (var i = 0; i < steps; i++)
        {
            physics.Step(Layouts.StepDt);
        }
    }

    public void Dispose() => scene.Dispose();
}
