using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Level;

/// <summary>
/// Lets the lava breathe: its material's glow swells and sinks a little around the colour it was
/// given, on two slow waves that never line up, so the surface never looks painted on.
/// </summary>
public sealed class LavaShimmer : Behaviour
{
    public Material? material;

    /// <summary>How far the glow swings either way, as a share of its own colour.</summary>
    public float depth = 0.18f;

    private Color _base;
    private bool _hasBase;

    protected override void OnEnable()
    {
        if (material is not null && !_hasBase)
        {
            _base = material.GetColor(Material.EmissionColorProperty);
            _hasBase = true;
        }
    }

    protected override void Update()
    {
        if (material is null || !_hasBase)
        {
            return;
        }

        var t = (float)Time.FrameTime;
        var k = 1f + (depth * ((0.7f * MathF.Sin(t * 1.3f)) + (0.3f * MathF.Sin((t * 3.7f) + 1.1f))));
        material.SetColor(Material.EmissionColorProperty, new Color(_base.r * k, _base.g * k, _base.b * k, _base.a));
    }

    protected override void OnDisable()
    {
        if (material is not null && _hasBase)
        {
            material.SetColor(Material.EmissionColorProperty, _base);
        }
    }
}
