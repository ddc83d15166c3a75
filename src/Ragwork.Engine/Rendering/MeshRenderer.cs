namespace Ragwork.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object at the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh drawn now (the filter's shared mesh), or null without a filter or mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            // found lazily: the filter may be added after the renderer
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter?.sharedMesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var mesh = Mesh;
            var m = transform.LocalToWorldMatrix();
            return mesh is null ? new Bounds(transform.Position, default) : mesh.bounds.Transformed(m);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _filter = null;
    }
}
