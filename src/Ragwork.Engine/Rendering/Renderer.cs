namespace Ragwork.Engine.Rendering;

/// <summary>
/// Base of everything drawn with materials. Slot i of the materials draws submesh i of the mesh
/// (a mesh with more submeshes than materials draws the rest with the last material).
/// <see cref="sharedMaterial"/>(s) are the assigned, possibly shared materials;
/// <see cref="material"/>(s) hand out this renderer's own copies, made on first access, so
/// changing them touches no other renderer. Enabled renderers register with their loop in
/// creation order.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = [];
    private bool[] _owned = [];

    /// <summary>Whether this renderer darkens others in the light's shadow.</summary>
    public bool castShadows { get; set; } = true;

    /// <summary>Whether shadows fall on this renderer.</summary>
    public bool receiveShadows { get; set; } = true;

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The first assigned material (shared), or null.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
                _owned = new bool[1];
            }

            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>A copy of the assigned materials, one per submesh.</summary>
    public Material[] sharedMaterials
    {
        get => Array.ConvertAll(_materials, m => m!);
        set
        {
            _materials = value is null ? [] : (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>This renderer's own copy of the first material (made on first access).</summary>
    public Material material
    {
        get
        {
            if (_materials.Length == 0)
            {
                sharedMaterial = null;
            }

            return Own(0);
        }

        set
        {
            sharedMaterial = value;
            _owned[0] = true;
        }
    }

    /// <summary>This renderer's own copies of every material (made on first access).</summary>
    public Material[] materials
    {
        get
        {
            var list = new Material[_materials.Length];
            for (var i = 0; i < list.Length; i++)
            {
                list[i] = Own(i);
            }

            return list;
        }

        set
        {
            sharedMaterials = value;
            Array.Fill(_owned, true);
        }
    }

    /// <summary>The material slots as they stand (no copies; a slot may be null), for the window while it draws.</summary>
    public ReadOnlySpan<Material?> MaterialSlots => _materials;

    /// <summary>The loop this renderer is registered with while enabled.</summary>
    internal RenderWorld? World { get; private set; }

    private Material Own(int i)
    {
        if (!_owned[i])
        {
            var shared = _materials[i];
            _materials[i] = shared is null ? new Material() : new Material(shared) { name = shared.name + " (Instance)" };
            _owned[i] = true;
        }

        return _materials[i]!;
    }

    protected internal override void OnEnable()
    {
        World = RenderWorld.Of(gameObject.Loop);
        RenderWorld.Add(World.Renderers, this);
    }

    protected internal override void OnDisable() => World?.Renderers.Remove(this);

    protected internal override void OnCloned(Component original)
    {
        // the copy shares the original's materials until it asks for its own
        _owned = new bool[_materials.Length];
        World = null;
    }
}
