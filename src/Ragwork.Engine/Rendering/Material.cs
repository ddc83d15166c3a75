using System.Numerics;

namespace Ragwork.Engine.Rendering;

/// <summary>
/// How a surface looks: lit by the scene's light with a base colour, an optional texture with
/// offset and scale, and an emission colour added unlit while the "_EMISSION" keyword is on.
/// Properties are also reachable by name as in shader-driven engines: "_Color", "_MainTex",
/// "_EmissionColor", "_Glossiness" (0..1, the size and strength of highlights). A base colour
/// with alpha below 1 is drawn blended, after the opaque surfaces.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string GlossinessProperty = "_Glossiness";
    public const string EmissionKeyword = "_EMISSION";

    private static readonly string[] BuiltIn = [ColorProperty, MainTexProperty, EmissionColorProperty, GlossinessProperty];

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        this.name = name;
        _colors[ColorProperty] = Color.White;
        _colors[EmissionColorProperty] = Color.Black;
        _floats[GlossinessProperty] = 0.25f;
    }

    public Material(Color color, string name = "Material")
        : this(name) => this.color = color;

    /// <summary>A copy with its own properties and keywords (textures are shared).</summary>
    public Material(Material other)
    {
        name = other.name;
        _colors = new Dictionary<string, Color>(other._colors, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture2D?>(other._textures, StringComparer.Ordinal);
        _offsets = new Dictionary<string, Vector2>(other._offsets, StringComparer.Ordinal);
        _scales = new Dictionary<string, Vector2>(other._scales, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(other._floats, StringComparer.Ordinal);
        _keywords = new HashSet<string>(other._keywords, StringComparer.Ordinal);
    }

    public string name { get; set; }

    /// <summary>The base colour (linear); alpha below 1 draws the surface see-through.</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    /// <summary>Added to the main texture's uvs (after scaling).</summary>
    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    /// <summary>Multiplies the main texture's uvs (tiling).</summary>
    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    /// <summary>The keywords switched on.</summary>
    public string[] shaderKeywords
    {
        get => [.. _keywords];
        set
        {
            _keywords.Clear();
            foreach (var k in value)
            {
                _keywords.Add(k);
            }
        }
    }

    /// <summary>True when the surface is drawn blended (base alpha below 1).</summary>
    public bool IsTransparent => color.a < 0.999f;

    /// <summary>The colour the surface emits now: the emission colour while "_EMISSION" is on, else black.</summary>
    public Color EffectiveEmission => _keywords.Contains(EmissionKeyword) ? GetColor(EmissionColorProperty) : Color.Black;

    public bool HasProperty(string property) =>
        Array.IndexOf(BuiltIn, property) >= 0 || _colors.ContainsKey(property) || _textures.ContainsKey(property) ||
        _floats.ContainsKey(property) || _offsets.ContainsKey(property) || _scales.ContainsKey(property);

    public void SetColor(string property, Color value) => _colors[property] = value;

    /// <summary>The named colour, or black when never set.</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.Black;

    public void SetTexture(string property, Texture2D? value) => _textures[property] = value;

    public Texture2D? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    public void SetTextureOffset(string property, Vector2 value) => _offsets[property] = value;

    public Vector2 GetTextureOffset(string property) => _offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;

    public void SetTextureScale(string property, Vector2 value) => _scales[property] = value;

    public Vector2 GetTextureScale(string property) => _scales.TryGetValue(property, out var v) ? v : Vector2.One;

    public void SetFloat(string property, float value) => _floats[property] = value;

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Copies every property and keyword of another material into this one.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        Replace(_colors, other._colors);
        Replace(_textures, other._textures);
        Replace(_offsets, other._offsets);
        Replace(_scales, other._scales);
        Replace(_floats, other._floats);
        shaderKeywords = [.. other._keywords];
    }

    private static void Replace<T>(Dictionary<string, T> into, Dictionary<string, T> from)
    {
        into.Clear();
        foreach (var (k, v) in from)
        {
            into[k] = v;
        }
    }

    public override string ToString() => name;
}
