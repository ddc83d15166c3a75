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
}
