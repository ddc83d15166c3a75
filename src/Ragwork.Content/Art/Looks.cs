using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Art;

/// <summary>Small helpers that give objects a mesh and a material in one line.</summary>
public static class Looks
{
    /// <summary>A lit material of one colour; glossiness 0..1 sets the highlight.</summary>
    public static Material Solid(Color color, float glossiness = 0.25f, string name = "Solid")
    {
        var m = new Material(color, name);
        m.SetFloat(Material.GlossinessProperty, glossiness);
        return m;
    }

    /// <summary>A material that glows with the given (bright) colour.</summary>
    public static Material Glowing(Color baseColor, Color emission, string name = "Glow")
    {
        var m = Solid(baseColor, 0.5f, name);
        m.SetColor(Material.EmissionColorProperty, emission);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }

    /// <summary>Adds a filter and a renderer drawing the mesh with the materials (one per submesh).</summary>
    public static MeshRenderer Show(GameObject go, Mesh mesh, params Material[] materials)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }
}
