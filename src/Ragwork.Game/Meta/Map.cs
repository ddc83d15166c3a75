using Ragwork.Engine;

namespace Ragwork.Meta;

/// <summary>
/// One level of the catalogue: the scene that holds it and its stable id, which forms its stored
/// keys and is what "saved_map" names. The maps are the children of the maps manager, in order.
/// </summary>
public sealed class Map : Behaviour
{
    public string _name = "";
    public string _description = "";

    /// <summary>Name of the scene that holds the level.</summary>
    public string scene = "";

    /// <summary>Stable identifier: the map's stored keys are made from it.</summary>
    public string id = "";

    /// <summary>Position in the catalogue, set when the catalogue is built.</summary>
    public int index;

    /// <summary>Coin price; 0 or less: not sold.</summary>
    public int price;

    /// <summary>The map's display name (the object's own name stays its scene-graph name).</summary>
    public new string name => _name;

    public string description => _description;
}
