using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Level;

namespace Ragwork.Input;

public enum VerticalLookMode
{
    FollowStick = 0,
    Relative = 1,
}

public enum MouseLookMode
{
    Classic = 0,
    SpringBackNoGrab = 1,
}

/// <summary>
/// Turns the named controls into the character's intents: a smoothed movement wish in the world,
/// the rate-limited look pitch and the look yaw, whether each hand reaches and at what vertical
/// angle, jump and rest. The player calls <see cref="ReadInput"/> then <see cref="HandleInput"/>
/// once per rendered frame; the animators read the fields on the following physics steps.
/// Angles are degrees: a hand angle of 70 is the arm lowered, 0 straight ahead, −70 raised.
/// </summary>
public sealed class InputManager : Behaviour
{
    public const float MaxHandAngle = 70f;

    /// <summary>Accumulated vertical drag on a hand button beyond which a press is a drag, not a tap.</summary>
    public const float TapDrag = 1f;

    /// <summary>Stick-active seconds between two "Move" actions.</summary>
    public const float MoveReportTime = 0.5f;

    public static InputManager? Instance;

    /// <summary>The in-level interface's hand feedback, when there is one.</summary>
    public static IHandBars? handBars;

    // whoever hides the player's controls (a cut scene through the interface) holds them inert
    private static readonly List<object> ControlHolders = [];

    static InputManager() => StaticState.Register(
        () =>
        {
            Instance = null;
            handBars = null;
            ControlHolders.Clear();
        },
        ResetWhen.LoopCreatedOrDisposed);

    /// <summary>
    /// True while something holds the player's controls: no stick, key, pad, on-screen button or
    /// script moves, looks, reaches, jumps or rests. The level's own pose requests still act, and
    /// the pause key is not read here.
    /// </summary>
    public static bool controlsBlocked => ControlHolders.Count > 0;

    /// <summary>Holds the controls inert until the same holder lets go; holders stack.</summary>
    public static void BlockControls(object holder)
    {
        if (!ControlHolders.Contains(holder))
        {
            ControlHolders.Add(holder);
        }
    }

    /// <summary>Lets go of the controls; a holder that holds nothing is ignored.</summary>
    public static void UnblockControls(object holder) => ControlHolders.Remove(holder);

    public bool allowMouse;
    public VerticalLookMode verticalLookMode;
    public MouseLookMode mouseLookMode;
    public bool mouseControl = true;
    public float leftExtend;
    public float rightExtend;
    public bool leftGrab;
    public bool rightGrab;
    public bool rest;
    public bool jump;
    public bool shootingFirework;
    public float cameraPitchAngle;
    public float cameraYawAngle;
    public float targetPitchAngle;
    public float targetYawAngle;
    public Vector3 localMoveDirection;
    public Vector3 moveDirection;
    public float unsmoothedWalkSpeed;
    public float walkSpeed;
    public Vector3 oldStickDirection;
    public float previousLeftExtend;
    public float previousRightExtend;

    public bool lHold;
    public bool rHold;
    public bool handsHold;
    public float lDelta;
    public float rDelta;
    public float handsDelta;

    /// <summary>Stick-active seconds since the last "Move" action.</summary>
    public float walkProgress;

    public bool setGrab;
    public bool setFree;
    public bool setHandsUp;
    public bool setHandsDown;

    private float _leftAngle;
    private float _rightAngle;

    // a press turns into a drag once; it stays one for the rest of that hold
    private bool _lDragging;
    private bool _rDragging;
    private bool _handsDragging;

    private enum Hand
    {
        Left,
        Right,
        Both,
    }

    public float leftAngle
    {
        get => _leftAngle;
        set => _leftAngle = ClampAngle(value, _leftAngle);
    }

    public float rightAngle
    {
        get => _rightAngle;
        set => _rightAngle = ClampAngle(value, _rightAngle);
    }

    protected override void OnEnable()
    {
        Instance = this;
        allowMouse = true;
        verticalLookMode = VerticalLookMode.Relative;
        mouseLookMode = MouseLookMode.Classic;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Reads the controls once for this frame and returns the raw intents.</summary>
    public void ReadInput(out float walkForward, out float walkRight, out float leftExtendOut, out float rightExtendOut, out bool jumpOut, out bool playDead)
    {
        var blocked = controlsBlocked;
        walkForward = blocked ? 0f : VirtualInput.GetAxis(ControlNames.Vertical);
        walkRight = blocked ? 0f : VirtualInput.GetAxis(ControlNames.Horizontal);
        if (MathF.Abs(walkRight) + MathF.Abs(walkForward) > 0f)
        {
            // kept across releases: the report comes after every half second of stick use in all
            walkProgress += Time.DeltaTime;
            if (walkProgress > MoveReportTime)
            {
                walkProgress = 0f;
                LevelController.OnAction("Move");
            }
        }

        var left = previousLeftExtend;
        var right = previousRightExtend;

        // a level script's pose wins over the buttons for its frame; one request per frame
        if (setGrab)
        {
            setGrab = false;
            SetBoth(ref left, ref right, 1f, 0f);
        }
        else if (setFree)
        {
            setFree = false;
            SetBoth(ref left, ref right, 0f, MaxHandAngle);
        }
        else if (setHandsDown)
        {
            setHandsDown = false;
            SetBoth(ref left, ref right, 1f, MaxHandAngle);
        }
        else if (setHandsUp)
        {
            setHandsUp = false;
            SetBoth(ref left, ref right, 1f, -MaxHandAngle);
        }
        else if (blocked)
        {
            // a press under way is forgotten: its release, once the controls are back, is no tap
            lHold = rHold = handsHold = false;
            _lDragging = _rDragging = _handsDragging = false;
        }
        else
        {
            HandButton(Hand.Left, ControlNames.LeftHand, ControlNames.LeftHandY, ref lHold, ref lDelta, ref _lDragging, ref left, ref right);
            HandButton(Hand.Right, ControlNames.RightHand, ControlNames.RightHandY, ref rHold, ref rDelta, ref _rDragging, ref left, ref right);
            HandButton(Hand.Both, ControlNames.Hands, ControlNames.HandsY, ref handsHold, ref handsDelta, ref _handsDragging, ref left, ref right);
        }

        ShowHands(left, right);

        jumpOut = !blocked && VirtualInput.GetButton(ControlNames.Jump);
        playDead = !blocked && VirtualInput.GetButton(ControlNames.Rest);
        leftExtendOut = left;
        rightExtendOut = right;
        previousLeftExtend = left;
        previousRightExtend = right;
    }

    /// <summary>Stores this frame's intents and smooths the look pitch and the movement wish.</summary>
    public void HandleInput(float walkForward, float walkRight, float cameraPitch, float cameraYaw, float leftExtendIn, float rightExtendIn, bool jumpIn, bool playDead, bool ignoreYaw)
    {
        jump = jumpIn;
        localMoveDirection = new Vector3(walkRight, 0f, walkForward);
        cameraPitchAngle = cameraPitch;
        cameraYawAngle = cameraYaw;
        leftExtend = leftExtendIn;
        rightExtend = rightExtendIn;
        leftGrab = leftExtendIn > 0f;
        rightGrab = rightExtendIn > 0f;
        rest = playDead;

        // the rate is per physics step although this runs per frame: the body follows the look
        // no faster than the step can turn it
        var maxStep = Time.FixedDeltaTime * 180f / 0.1f;
        var towards = MathUtils.WrapSigned(cameraPitch - targetPitchAngle, 360f);
        targetPitchAngle = MathF.Abs(towards) <= maxStep ? cameraPitch : targetPitchAngle + (MathF.Sign(towards) * maxStep);
        targetYawAngle = cameraYaw;

        var v = Vector3.Transform(localMoveDirection, EulerMath.FromEuler(0f, ignoreYaw ? 0f : cameraYaw, 0f));
        unsmoothedWalkSpeed = v.Length();

        var s = new Vector3(FilterAxisAcceleration(oldStickDirection.X, v.X), 0f, FilterAxisAcceleration(oldStickDirection.Z, v.Z));
        walkSpeed = s.Length();
        if (walkSpeed > 0f)
        {
            moveDirection = s;
        }

        oldStickDirection = s;
    }

    /// <summary>
    /// One axis of the stick smoothing: a reversal or release drops it at once, a start jumps to
    /// 0.2, then it rises by one physics step's duration per call, and a third of that above 0.8.
    /// </summary>
    public float FilterAxisAcceleration(float currentValue, float desiredValue)
    {
        var step = Time.FixedDeltaTime;
        if (currentValue * desiredValue <= 0f)
        {
            currentValue = 0f;
        }

        if (MathF.Abs(currentValue) > MathF.Abs(desiredValue))
        {
            currentValue = desiredValue;
        }

        var m = MathF.Abs(currentValue);
        if (m < 0.2f)
        {
            step = MathF.Max(step, 0.2f - m);
        }

        if (m > 0.8f)
        {
            step /= 3f;
        }

        return MoveTowards(currentValue, desiredValue, step);
    }

    /// <summary>Lets go with both hands; the angles stay where they were.</summary>
    public void ReleaseHands()
    {
        leftExtend = rightExtend = previousLeftExtend = previousRightExtend = 0f;
    }

    /// <summary>Both hands reach straight ahead on the next read.</summary>
    public void SetGrab() => setGrab = true;

    /// <summary>Both hands drop and stop reaching on the next read.</summary>
    public void SetRest() => setFree = true;

    public void HandsUp() => setHandsUp = true;

    public void HandsDown() => setHandsDown = true;

    public bool GetJump() => !controlsBlocked && VirtualInput.GetButton(ControlNames.Jump);

    public bool GetUnconscious() => !controlsBlocked && VirtualInput.GetButton(ControlNames.Rest);

    public float GetLeftExtend() => !controlsBlocked && VirtualInput.GetButton(ControlNames.LeftHand) ? 1f : 0f;

    public float GetRightExtend() => !controlsBlocked && VirtualInput.GetButton(ControlNames.RightHand) ? 1f : 0f;

    public bool ControllerJumpPressed() => false;

    public bool ControllerFireworksPressed() => false;

    public void SetController() => SetModes(false, VerticalLookMode.FollowStick, MouseLookMode.SpringBackNoGrab);

    public void SetMouse() => SetModes(true, VerticalLookMode.Relative, MouseLookMode.Classic);

    public void SetAny() => SetModes(true, VerticalLookMode.Relative, MouseLookMode.Classic);

    private void SetModes(bool mouse, VerticalLookMode vertical, MouseLookMode look)
    {
        allowMouse = mouse;
        verticalLookMode = vertical;
        mouseLookMode = look;
    }

    private void SetBoth(ref float left, ref float right, float extend, float angle)
    {
        left = right = extend;
        leftAngle = rightAngle = angle;
    }

    private void HandButton(Hand hand, string button, string axis, ref bool hold, ref float delta, ref bool dragging, ref float left, ref float right)
    {
        if (VirtualInput.GetButtonDown(button))
        {
            hold = true;
            delta = 0f;
            dragging = false;
        }

        if (hold && VirtualInput.HasAxis(axis))
        {
            var value = VirtualInput.GetAxis(axis);
            delta += value;
            if (!dragging && MathF.Abs(delta) > TapDrag)
            {
                dragging = true;
                StartDrag(hand, ref left, ref right);
            }

            if (dragging)
            {
                // the axis counts upward; a raised hand has a smaller angle
                switch (hand)
                {
                    case Hand.Left:
                        leftAngle -= value;
                        break;
                    case Hand.Right:
                        rightAngle -= value;
                        break;
                    default:
                        leftAngle -= value;
                        rightAngle = leftAngle;
                        break;
                }
            }
        }

        // only a press this manager saw go down counts when it comes up
        if (hold && VirtualInput.GetButtonUp(button))
        {
            LevelController.OnAction("grab_button_release");
            if (MathF.Abs(delta) <= TapDrag)
            {
                Tap(hand, ref left, ref right);
            }

            hold = false;
            dragging = false;
        }
    }

    private void StartDrag(Hand hand, ref float left, ref float right)
    {
        switch (hand)
        {
            case Hand.Left when left <= 0f:
                left = 1f;
                leftAngle = 0f;
                break;
            case Hand.Right when right <= 0f:
                right = 1f;
                rightAngle = 0f;
                break;
            case Hand.Both when left <= 0f || right <= 0f:
                // both hands come up from the lowered pose, so a both-hands drag lifts what it holds
                SetBoth(ref left, ref right, 1f, MaxHandAngle);
                break;
        }
    }

    private void Tap(Hand hand, ref float left, ref float right)
    {
        switch (hand)
        {
            case Hand.Left:
                left = Toggle(left, ref _leftAngle);
                break;
            case Hand.Right:
                right = Toggle(right, ref _rightAngle);
                break;
            default:
                // the left hand decides for both
                if (left > 0f)
                {
                    SetBoth(ref left, ref right, 0f, MaxHandAngle);
                    LevelController.OnAction("RestHands");
                }
                else
                {
                    SetBoth(ref left, ref right, 1f, 0f);
                }

                break;
        }
    }

    private static float Toggle(float extend, ref float angle)
    {
        if (extend > 0f)
        {
            angle = MaxHandAngle;
            return 0f;
        }

        angle = 0f;
        return 1f;
    }

    private void ShowHands(float left, float right)
    {
        if (handBars is not { } bars)
        {
            return;
        }

        var leftLevel = (MaxHandAngle - _leftAngle) / (2f * MaxHandAngle);
        var rightLevel = (MaxHandAngle - _rightAngle) / (2f * MaxHandAngle);
        bars.SetHands(leftLevel, rightLevel, left <= 0f, right <= 0f);

        var leftBar = left > 0f ? leftLevel : 0.5f;
        var rightBar = right > 0f ? rightLevel : 0.5f;
        bars.SetBars(leftBar, rightBar, (leftBar + rightBar) * 0.5f);
    }

    private static float ClampAngle(float value, float previous)
    {
        if (float.IsFinite(value))
        {
            return Math.Clamp(value, -MaxHandAngle, MaxHandAngle);
        }

        Log.Warning($"[Input] hand angle {value} ignored");
        return previous;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);
}
