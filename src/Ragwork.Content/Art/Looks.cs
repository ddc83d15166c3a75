using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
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

    /// <summary>A square ground slab of the given width with its top at y = 0, the checker repeated tiles times across it.</summary>
    public static GameObject Ground(float width, float tiles)
    {
        var ground = new GameObject("Ground");
        ground.transform.Position = new Vector3(0, -0.5f, 0);
        var size = new Vector3(width, 1, width);
        ground.AddComponent<BoxCollider>().size = size;
        var floor = Solid(Color.White, 0.05f, "Ground");
        floor.mainTexture = ArtTextures.Ground;
        floor.mainTextureScale = new Vector2(tiles, tiles);
        Show(ground, MeshFactory.Box(size), floor).castShadows = false;
        return ground;
    }
}
