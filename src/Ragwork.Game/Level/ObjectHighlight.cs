using System.Collections;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Level;

/// <summary>
/// Pulses the emission of an object's material between black and white while the player's hint
/// is on. The glow goes on the renderer's own copy of its material, never on the shared one, so
/// objects built with the same material (copies of one template, scenery merged for drawing)
/// stay as they are.
/// </summary>
public sealed class ObjectHighlight : Behaviour
{
    private Renderer? _renderer;
    private Rigidbody? _rigidbody;

    /// <summary>Which of the renderer's materials glow: an index up to the material count selects the first material, one above it none.</summary>
    public int[]? materialsToHighlight;

    public Routine? pulseRoutine;

    private bool _warned;

    public Renderer? renderer
    {
        get
        {
            if (_renderer is null || _renderer.IsDestroyed)
            {
                // the mesh may hang under the object rather than on it
                _renderer = GetComponent<Renderer>() ?? GetComponentInChildren<Renderer>(true);
            }

            return _renderer;
        }
    }

    public Rigidbody? rigidbody
    {
        get
        {
            if (_rigidbody is null || _rigidbody.IsDestroyed)
            {
                _rigidbody = GetComponent<Rigidbody>();
            }

            return _rigidbody;
        }
    }

    /// <summary>The emission colour of the lit material now (transparent black without one).</summary>
    public Color emissionColor => LitMaterial() is { } m ? m.GetColor(Material.EmissionColorProperty) : Color.Clear;

    protected override void Start()
    {
        // whatever the hint points at comes back with the player
        if (GetComponent<Respawnable>() is null)
        {
            AddComponent<Respawnable>().respawnOnPlayerRespawn = true;
        }
    }

    protected override void OnCloned(Component original)
    {
        // a copy starts idle: the handle would be the original's routine
        pulseRoutine = null;
        _warned = false;
    }

    /// <summary>Registers with the level for the current quest; pulses when hint mode is on (or when there is no level).</summary>
    public void Highlight()
    {
        if (LevelController.Instance is { IsDestroyed: false } level)
        {
            if (!level.objectsToHighlight.Contains(this))
            {
                level.objectsToHighlight.Add(this);
            }

            if (level.hint == 0)
            {
                return;
            }

            if (!level.highlightedObjects.Contains(this))
            {
                level.highlightedObjects.Add(this);
            }
        }

        SetColor(Color.Lerp(emissionColor, Color.Clear, 2f * Time.DeltaTime));
        StopRoutine(pulseRoutine);
        pulseRoutine = isActiveAndEnabled ? StartRoutine(Pulse()) : null;
    }

    public void HighlightStop()
    {
        if (LevelController.Instance is { IsDestroyed: false } level)
        {
            level.highlightedObjects.Remove(this);
        }

        StopRoutine(pulseRoutine);
        pulseRoutine = null;
        SetColor(Color.Clear);
    }

    /// <summary>Switches the emission on and sets its colour, on this object's own material.</summary>
    public void SetColor(Color color)
    {
        if (LitMaterial() is not { } m)
        {
            return;
        }

        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColorProperty, color);
    }

    /// <summary>For level events: false freezes the object's body (kinematic), true lets it move again.</summary>
    public void SetActive(bool value)
    {
        if (rigidbody is { } rb)
        {
            rb.isKinematic = !value;
        }
        else
        {
            Log.Warning($"[ObjectHighlight] {name} has no rigid body to freeze or free");
        }
    }

    private Material? LitMaterial()
    {
        if (renderer is not { } r)
        {
            Warn("has no renderer to light");
            return null;
        }

        var count = r.MaterialSlots.Length;
        var indices = materialsToHighlight;
        if (indices is null || indices.Length == 0)
        {
            indices = materialsToHighlight = [1];
        }

        foreach (var i in indices)
        {
            if (i <= count && count > 0)
            {
                // the renderer's own copy, made on first use
                return r.material;
            }
        }

        Warn($"lists no material of its {count} to light");
        return null;
    }

    private void Warn(string what)
    {
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"[ObjectHighlight] {name} {what}");
        }
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            var s = 0f;
            while (s < 0.5f)
            {
                var k = Time.DeltaTime;
                SetColor(Color.Lerp(emissionColor, Color.White, 2f * k));
                s += k;
                yield return null;
            }

            while (s > 0f)
            {
                var k = Time.DeltaTime;
                SetColor(Color.Lerp(emissionColor, Color.Clear, 2f * k));
                s -= k;
                yield return null;
            }
        }
    }
}
