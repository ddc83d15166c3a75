using Ragwork.Engine;

namespace Ragwork.Character;

public enum CarryableAiming
{
    None = 0,
    ForwardAxis = 1,
    DirectionToCenter = 2,
}

/// <summary>How the hands carry this object: lift strength, fall-off, spin damping and aiming.</summary>
public sealed class Carryable : Behaviour
{
    public float liftForceMultiplier = 1f;
    public float forceHalfDistance = 1f;
    public float damping = 1f;
    public CarryableAiming aiming = CarryableAiming.None;
    public float aimSpring = 1000f;
    public float aimTorque = float.PositiveInfinity;
    public bool alwaysForward;
    public float aimAnglePower = 0.5f;
    public float aimDistPower = 1f;
    public bool limitAlignToHorizontal;
    public float handForceMultiplier = 1f;
}

/// <summary>A marker on things that stand in for the player.</summary>
public sealed class PlayerProxy : Behaviour;
