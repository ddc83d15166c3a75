using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;

namespace Ragwork.World;

/// <summary>
/// The on/off logic shared by buttons, plungers and levers: the joint that carries the moving part,
/// the action words and the level events of each switch.
/// </summary>
public class InputActivator : Behaviour
{
    public LevelEvent onPress = new();
    public LevelEvent onRealese = new();
    public Action? onPressAction;
    public Action? onRealeseAction;
    public bool isOn;
    public ConfigurableJoint? configurableJoint;
    public Rigidbody? rigidbody;
    public bool _unpressedJointDrive;
    public JointDrive unpressedJointDrive;
    public JointDrive pressedJointDrive;
    public Renderer? buttonRenderer;
    public bool _pressed;

    public void SetOn(bool value) { }

    public void OnOn() { }

    public void OnOff() { }

    public void Init() { }

    protected virtual void OnStart() { }

    protected virtual void OnInit() { }

    protected virtual void UpdateActive() { }

    protected virtual void OnOnAction() { }

    protected virtual void OnOffAction() { }
}
