namespace Ragwork.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _owned;

    /// <summary>The mesh as assigned, possibly shared with other objects.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _owned = false;
        }
    }

    /// <summary>This object's own mesh: the shared one is copied on first access, so changing it touches no other object.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is not null && !_owned)
            {
                _mesh = new Mesh(_mesh) { name = _mesh.name + " (Instance)" };
                _owned = true;
            }

            return _mesh;
        }

        set
        {
            _mesh = value;
            _owned = value is not null;
        }
    }

    protected internal override void OnCloned(Component original) => _owned = false;
}
