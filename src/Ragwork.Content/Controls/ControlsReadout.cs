using System.Globalization;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;
using Ragwork.Input;

namespace Ragwork.Content.Controls;

/// <summary>
/// Shows each control name's value every frame: bright when a device answers, warm when an
/// on-screen control does, dim when idle. Drag axes show the drag summed over the current hold,
/// which is what the game makes of them; the look row sums every drag so far.
/// </summary>
public sealed class ControlsReadout : Behaviour
{
    /// <summary>The rows, in order; the last is the look drag.</summary>
    public static readonly string[] Rows =
    [
        ControlNames.Vertical, ControlNames.Horizontal,
        ControlNames.LeftHand, ControlNames.LeftHandY,
        ControlNames.RightHand, ControlNames.RightHandY,
        ControlNames.Hands, ControlNames.HandsY,
        ControlNames.Jump, ControlNames.Rest,
        "Look",
    ];

    private static readonly Color Idle = DefaultControls.Hex(0x8A96A3);
    private static readonly Color Device = DefaultControls.Hex(0xF4F1EA);
    private static readonly Color OnScreen = DefaultControls.Hex(0xFFC46B);

    /// <summary>One value text per row.</summary>
    public List<Text> values = [];

    private readonly Dictionary<string, float> _dragSums = [];
    private Vector2 _look;

    protected override void LateUpdate()
    {
        _look += VirtualInput.TakeLookDrag();
        for (var i = 0; i < Rows.Length && i < values.Count; i++)
        {
            var name = Rows[i];
            var (text, active) = Describe(name);
            values[i].text = text;
            values[i].color = !active ? Idle : VirtualInput.IsOnScreen(name) ? OnScreen : Device;
        }
    }

    private (string Text, bool Active) Describe(string name)
    {
        switch (name)
        {
            case ControlNames.Vertical or ControlNames.Horizontal:
                var v = VirtualInput.GetAxis(name);
                return (v.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture), v != 0f);
            case ControlNames.LeftHandY or ControlNames.RightHandY or ControlNames.HandsY:
                if (!VirtualInput.HasAxis(name))
                {
                    return ("none", false);
                }

                var button = name[..^2];
                var sum = _dragSums.GetValueOrDefault(name);
                sum = VirtualInput.GetButtonDown(button) ? 0f : sum;
                sum += VirtualInput.GetAxis(name);
                _dragSums[name] = sum;
                return ("drag " + sum.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture), VirtualInput.GetButton(button) && sum != 0f);
            case "Look":
                return (string.Create(CultureInfo.InvariantCulture, $"{_look.X:0} , {_look.Y:0}"), _look != Vector2.Zero);
            default:
                var held = VirtualInput.GetButton(name);
                return (held ? "held" : "—", held);
        }
    }
}
