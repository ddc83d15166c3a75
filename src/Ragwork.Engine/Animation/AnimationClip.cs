using System.Numerics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine.Animation;

/// <summary>A key of a position or scale track: the value at a time (s).</summary>
public readonly record struct Vector3Key(float Time, Vector3 Value) : ITimedKey;

/// <summary>A key of a rotation track: the local rotation at a time (s).</summary>
public readonly record struct RotationKey(float Time, Quaternion Value) : ITimedKey;

/// <summary>A key at a time (s) on a track.</summary>
public interface ITimedKey
{
    float Time { get; }
}

/// <summary>A named operation a clip calls when its playback passes <see cref="Time"/>.</summary>
public readonly record struct ClipEvent(float Time, string Operation);

/// <summary>
/// The local pose tracks of one node under the animator, found by a path of child names
/// separated by '/'. An empty track leaves that part of the pose alone.
/// </summary>
public sealed class NodeCurve
{
    public NodeCurve(string path, Vector3Key[]? positions = null, RotationKey[]? rotations = null, Vector3Key[]? scales = null)
    {
        Path = path;
        Positions = Sorted(path, positions ?? []);
        Rotations = Sorted(path, rotations ?? []);
        Scales = Sorted(path, scales ?? []);
    }

    public string Path { get; }

    public Vector3Key[] Positions { get; }

    public RotationKey[] Rotations { get; }

    public Vector3Key[] Scales { get; }

    /// <summary>Writes the tracks' values at time t (s) into the node's local pose.</summary>
    public void Apply(Transform node, float t)
    {
        if (Positions.Length > 0)
        {
            node.LocalPosition = Sample(Positions, t);
        }

        if (Rotations.Length > 0)
        {
            node.LocalRotation = Sample(Rotations, t);
        }

        if (Scales.Length > 0)
        {
            node.LocalScale = Sample(Scales, t);
        }
    }

    /// <summary>
    /// As <see cref="Apply(Transform, float)"/>, for a node that carries a kinematic body: its
    /// position and rotation go to the body as kinematic moves over the coming physics step, so
    /// the body has that step's velocity and what rides it is carried along.
    /// </summary>
    public void Apply(Transform node, Rigidbody kinematic, float t)
    {
        if (Scales.Length > 0)
        {
            node.LocalScale = Sample(Scales, t);
        }

        var parent = node.parent;
        if (Positions.Length > 0)
        {
            var local = Sample(Positions, t);
            kinematic.MovePosition(parent is null ? local : parent.TransformPoint(local));
        }

        if (Rotations.Length > 0)
        {
            var local = Sample(Rotations, t);
            kinematic.MoveRotation(parent is null ? local : parent.Rotation * local);
        }
    }

    public static Vector3 Sample(Vector3Key[] keys, float t)
    {
        var i = Segment(keys, t, out var s);
        return s <= 0f ? keys[i].Value : Vector3.Lerp(keys[i].Value, keys[i + 1].Value, s);
    }

    public static Quaternion Sample(RotationKey[] keys, float t)
    {
        var i = Segment(keys, t, out var s);
        return s <= 0f ? keys[i].Value : Quaternion.Slerp(keys[i].Value, keys[i + 1].Value, s);
    }

    // the key at or before t and the fraction of the way to the next one; held flat outside the keys
    private static int Segment<T>(T[] keys, float t, out float s)
        where T : struct, ITimedKey
    {
        var count = keys.Length;
        s = 0f;
        if (t <= keys[0].Time)
        {
            return 0;
        }

        if (t >= keys[count - 1].Time)
        {
            return count - 1;
        }

        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = keys[hi].Time - keys[lo].Time;
        s = span > 0f ? (t - keys[lo].Time) / span : 1f;
        return lo;
    }

    private static T[] Sorted<T>(string path, T[] keys)
        where T : struct, ITimedKey
    {
        var copy = keys.Where(k => float.IsFinite(k.Time)).OrderBy(k => k.Time).ToArray();
        if (copy.Length != keys.Length)
        {
            Log.Warning($"[Animator] a track of '{path}' has keys at times that are not numbers; they are left out");
        }

        return copy;
    }
}

/// <summary>
/// Keyframed local poses of named nodes over <see cref="Length"/> seconds, looping or not, and
/// events at times along it. A clip is shared content: every animator playing it reads it only.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, NodeCurve[]? curves = null, ClipEvent[]? events = null)
    {
        Name = name;
        if (!(length > 0f) || !float.IsFinite(length))
        {
            Log.Warning($"[Animator] clip '{name}' has length {length}; it plays as 1 s long");
            length = 1f;
        }

        Length = length;
        Loop = loop;
        Curves = curves ?? [];

        // an event past the end would never be reached: it runs at the end
        Events = (events ?? [])
            .Select(e => e with { Time = float.IsFinite(e.Time) ? Math.Clamp(e.Time, 0f, length) : 0f })
            .OrderBy(e => e.Time)
            .ToArray();
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public NodeCurve[] Curves { get; }

    public ClipEvent[] Events { get; }

    /// <summary>The time within the clip after t seconds of playing: wrapped when looping, else held at the end.</summary>
    public float LocalTime(double t) => Loop
        ? (float)(t - Math.Floor(t / Length) * Length)
        : (float)Math.Min(t, Length);
}
