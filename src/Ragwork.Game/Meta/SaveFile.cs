using System.Numerics;
using Ragwork.Level;

namespace Ragwork.Meta;

/// <summary>One saved level: its completed quests, the player's place and the objects' records.</summary>
public sealed class SaveFile
{
    public List<SaveObject> objects = [];
    public HashSet<string> objectsNames = [];
    public Vector3 playerPosition;
    public Vector3 playerRotation;
    public int completedQuests;

    public void AddObject(Respawnable respawnable)
    {
    }

    public void LoadProcess()
    {
    }
}

/// <summary>The saved state of one respawnable object, matched by name.</summary>
public sealed class SaveObject
{
    public string indificator = string.Empty;
    public Vector3 position;
    public Vector3 scale;
    public Vector3 rotation;
    public bool isOn;
    public bool isActive;
    public bool isKinematic;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public bool isMined;
}
