using System.Numerics;

namespace Ragwork.Character;

/// <summary>What each of the player animator's three animators works on.</summary>
public abstract class ProceduralAnimator
{
    protected ProceduralAnimator(Player player, Ragdoll ragdoll, PlayerAnimator playerAnimator)
    {
        this.player = player;
        this.ragdoll = ragdoll;
        this.playerAnimator = playerAnimator;
    }

    public Player player { get; }

    public Ragdoll ragdoll { get; }

    public PlayerAnimator playerAnimator { get; }

    /// <summary>Turns the part's direction alignment toward target (<see cref="PlayerAnimator.AlignToVector(BodyPart, Vector3, Vector3, float)"/>).</summary>
    protected static void Align(BodyPart part, Vector3 alignment, Vector3 target, float strength) =>
        PlayerAnimator.AlignToVector(part, alignment, target, strength);

    /// <summary>A safe force on the part's body, in force mode.</summary>
    protected static void Push(BodyPart part, Vector3 force)
    {
        if (part.rigidbody is not null)
        {
            SafeForces.SafeAddForce(part.rigidbody, force);
        }
    }

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    protected static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
