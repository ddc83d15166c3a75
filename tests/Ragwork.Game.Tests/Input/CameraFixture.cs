using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Storage;
using Ragwork.Input;

namespace Ragwork.Game.Tests.Input;

/// <summary>A loop with in-memory preferences, a head to follow, walls on demand and the action words sent.</summary>
public abstract class CameraFixture : IDisposable
{
    /// <summary>Frames of one physics step each.</summary>
    public const float Step = 0.02f;

    private readonly Action<string> _onAction;

    protected CameraFixture()
    {
        Loop = new GameLoop();
        Screen.SetSize(1280, 720);
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        _onAction = Actions.Add;
        GameEvents.ActionSent += _onAction;
        Head = new GameObject("Head").transform;
        Head.Position = new Vector3(0f, 1.1f, 0f);
    }

    protected GameLoop Loop { get; }

    protected Transform Head { get; }

    protected List<string> Actions { get; } = [];

    /// <summary>A camera that keeps its distance straight behind the pivot (no offset).</summary>
    protected static CameraRigSettings Plain { get; } = new() { Offset = Vector3.Zero, MoveAhead = false };

    protected void Steps(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(Step);
        }
    }

    protected void Seconds(float s) => Steps((int)MathF.Round(s / Step));

    /// <summary>A static wall across x whose face toward +z is the plane z = faceZ.</summary>
    protected static BoxCollider Wall(float faceZ, int layer = 0)
    {
        var go = new GameObject("Wall") { Layer = layer };
        go.transform.Position = new Vector3(0f, 2f, faceZ - 0.5f);
        var c = go.AddComponent<BoxCollider>();
        c.size = new Vector3(20f, 8f, 1f);
        return c;
    }

    protected static float Distance(CameraController rig) => -rig.cameraTransform!.LocalPosition.Z;

    /// <summary>A rotation's pitch read as signed degrees (up negative).</summary>
    protected static float Pitch(Transform t)
    {
        var x = t.EulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    public void Dispose()
    {
        GameEvents.ActionSent -= _onAction;
        Preferences.ResetDefaults();
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}
