using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;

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

    /// <summary>The joint's y drive as authored, recorded once by <see cref="Init"/>.</summary>
    public JointDrive unpressedJointDrive;

    /// <summary>No spring at all: what a latched cap's joint holds while it is locked down.</summary>
    public JointDrive pressedJointDrive;

    public Renderer? buttonRenderer;
    public bool _pressed;

    protected override void Start()
    {
        Init();
        OnStart();
    }

    protected override void Update() => UpdateActive();

    /// <summary>Switches on or off as a loaded save says (nothing when it already is).</summary>
    public void SetOn(bool value)
    {
        if (value)
        {
            OnOn();
        }
        else
        {
            OnOff();
        }
    }

    public void OnOn()
    {
        if (_pressed)
        {
            return;
        }

        isOn = true;
        LevelController.OnAction("ActivatorOn");
        _pressed = true;
        onPressAction?.Invoke();
        onPress.Invoke();

        // a listener may have switched it straight off again (a code lock resetting its keys on a
        // wrong one): then the pose of "on" must not be taken, or the part stays locked down unlit
        if (_pressed)
        {
            OnOnAction();
        }
    }

    public void OnOff()
    {
        if (!_pressed)
        {
            return;
        }

        isOn = false;
        LevelController.OnAction("ActivatorOff");
        _pressed = false;
        onRealeseAction?.Invoke();
        onRealese.Invoke();
        if (rigidbody is not null)
        {
            rigidbody.isKinematic = false;
        }

        OnOffAction();
    }

    public void Init()
    {
        if (!_unpressedJointDrive)
        {
            _unpressedJointDrive = true;
            if (configurableJoint is null)
            {
                Log.Warning($"[InputActivator] {name} has no joint; its part is not driven");
            }

            unpressedJointDrive = configurableJoint?.yDrive ?? JointDrive.None;
            pressedJointDrive = new JointDrive(0f, 0f, 0f);
        }

        OnInit();
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnInit()
    {
    }

    protected virtual void UpdateActive()
    {
    }

    protected virtual void OnOnAction()
    {
    }

    protected virtual void OnOffAction()
    {
    }

    /// <summary>Lights the part (white emission) or puts its light out (transparent black).</summary>
    protected void Glow(bool lit)
    {
        if (buttonRenderer is null || buttonRenderer.IsDestroyed)
        {
            return;
        }

        var m = buttonRenderer.material;
        if (lit)
        {
            m.EnableKeyword(Material.EmissionKeyword);
            m.SetColor(Material.EmissionColorProperty, Color.White);
        }
        else
        {
            m.SetColor(Material.EmissionColorProperty, new Color(0f, 0f, 0f, 0f));
        }
    }

    /// <summary>Sets the joint's y drive, when there is a joint.</summary>
    protected void SetYDrive(JointDrive drive)
    {
        if (configurableJoint is not null && !configurableJoint.IsDestroyed)
        {
            configurableJoint.yDrive = drive;
        }
    }
}
