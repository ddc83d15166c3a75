namespace Ragwork.Character;

/// <summary>The character's animation state, decided by the player's fixed step.</summary>
public enum PlayerAnimation
{
    idle = 0,
    run = 1,
    climb = 2,
    jump = 3,
    fall = 4,
    freeFall = 5,
    rest = 6,
    spawn = 7,
    slide = 8,
}
