using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Art;
using Ragwork.Content.Character;
using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.UI;

namespace Ragwork.Content.Level;

/// <summary>
/// The pieces levels are built from: static blocks given by their corners, spawn points,
/// checkpoints with their marker and arrow, loose things that come back, the deadly lava, the
/// trigger volumes that tell the player something, and the hint arrow.
/// </summary>
public static class LevelKit
{
    /// <summary>Side of a checkpoint's trigger cube (m), centred on its point.</summary>
    public const float CheckpointSize = 2f;

    /// <summary>Radius of the glowing disc that marks a checkpoint on the ground (m).</summary>
    public const float MarkerRadius = 0.7f;

    /// <summary>How high over its point a checkpoint's arrow hangs (m).</summary>
    public const float ArrowHeight = 1.7f;

    /// <summary>Name of the glowing disc under a checkpoint.</summary>
    public const string MarkerName = "Marker";

    /// <summary>Name of the arrow over a checkpoint.</summary>
    public const string ArrowName = "Arrow";

    /// <summary>A static box between two corners (m): collider and look, nothing that moves.</summary>
    public static GameObject Block(string name, Vector3 min, Vector3 max, Material look, bool castShadows = true)
    {
        var size = Vector3.Abs(max - min);
        var go = new GameObject(name);
        go.transform.Position = (min + max) * 0.5f;
        go.AddComponent<BoxCollider>().size = size;
        Looks.Show(go, MeshFactory.Box(size), look).castShadows = castShadows;
        return go;
    }

    /// <summary>A place the player spawns at, facing +z.</summary>
    public static Transform SpawnPoint(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Quaternion.Identity);
        return go.transform;
    }

    /// <summary>
    /// A checkpoint the player walks into: a trigger cube centred on its point, a glowing disc on
    /// the ground in the level's shared checkpoint material, and an arrow bobbing and spinning above it.
    /// </summary>
    public static Checkpoint Checkpoint(string name, Vector3 at, Material shared)
    {
        var go = new GameObject(name);
        go.transform.Position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.size = new Vector3(CheckpointSize);
        trigger.isTrigger = true;

        var marker = new GameObject(MarkerName);
        marker.transform.SetParent(go.transform, false);
        marker.transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var disc = Looks.Show(marker, MeshFactory.Cylinder(0.04f, MarkerRadius, 28), shared);
        disc.castShadows = false;

        var arrow = new GameObject(ArrowName);
        arrow.transform.SetParent(go.transform, false);
        arrow.transform.LocalPosition = new Vector3(0f, ArrowHeight, 0f);
        // the cone's tip points down at the marker
        arrow.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Looks.Show(arrow, MeshFactory.Cone(0.45f, 0.22f, 4), shared);

        var c = go.AddComponent<Checkpoint>();
        c.renderer = disc;
        c.arrowTranform = arrow.transform;
        c.verticalMagnitude = 0.12f;
        c.verticalSpeed = 2.5f;
        c.rotationSpeed = 90f;
        return c;
    }

    /// <summary>
    /// A checkpoint that waits for the current quest's objects: a square pad on the ground (side
    /// in m) whose trigger rises 1.75 m over it, so a thing carried across it counts too.
    /// </summary>
    public static Checkpoint ObjectCheckpoint(string name, Vector3 at, float side, Material shared)
    {
        var go = new GameObject(name);
        go.transform.Position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.size = new Vector3(side, 2f, side);
        trigger.center = new Vector3(0f, 0.75f, 0f);
        trigger.isTrigger = true;

        var pad = new GameObject(MarkerName);
        pad.transform.SetParent(go.transform, false);
        pad.transform.LocalPosition = new Vector3(0f, 0.015f, 0f);
        var look = Looks.Show(pad, MeshFactory.Box(new Vector3(side, 0.03f, side)), shared);
        look.castShadows = false;

        var c = go.AddComponent<Checkpoint>();
        c.triggerOnObjects = true;
        c.renderer = look;
        return c;
    }

    /// <summary>A loose box (size in m, mass in kg) that returns with the player's respawn.</summary>
    public static GameObject Loose(string name, Vector3 size, float mass, Vector3 at, Material look)
    {
        var go = new GameObject(name);
        go.transform.Position = at;
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<Rigidbody>().mass = mass;
        Looks.Show(go, MeshFactory.Box(size), look);
        go.AddComponent<Respawnable>();
        return go;
    }

    /// <summary>
    /// A glowing stone (cube side in m, mass in kg) that shrinks away when faded; built inactive as
    /// a template, so only its copies are in play.
    /// </summary>
    public static GameObject StoneTemplate(string name, float side, float mass, Material look)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<BoxCollider>().size = new Vector3(side);
        go.AddComponent<Rigidbody>().mass = mass;
        Looks.Show(go, MeshFactory.Box(new Vector3(side)), look);
        go.AddComponent<Respawnable>();
        go.AddComponent<Fade3D>();
        go.AddComponent<OnGrabTrigger>();
        return go;
    }

    /// <summary>Lava between two corners: a solid slab that kills on touch, glowing and shimmering.</summary>
    public static GameObject Lava(string name, Vector3 min, Vector3 max, Material look)
    {
        var go = Block(name, min, max, look, castShadows: false);
        go.AddComponent<KillOnTrigger>();
        return go;
    }

    /// <summary>A trigger volume between two corners that shows a text in the task title when the player enters.</summary>
    public static OnPlayerTrigger Notice(string name, Vector3 min, Vector3 max, LevelController level, string text)
    {
        var go = new GameObject(name);
        go.transform.Position = (min + max) * 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.size = Vector3.Abs(max - min);
        box.isTrigger = true;
        var t = go.AddComponent<OnPlayerTrigger>();
        t.onTrigger.AddListener(() => level.Notification(text));
        return t;
    }

    /// <summary>A spawn point of a spawner: a flat box (size in m) around a place its copies drop into.</summary>
    public static ObjectsSpawnPoint SpawnArea(string name, Vector3 at, Vector3 size, int limit, float probability = 1f)
    {
        var go = new GameObject(name);
        go.transform.Position = at;
        var p = go.AddComponent<ObjectsSpawnPoint>();
        p.size = size;
        p.spawnLimit = limit;
        p.probability = probability;
        return p;
    }

    /// <summary>
    /// The arrow over the player's head that points the way in hint mode: its forward axis (+z) is
    /// the pointing one. It starts hidden; the level shows it.
    /// </summary>
    public static Transform HintArrow(string name, Material look)
    {
        var go = new GameObject(name);
        var shape = new GameObject("Shape");
        shape.transform.SetParent(go.transform, false);
        // the cone's tip turned from +y to +z
        shape.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        shape.transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        Looks.Show(shape, MeshFactory.Cone(0.5f, 0.16f, 10), look).castShadows = false;
        go.SetActive(false);
        return go.transform;
    }
    /// <summary>
    /// A static slab whose top runs straight from one point to another (a ramp, a track bed): width
    /// across it and thickness below its top (m); its sides stay level across the run.
    /// </summary>
    public static GameObject Slab(string name, Vector3 from, Vector3 to, float width, float thickness, Material look, bool castShadows = true)
    {
        var run = to - from;
        var length = run.Length();
        var go = new GameObject(name);
        if (length < 1e-3f)
        {
            Log.Warning("[LevelKit] slab " + name + " has no length; it is left empty");
            return go;
        }

        var along = run / length;
        var across = Vector3.Cross(Vector3.UnitY, along);
        if (across.LengthSquared() < 1e-6f)
        {
            across = Vector3.UnitX;
        }

        across = Vector3.Normalize(across);
        var up = Vector3.Cross(along, across);
        var basis = new Matrix4x4(across.X, across.Y, across.Z, 0f, up.X, up.Y, up.Z, 0f, along.X, along.Y, along.Z, 0f, 0f, 0f, 0f, 1f);
        var size = new Vector3(width, thickness, length);
        go.transform.SetPositionAndRotation(((from + to) * 0.5f) - (up * (thickness * 0.5f)), Quaternion.CreateFromRotationMatrix(basis));
        go.AddComponent<BoxCollider>().size = size;
        Looks.Show(go, MeshFactory.Box(size), look).castShadows = castShadows;
        return go;
    }

    /// <summary>A box between two corners to look at, with nothing to touch: trim, posts out of reach, far scenery.</summary>
    public static GameObject Decor(string name, Vector3 min, Vector3 max, Material look, bool castShadows = false)
    {
        var go = new GameObject(name);
        go.transform.Position = (min + max) * 0.5f;
        Looks.Show(go, MeshFactory.Box(Vector3.Abs(max - min)), look).castShadows = castShadows;
        return go;
    }

    /// <summary>
    /// The player at a spawn point with its camera rig and the level's interface, and the level
    /// controller, built inactive so that a scene can give it its quests and mechanisms before
    /// it wakes (activate its object last). The checkpoint markers pulse in their shared material
    /// up to <paramref name="glow"/>; the hint arrow hangs <paramref name="hintOffset"/> over the hat.
    /// </summary>
    public static LevelController PlayerAndLevel(Transform start, Transform bottomBound, Material checkpoint, Color glow, Material hintArrow, Vector3 hintOffset)
    {
        var player = CharacterTemplate.Create(start.Position, start.Rotation).GetComponent<Player>()!;
        player.bottomBound = bottomBound;
        CameraRig.Create(start.Position + new Vector3(0f, 1f, 0f), start.EulerAngles.Y, 15f, settings: new CameraRigSettings { CameraHeight = 0.3f, Zoom = 4.5f });
        LevelHud.Create();

        var levelObject = new GameObject("LevelController");
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<LevelController>();
        level.checkpointMaterial = checkpoint;
        level.checkpointEmissionColor = glow;
        level.hintArrowTransform = HintArrow("HintArrow", hintArrow);
        level.hintArrowOffset = hintOffset;
        return level;
    }

    /// <summary>
    /// A quest: its row in the tasks panel, its how-to line, the words that complete it, the wait
    /// after it (s), the spawn point it sets (none: the one in use stays) and its checkpoints in
    /// order, the arrow pointing at the first.
    /// </summary>
    public static Quest Quest(string row, string header, IEnumerable<string> words, float delay, Transform? spawn = null, params Checkpoint[] checkpoints)
    {
        var q = new Quest
        {
            taskInTasksBar = row,
            taskHeader = header,
            spawnPoint = spawn,
            delayOnComplete = delay,
            actionsToComplete = [.. words],
        };
        q.checkpoints.AddRange(checkpoints);
        if (checkpoints.Length > 0)
        {
            q.hintTarget.Add(checkpoints[0].transform);
        }

        return q;
    }
}
