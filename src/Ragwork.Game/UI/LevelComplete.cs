using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.UI;

/// <summary>The win panel of a level.</summary>
public sealed class LevelComplete : Behaviour
{
    public Fade? fade;
    public Button? restartButton;
    public Button? nextButton;
    public Button? titleButton;

    public bool isOpen => false;

    public void Open()
    {
    }

    public void CreatePrizes()
    {
    }
}
