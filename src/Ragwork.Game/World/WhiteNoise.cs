using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.World;

/// <summary>A screen whose texture jitters like static: every frame a random shift of its main texture within ±<see cref="offset"/>.</summary>
public sealed class WhiteNoise : Behaviour
{
    public Renderer? renderer;

    /// <summary>The largest shift of the texture along u and v.</summary>
    public Vector2 offset;

    private Material? _material;

    protected override void Update()
    {
        if (renderer is null)
        {
            return;
        }

        _material ??= renderer.material;
        _material.SetTextureOffset(Material.MainTexProperty, new Vector2(Symmetric(offset.X), Symmetric(offset.Y)));
    }

    /// <summary>Uniform in [−r, r], both ends included.</summary>
    private static float Symmetric(float r)
    {
        const int Steps = 1 << 24;
        return r * ((2f * Rand.Range(0, Steps + 1) / Steps) - 1f);
    }
}
