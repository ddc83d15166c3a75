namespace Ragwork.Engine.Input;

/// <summary>
/// The vertical drag on a held control as a drag axis ("LeftHand Y", "RightHand Y", "Hands Y"):
/// each frame's value is the pointer's upward movement that frame in reference pixels (1920×1080)
/// times <see cref="Scale"/>, so one unit is two reference pixels (the game turns one unit into one
/// degree of hand angle; a full sweep of 140° is a 280-pixel drag). Movement inside
/// <see cref="Slop"/> of the press point feeds nothing, so a shaky tap stays a tap.
/// </summary>
public struct DragAxis
{
    /// <summary>Axis units per reference pixel of upward movement.</summary>
    public const float Scale = 0.5f;

    /// <summary>Reference pixels a hold may wander vertically before it starts to count as a drag.</summary>
    public const float Slop = 10f;

    private float _startY;
    private float _lastY;
    private bool _moving;

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public bool Holding { get; private set; }

    /// <summary>A hold starts with the pointer at <paramref name="y"/> (reference pixels, y down).</summary>
    public void Begin(float y)
    {
        Holding = true;
        _moving = false;
        _startY = y;
        _lastY = y;
    }

    /// <summary>The pointer is at <paramref name="y"/> this frame; returns this frame's axis value (up positive).</summary>
    public float Step(float y)
    {
        if (!Holding || !float.IsFinite(y))
        {
            return 0f;
        }

        if (!_moving)
        {
            if (MathF.Abs(y - _startY) <= Slop)
            {
                return 0f;
            }

            // the drag starts at the edge of the slop, not at the press point, so it does not jump
            _moving = true;
            _lastY = _startY + (MathF.Sign(y - _startY) * Slop);
        }

        var value = (_lastY - y) * Scale;
        _lastY = y;
        return value;
    }

    public void End()
    {
        Holding = false;
        _moving = false;
    }
}
