using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Content.Character;

/// <summary>Builds the playable character (skeleton: a bare ball until the rig lands).</summary>
public static class CharacterTemplate
{
    public static GameObject Create(Vector3 position, Quaternion rotation)
    {
        var root = new GameObject("Player") { Tag = "Player" };
        root.transform.Position = position + new Vector3(0, 0.4f, 0);
        root.transform.Rotation = rotation;
        root.AddComponent<SphereCollider>().radius = 0.36f;
        root.AddComponent<Rigidbody>().mass = 2f;
        root.AddComponent<Player>();
        return root;
    }
}
