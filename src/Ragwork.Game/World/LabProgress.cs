using Ragwork.Engine;

namespace Ragwork.World;

/// <summary>A bar that fills while every one of its generators runs.</summary>
public sealed class LabProgress : Behaviour
{
    public Transform? progressTransform;
    public float timeToComplete = 45f;
    public float t;
    public Generator?[] generators = [];
    public LevelEvent onGeneratorOff = new();
    public LevelEvent onComplete = new();
    public bool complete;
}
