using Ragwork.Engine;

namespace Ragwork.World;

/// <summary>
/// A level's boss: watches for the player along a line of sight and feeds its animator what it sees;
/// dies when a bullet hits it.
/// </summary>
public sealed class BossScript : Behaviour
{
    public float searchingDelay;
    public float losRange;
    public LayerMask losLayer;
    public bool hasLos;
    public bool dead;

    public bool PlayerInLOS() => false;

    public void SearchEnd() { }

    public void Die() { }
}
