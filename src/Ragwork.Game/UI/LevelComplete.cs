using Ragwork.Engine;

namespace Ragwork.UI;

/// <summary>The win panel of a level.</summary>
public sealed class LevelComplete : Behaviour
{
    public Fade? fade;

    public void Open()
    {
    }

    public void CreatePrizes()
    {
    }
}
