using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Rendering;

namespace Ragwork.Input;

/// <summary>Settings of a camera rig made by <see cref="CameraRig.Create"/>; the defaults suit our 1.2 m character.</summary>
public sealed record CameraRigSettings
{
    /// <summary>Base distance behind the pivot: the whole character fills about a third of the view.</summary>
    public float Zoom { get; init; } = 4f;

    /// <summary>Pivot above the head, so the character sits below the middle and the way ahead shows.</summary>
    public float CameraHeight { get; init; } = 0.6f;

    /// <summary>A little above the pivot line (in multiples of the distance), to look over the head.</summary>
    public Vector3 Offset { get; init; } = new(0f, 0.05f, 0f);

    public float SmoothTime { get; init; } = 0.1f;

    public bool Collisions { get; init; } = true;

    public bool MoveAhead { get; init; } = true;

    /// <summary>Near enough that a camera pulled in against a wall does not cut the head.</summary>
    public float NearClip { get; init; } = 0.1f;

    public float FieldOfView { get; init; } = 60f;

    /// <summary>What counts as a wall; null for every layer but the character's own.</summary>
    public LayerMask? Obstacles { get; init; }

    /// <summary>Adds a look area when the scene has none, so look drags turn this camera.</summary>
    public bool AddTouchLook { get; init; } = true;
}

/// <summary>Builds the level's camera rig in the active scene.</summary>
public static class CameraRig
{
    /// <summary>
    /// Makes a rig at the pivot position turned to the yaw and pitch (degrees, pitch positive
    /// looking down). Without a target it stays where it is until <see cref="CameraController.SetTarget"/>.
    /// </summary>
    public static CameraController Create(Vector3 position, float yaw, float pitch = 12f, Transform? target = null, CameraRigSettings? settings = null)
    {
        var s = settings ?? new CameraRigSettings();

        if (s.AddTouchLook && GameObject.FindObjectOfType<TouchLook>() is null)
        {
            new GameObject("LookArea").AddComponent<TouchLook>();
        }

        // built inactive so the controller wakes once, with its fields and children in place
        var rig = new GameObject("CameraRig");
        rig.SetActive(false);
        rig.transform.SetPositionAndRotation(position, EulerMath.FromEuler(pitch, yaw, 0f));

        var view = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        view.transform.SetParent(rig.transform, false);
        var camera = view.AddComponent<Camera>();
        camera.nearClipPlane = s.NearClip;
        camera.fieldOfView = s.FieldOfView;
        var listener = view.AddComponent<AudioListener>();

        new GameObject("RawTransform").transform.SetParent(rig.transform, false);
        new GameObject("CameraHelper").transform.SetParent(rig.transform, false);

        var c = rig.AddComponent<CameraController>();
        c.target = target;
        c.zoom = s.Zoom;
        c.cameraHeight = s.CameraHeight;
        c.offset = s.Offset;
        c.smoothTime = s.SmoothTime;
        c.collisions = s.Collisions;
        c.moveAhead = s.MoveAhead;
        c.obsticlesLayer = s.Obstacles ?? AllButPlayer();
        c.audioListener = listener;
        rig.SetActive(true);
        return c;
    }

    private static LayerMask AllButPlayer()
    {
        var player = GameLayers.Player;
        return player < 0 ? LayerMask.Everything : new LayerMask(~(1 << player));
    }
}
