/*
 * Turns control readings into the character's movement, arm and look state. ReadInput samples the
 * named controls into out values and changes no field. HandleInput takes such values plus the
 * camera angles, stores them, and derives the grab flags and the walk direction. Neither calls the
 * other, so the caller carries the values across. ReleaseHands clears the arm extension, including
 * the previous values that ReadInput hands out.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;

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

/// <summary>Turns the named controls into the character's intents (skeleton: filled in by the input work).</summary>
public sealed class InputManager : Behaviour
{
    public static InputManager? Instance;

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

    private float _leftAngle;
    private float _rightAngle;

    public float leftAngle
    {
        get => _leftAngle;
        // Limits each write to -70..70, so 90 is stored as 70.
        set => _leftAngle = Math.Clamp(value, -70f, 70f);
    }

    public float rightAngle
    {
        get => _rightAngle;
        set => _rightAngle = Math.Clamp(value, -70f, 70f);
    }

    public void ReadInput(out float walkForward, out float walkRight, out float leftExtendOut, out float rightExtendOut, out bool jumpOut, out bool playDead)
    {
        walkForward = VirtualInput.GetAxis("Vertical");
        walkRight = VirtualInput.GetAxis("Horizontal");
        // Arm extension is not read from a control here; the stored previous values are handed
        // back.
        leftExtendOut = previousLeftExtend;
        rightExtendOut = previousRightExtend;
        jumpOut = VirtualInput.GetButton("Jump");
        playDead = VirtualInput.GetButton("Rest");
    }

    public void HandleInput(float walkForward, float walkRight, float cameraPitch, float cameraYaw, float leftExtendIn, float rightExtendIn, bool jumpIn, bool playDead, bool ignoreYaw)
    {
        jump = jumpIn;
        rest = playDead;
        localMoveDirection = new Vector3(walkRight, 0, walkForward);
        cameraPitchAngle = cameraPitch;
        cameraYawAngle = cameraYaw;
        targetPitchAngle = cameraPitch;
        targetYawAngle = cameraYaw;
        leftExtend = leftExtendIn;
        rightExtend = rightExtendIn;
        // Any extension above zero counts as a grab; zero or less lets go.
        leftGrab = leftExtendIn > 0;
        rightGrab = rightExtendIn > 0;
        // Degrees become radians. With a yaw of 90, a forward stick (0, 0, 1) turns into about (1,
        // 0, 0); ignoreYaw leaves the direction unrotated.
        var yaw = (ignoreYaw ? 0 : cameraYaw) * MathF.PI / 180f;
        var v = Vector3.Transform(localMoveDirection, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        // The length is not normalised: 1 forward and 1 right give about 1.41.
        unsmoothedWalkSpeed = v.Length();
        walkSpeed = v.Length();
        // A centred stick keeps the last moveDirection, so the heading survives a stop, while
        // oldStickDirection does become zero.
        if (walkSpeed > 0)
        {
            moveDirection = v;
        }

        oldStickDirection = v;
    }

    public void ReleaseHands()
    {
        // The previous values go too, or ReadInput would hand the old extension back.
        leftExtend = rightExtend = previousLeftExtend = previousRightExtend = 0;
    }
}
