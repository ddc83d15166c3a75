using System.Numerics;
using Ragwork.Engine;
using Ragwork.World;

namespace Ragwork.Content.Scenes;

public sealed partial class HarbourScene
{
    /// <summary>The level's working parts that the quests point at and wire together.</summary>
    private sealed record Works(GameObject CastOffLever, GameObject Pickaxe, GameObject OreVein, GameObject OreChunk, GameObject BrakeLever, GameObject DialA, GameObject DialB, Clock YardClock, GameObject YardGate, GameObject Boss, GameObject[] Cannonballs);

    private static Works BuildMechanisms(HarbourLooks looks, Boat boat, Cart cart)
    {
        var pickaxe = BuildPickaxe(looks);
        var chunk = BuildOreChunk(looks);
        var balls = BuildCannonballs(looks);
        var clock = new GameObject("YardClock").AddComponent<Clock>();
        clock.activatorsNeed = 2;
        _ = boat;
        _ = cart;
        return new Works(Marker("CastOffLever", boat.LeverMount.Position), pickaxe, Marker("OreVein", OreVeinAt), chunk, Marker("BrakeLever", BrakeLeverAt), Marker("DialA", DialAAt), Marker("DialB", DialBAt), clock, Marker("YardGate", new Vector3(6.35f, 2f, 49.75f)), Marker("Boss", new Vector3(16f, 2f, 58f)), balls);
    }

    public static readonly Vector3 BrakeLeverAt = new(PlateauMaxX - 0.6f, PlateauTop, TrackZ - 1.4f);
    public static readonly Vector3 DialAAt = new(2.5f, IslandTop, 48.5f);
    public static readonly Vector3 DialBAt = new(5f, IslandTop, 48.5f);

    private static GameObject Marker(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.Position = at;
        return go;
    }
}
