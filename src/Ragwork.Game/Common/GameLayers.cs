using Ragwork.Engine;

namespace Ragwork.Common;

/// <summary>The object layers the game itself relies on.</summary>
public static class GameLayers
{
    /// <summary>The name of the layer the character's bodies live on; the camera never treats it as a wall.</summary>
    public const string PlayerName = "Player";

    /// <summary>The slot the "Player" layer takes when a scene has not named one itself.</summary>
    public const int DefaultPlayer = 8;

    /// <summary>
    /// The "Player" layer, naming <see cref="DefaultPlayer"/> when no layer carries the name yet
    /// (layer names are reset with each loop, so builders call this rather than caching the index).
    /// </summary>
    public static int Player
    {
        get
        {
            var layer = Layers.NameToLayer(PlayerName);
            if (layer >= 0)
            {
                return layer;
            }

            if (Layers.LayerToName(DefaultPlayer).Length > 0)
            {
                Log.Warning($"[Layers] layer {DefaultPlayer} is \"{Layers.LayerToName(DefaultPlayer)}\"; no \"{PlayerName}\" layer");
                return -1;
            }

            Layers.SetName(DefaultPlayer, PlayerName);
            return DefaultPlayer;
        }
    }
}
