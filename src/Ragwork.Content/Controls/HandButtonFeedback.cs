using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Input;

namespace Ragwork.Content.Controls;

/// <summary>
/// Puts the hands' state on the on-screen hand buttons until the in-level interface has bars of
/// its own: the input's levels move each button's gauge and the grab sensors light a pad while
/// its hand holds. While enabled it is the input's <see cref="InputManager.handBars"/> and the
/// sensors' <see cref="CollisionSensor.handHoldDisplay"/>.
/// </summary>
public sealed class HandButtonFeedback : Behaviour, IHandBars, IHandHoldDisplay
{
    public HandButtonIndicator? left;
    public HandButtonIndicator? right;

    /// <summary>Shows the mean of the two while both hands reach; lit while both hold.</summary>
    public HandButtonIndicator? both;

    private bool _leftFree = true;
    private bool _rightFree = true;
    private bool _leftHolds;
    private bool _rightHolds;

    public void SetHands(float left, float right, bool leftFree, bool rightFree)
    {
        // the levels come with the bars; here only which hands reach
        _leftFree = leftFree;
        _rightFree = rightFree;
    }

    public void SetBars(float left, float right, float both)
    {
        this.left?.Show(left, !_leftFree);
        this.right?.Show(right, !_rightFree);
        this.both?.Show(both, !_leftFree && !_rightFree);
    }

    public void SetLeftHandHold(bool value)
    {
        _leftHolds = value;
        left?.Hold(value);
        both?.Hold(_leftHolds && _rightHolds);
    }

    public void SetRightHandHold(bool value)
    {
        _rightHolds = value;
        right?.Hold(value);
        both?.Hold(_leftHolds && _rightHolds);
    }

    protected override void OnEnable()
    {
        InputManager.handBars = this;
        CollisionSensor.handHoldDisplay = this;
    }

    protected override void OnDisable()
    {
        if (InputManager.handBars == this)
        {
            InputManager.handBars = null;
        }

        if (CollisionSensor.handHoldDisplay == this)
        {
            CollisionSensor.handHoldDisplay = null;
        }

        // nothing feeds the buttons now: leave them at rest rather than frozen mid-reach
        _leftFree = _rightFree = true;
        SetBars(0.5f, 0.5f, 0.5f);
        SetLeftHandHold(false);
        SetRightHandHold(false);
    }
}
