using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.UI;

/// <summary>Swaps the material of the renderer on its object (bound to level events).</summary>
public sealed class MaterialExtenstion : Behaviour
{
    private Renderer? _renderer;

    /// <summary>The renderer, looked up on first use.</summary>
    public Renderer? renderer => _renderer is { IsDestroyed: false } r ? r : _renderer = GetComponent<Renderer>();

    /// <summary>Gives the renderer that material.</summary>
    public void SetMaterial(Material material)
    {
        if (renderer is { } r)
        {
            r.sharedMaterial = material;
        }
        else
        {
            Log.Warning($"[MaterialExtenstion] {name} has no renderer to take a material");
        }
    }
}
