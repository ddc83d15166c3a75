namespace Ragwork.Input;

/// <summary>
/// The in-level interface's feedback of the two hands, fed by <see cref="InputManager"/> every
/// read. Levels run from 0 (arm lowered) through 0.5 (straight ahead) to 1 (raised).
/// </summary>
public interface IHandBars
{
    /// <summary>Both hands' levels from their angles, and for each whether it is NOT reaching (shown as 0.5).</summary>
    void SetHands(float left, float right, bool leftFree, bool rightFree);

    /// <summary>
    /// The three hand-button bars: a hand that does not reach already reads 0.5 here, and the
    /// both-hands bar is the mean of the two. An interface without bars ignores it.
    /// </summary>
    void SetBars(float left, float right, float both);
}
