using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;
using Ragwork.Input;

namespace Ragwork.Content.Controls;

/// <summary>
/// What one hand button shows of its hand: while the hand reaches, a gauge beside the pad whose
/// marker points the way the arm does (down for lowered, level for ahead, up for raised), and
/// while the hand holds something a warm, lit pad. The both-hands button has a gauge on each side.
/// </summary>
public sealed class HandButtonIndicator : Behaviour
{
    /// <summary>The warm lit look of a pad whose hand holds on.</summary>
    public static readonly Color HoldBackground = DefaultControls.Hex(0xFFC46B, 0.95f);

    public static readonly Color HoldPressedBackground = DefaultControls.Hex(0xFFD592, 1f);

    public static readonly Color HoldForeground = new(1f, 1f, 1f, 0.98f);

    /// <summary>The button whose pad lights while holding.</summary>
    public OnScreenButton? button;

    /// <summary>The gauges' arcs and markers, drawn only while the hand reaches.</summary>
    public Graphic[] gaugeParts = [];

    /// <summary>One per gauge: turned about the pad's centre to the arm's angle; the marker rides on it.</summary>
    public RectTransform[] needles = [];

    private bool _reaching;
    private bool _holding;
    private float _shownAngle = float.NaN;

    // the button's own looks, put back when the hand lets go
    private Color _idleBackground;
    private Color _pressedBackground;
    private Color _idleForeground;
    private Color _pressedForeground;

    /// <summary>The marker's angle above the horizontal, in degrees, for a level.</summary>
    public static float MarkerAngle(float level) => (Math.Clamp(level, 0f, 1f) - 0.5f) * 2f * InputManager.MaxHandAngle;

    /// <summary>Shows a level (0 lowered … 1 raised) while the hand reaches; hides the gauge otherwise.</summary>
    public void Show(float level, bool reaching)
    {
        if (reaching != _reaching)
        {
            _reaching = reaching;

            // the graphics, not their objects: switching an object's activity allocates, and this comes with every tap
            foreach (var g in gaugeParts)
            {
                if (g is { IsDestroyed: false })
                {
                    g.enabled = reaching;
                }
            }
        }

        var angle = MarkerAngle(float.IsFinite(level) ? level : 0.5f);
        if (!reaching || angle == _shownAngle)
        {
            return;
        }

        _shownAngle = angle;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * EulerMath.Deg2Rad);
        foreach (var n in needles)
        {
            if (n is { IsDestroyed: false })
            {
                n.transform.LocalRotation = turn;
            }
        }
    }

    /// <summary>Lights the pad while the hand holds something.</summary>
    public void Hold(bool holding)
    {
        if (holding == _holding || button is not { IsDestroyed: false } b)
        {
            return;
        }

        _holding = holding;
        if (holding)
        {
            _idleBackground = b.idleBackground;
            _pressedBackground = b.pressedBackground;
            _idleForeground = b.idleForeground;
            _pressedForeground = b.pressedForeground;
            b.idleBackground = HoldBackground;
            b.pressedBackground = HoldPressedBackground;
            b.idleForeground = HoldForeground;
            b.pressedForeground = HoldForeground;
        }
        else
        {
            b.idleBackground = _idleBackground;
            b.pressedBackground = _pressedBackground;
            b.idleForeground = _idleForeground;
            b.pressedForeground = _pressedForeground;
        }
    }
}
