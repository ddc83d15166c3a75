using Ragwork.Engine;

namespace Ragwork.World;

/// <summary>Shows a boat's paddles one after another, as they are brought aboard.</summary>
public sealed class BoatScript : Behaviour
{
    public GameObject?[] paddles = [];

    /// <summary>How many paddles are shown.</summary>
    public int paddlesCount;

    /// <summary>Shows the next paddle and counts it; past the last one nothing happens.</summary>
    public void AddPaddle()
    {
        if (paddlesCount >= paddles.Length)
        {
            return;
        }

        paddles[paddlesCount]?.SetActive(true);
        paddlesCount += 1;
    }

    /// <summary>Shows paddles until <paramref name="value"/> are shown; never hides one.</summary>
    public void SetPaddles(int value)
    {
        while (paddlesCount < value && paddlesCount < paddles.Length)
        {
            AddPaddle();
        }
    }
}
