using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Game.Tests.Character;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Switches;

/// <summary>
/// A loop for switch logic: action words sent meanwhile, frames of a sixtieth of a second, and
/// switches made by hand whose moving part sits where a test puts it (no spring, no gravity).
/// </summary>
public abstract class SwitchFixture : CharacterSceneFixture
{
    public const float Frame = 1f / 60f;

    private readonly Action<string> _onAction;

    protected SwitchFixture()
    {
        Loop.Physics.Gravity = Vector3.Zero;
        _onAction = Actions.Add;
        GameEvents.ActionSent += _onAction;
    }

    protected List<string> Actions { get; } = [];

    protected int Count(string word) => Actions.Count(a => a == word);

    public override void Dispose()
    {
        GameEvents.ActionSent -= _onAction;
        base.Dispose();
    }

    protected void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(Frame);
        }
    }

    /// <summary>A switch of type T on an object named <paramref name="name"/> whose part "…Cap" is a free body with a joint and a renderer.</summary>
    protected static T Switch<T>(string name, Action<T>? setUp = null)
        where T : InputActivator, new()
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var part = new GameObject(name + "Cap");
        part.transform.SetParent(root.transform, false);
        part.AddComponent<BoxCollider>().size = new Vector3(0.1f);
        var look = part.AddComponent<MeshRenderer>();
        look.sharedMaterial = new Material(Color.Red);
        var rb = part.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var joint = part.AddComponent<ConfigurableJoint>();
        joint.SetLinearMotion(ConfigurableJointMotion.Free);
        joint.yDrive = new JointDrive(1f, 0.5f, 1e-6f);
        var s = root.AddComponent<T>();
        s.rigidbody = rb;
        s.configurableJoint = joint;
        s.buttonRenderer = look;
        setUp?.Invoke(s);
        root.SetActive(true);
        return s;
    }

    /// <summary>Puts the part at a local place and keeps it still there.</summary>
    protected static void Put(InputActivator s, Vector3 local)
    {
        s.rigidbody!.transform.LocalPosition = local;
        s.rigidbody.velocity = Vector3.Zero;
    }

    protected static void Turn(InputActivator s, float degrees)
    {
        s.rigidbody!.transform.LocalRotation = EulerMath.FromEuler(degrees, 0f, 0f);
        s.rigidbody.angularVelocity = Vector3.Zero;
    }

    /// <summary>Whether the switch's part glows white (true) or gives no light at all (false); null for anything else.</summary>
    protected static bool? Lit(InputActivator s)
    {
        var e = s.buttonRenderer!.material.EffectiveEmission;
        return e == Color.White ? true : e.r == 0f && e.g == 0f && e.b == 0f ? false : null;
    }
}
