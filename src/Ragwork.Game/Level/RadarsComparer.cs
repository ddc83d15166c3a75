using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>Checks that every dish points the right way; parks the hint marker on the first wrong one.</summary>
public sealed class RadarsComparer : Behaviour
{
    public LevelEvent onCorrect = new();
    public Radar[] radars = [];

    /// <summary>The marker moved onto the first wrong dish.</summary>
    public Transform? hint;

    protected override void Start() => Compare();

    public void Compare()
    {
        foreach (var radar in radars)
        {
            if (radar is not { IsDestroyed: false } || radar.isCorrect)
            {
                continue;
            }

            if (hint is { IsDestroyed: false } h)
            {
                h.SetParent(radar.transform, false);
                h.LocalPosition = Vector3.Zero;
            }

            return;
        }

        onCorrect.Invoke();
    }
}
