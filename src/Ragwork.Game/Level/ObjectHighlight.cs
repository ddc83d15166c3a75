using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>Pulses the emission of an object's material while the player's hint is on.</summary>
public sealed class ObjectHighlight : Behaviour
{
    public int[]? materialsToHighlight;

    public Color emissionColor => Color.Black;

    public void Highlight()
    {
    }

    public void HighlightStop()
    {
    }

    public void SetColor(Color color)
    {
    }

    public void SetActive(bool value)
    {
    }
}
