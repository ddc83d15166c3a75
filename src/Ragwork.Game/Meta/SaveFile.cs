using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Level;
using Ragwork.UI;
using Ragwork.World;

namespace Ragwork.Meta;

/// <summary>One saved level: its completed quests, the player's place and the objects' records.</summary>
public sealed class SaveFile
{
    public List<SaveObject> objects = [];

    /// <summary>Names already added while writing; objects are matched by name, so the first of a name wins.</summary>
    public HashSet<string> objectsNames = [];

    public Vector3 playerPosition;

    /// <summary>The view direction as Euler angles (degrees): the camera's target rotation.</summary>
    public Vector3 playerRotation;

    public int completedQuests;

    public void AddObject(Respawnable? respawnable)
    {
        if (respawnable is null || respawnable.IsDestroyed)
        {
            Log.Warning("[SaveFile] a respawnable object is missing; it is left out of the save");
            return;
        }

        var name = respawnable.name;
        if (!objectsNames.Add(name))
        {
            Log.Message(name + " already exists!");
            return;
        }

        objects.Add(SaveObject.Capture(respawnable));
    }

    public void Clear()
    {
        objects.Clear();
        objectsNames.Clear();
    }

    /// <summary>Hands every record, in stored order, to every object bound to the save manager.</summary>
    public void LoadProcess()
    {
        if (SaveManager.Instance is not { } manager)
        {
            return;
        }

        foreach (var record in objects.ToArray())
        {
            manager.OnLoad.Invoke(record);
        }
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

    /// <summary>The record of an object as it is now.</summary>
    public static SaveObject Capture(Respawnable respawnable)
    {
        var t = respawnable.transform;
        var record = new SaveObject
        {
            indificator = respawnable.name,
            position = t.Position,
            scale = t.LocalScale,
            rotation = t.EulerAngles,
            isActive = respawnable.gameObject.ActiveSelf,
        };

        if (respawnable.rigidbody is Rigidbody rb)
        {
            record.isKinematic = rb.isKinematic;
            record.velocity = rb.velocity;
            record.angularVelocity = rb.angularVelocity;
        }

        if (respawnable.GetComponent<Ore>() is { } ore)
        {
            record.isMined = ore.isMined;
        }

        if (respawnable.SwitchOf() is { } activator)
        {
            record.isOn = activator.isOn;
        }

        // a thing that has begun to shrink away is as good as gone
        if (record.isActive && respawnable.GetComponent<Fade3D>() is { } fade)
        {
            record.isActive = !fade.fade;
        }

        return record;
    }
}
