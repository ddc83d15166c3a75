namespace Ragwork.Engine;

/// <summary>The 32 object layers and their names. Layer 0 is "Default".</summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];

    static Layers()
    {
        ResetNames();

        // names are the scene's: each loop starts from the built-in ones
        StaticState.Register(ResetNames);
    }

    /// <summary>Gives a layer a name (content does this when a scene is built).</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= 32)
        {
            Log.Error("[Layers] no layer " + layer);
            return;
        }

        Names[layer] = name;
    }

    /// <summary>The layer's name, or an empty text.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : string.Empty;

    /// <summary>The layer with that name, or −1.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(Names, name);

    internal static void ResetNames()
    {
        Array.Fill(Names, string.Empty);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }
}

/// <summary>A set of layers as a 32-bit mask (bit n = layer n).</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static readonly LayerMask Everything = new(-1);

    /// <summary>No layer.</summary>
    public static readonly LayerMask Nothing = new(0);

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        var m = 0;
        foreach (var n in layerNames)
        {
            var l = Layers.NameToLayer(n);
            if (l >= 0)
            {
                m |= 1 << l;
            }
        }

        return new LayerMask(m);
    }

    /// <summary>The mask holding one layer.</summary>
    public static LayerMask Of(int layer) => (uint)layer < 32 ? new(1 << layer) : Nothing;

    // shifts wrap at 32, so a layer out of range would alias a real one
    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.Value;

    public static implicit operator LayerMask(int v) => new(v);
}
