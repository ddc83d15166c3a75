/*
 * Stores placement relative to a parent and works out world values on each read by walking up the
 * parent chain, so there is no cached world pose to refresh. World setters convert through the
 * parent into local fields. Public pose changes end in Moved, which notifies this transform and
 * then its descendants; the silent helpers only store values, which lets a caller set several and
 * notify once, or lets physics write back without an echo. Parent link and child list mirror each
 * other and must change together, without ever forming a cycle.
 */
using System.Numerics;

namespace Ragwork.Engine;

/// <summary>
/// Placement of an object: parent, children in sibling order, and local position, rotation and
/// scale. World values are derived from the parent chain. Metres and degrees; y is up and a
/// transform looking along +z has +x on its right.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is the sibling order; a child listed here has this transform as its _parent.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    /// <summary>
    /// Kept at unit length, because the inverse methods use the conjugate as the inverse rotation.
    /// </summary>
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// The live list, not a copy: changing it directly would leave the child's _parent out of step.
    /// </summary>
    internal List<Transform> ChildList => _children;

    /// <summary>Called when code moves this transform or an ancestor (physics re-reads the pose).</summary>
    internal Action? PoseChangedByCode;

    public Transform? parent
    {
        get => _parent;
        // Assigning keeps the world placement, so the local values are recomputed.
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalizing stops rounding drift from repeated products such as those in Rotate.
            _localRotation = Quaternion.Normalize(value);
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Moved();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set
        {
            SetWorldPositionSilently(value);
            Moved();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set
        {
            SetWorldRotationSilently(value);
            Moved();
        }
    }

    /// <summary>World rotation as Euler angles in degrees (z, then x, then y), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>The product of the scales down the parent chain (exact without rotated non-uniform scale).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EulerMath.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each conversion depends only on the parent, so listeners get one call, with the pose
        // complete.
        SetWorldRotationSilently(rotation);
        SetWorldPositionSilently(position);
        Moved();
    }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then move. With scale 2, 90° about y and position (0,0,5), local
        // (1,0,0) becomes (2,0,0), then (0,0,-2), then (0,0,3).
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes the outermost ancestor first, then this transform's steps in reverse: (0,0,3)
        // less (0,0,5) is (0,0,-2), turned back to (2,0,0), divided by 2 to (1,0,0).
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        return SafeDivide(Vector3.Transform(p - _localPosition, Quaternion.Conjugate(_localRotation)), _localScale);
    }

    /// <summary>Local direction to world, rotation only.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>Local vector to world, rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        // Position is left out, since a vector is a difference between points and moving the frame
        // does not change it.
        var v = Vector3.Transform(local * _localScale, _localRotation);
        return _parent is null ? v : _parent.TransformVector(v);
    }

    public Vector3 InverseTransformVector(Vector3 world)
    {
        var v = _parent is null ? world : _parent.InverseTransformVector(world);
        return SafeDivide(Vector3.Transform(v, Quaternion.Conjugate(_localRotation)), _localScale);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    /// <summary>Rotates about a world axis through the world point, by degrees.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // CreateFromAxisAngle expects a unit axis and radians.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * EulerMath.Deg2Rad);
        var pos = point + Vector3.Transform(Position - point, q);
        // The turn stands on the left so that it applies after the existing rotation, about world
        // axes; Rotate multiplies on the right for local axes.
        SetWorldRotationSilently(q * Rotation);
        SetWorldPositionSilently(pos);
        Moved();
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp) => Rotation = EulerMath.LookRotation(worldTarget - Position, worldUp);

    /// <summary>Re-parents; with worldPositionStays the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the same parent again keeps the sibling index and notifies nobody.
        if (newParent == _parent)
        {
            return;
        }

        // Starts at the new parent itself, so self-parenting is refused too. A cycle would make
        // root loop forever and the world getters recurse without end.
        for (var t = newParent; t is not null; t = t._parent)
        {
            if (t == this)
            {
                Log.Error($"[Transform] cannot parent {name} under its own descendant");
                return;
            }
        }

        // Read before relinking, because these values are derived through the old parent chain.
        var wasActive = Owner?.ActiveInHierarchy ?? false;
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            // Runs after the relink, since the conversion uses the new parent. Without
            // worldPositionStays the local values stay and the world pose follows the new parent.
            SetWorldRotationSilently(rot);
            SetWorldPositionSilently(pos);
            var ps = newParent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 gives local 0.5, which multiplies back to 2.
            _localScale = SafeDivide(scale, ps);
        }

        if (Owner is not null)
        {
            // Detaching to no parent keeps the present scene.
            Owner.Scene = newParent?.Owner?.Scene ?? Owner.Scene;
            // The loop hears of it only when the move really switched the object on or off.
            if (wasActive != Owner.ActiveInHierarchy)
            {
                Owner.Loop.HierarchyActiveChanged(Owner);
            }
        }

        Moved();
    }

    /// <summary>
    /// A root has no sibling list here, so the loop supplies its index; without an owner the result
    /// is 0.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? (Owner?.Loop.RootIndex(this) ?? 0);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }

        // Removing first makes Count the last valid insert position: moving A of A, B, C to
        // int.MaxValue clamps to 2 and gives B, C, A.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by a path of child names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        // Descends one level per path part, taking the first sibling whose name matches exactly;
        // "Arm/Hand" looks for Hand only under the first Arm.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.Owner?.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Begins with this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Relinks only: local values stay, and there is no cycle check, scene change, activity notice
    /// or Moved call, so the caller must cover what it needs.
    /// </summary>
    internal void SetParentSilently(Transform? newParent)
    {
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
    }

    /// <summary>Physics writes a body's pose back without telling the body it moved.</summary>
    internal void SetPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        SetWorldRotationSilently(rotation);
        SetWorldPositionSilently(position);
    }

    /// <summary>
    /// Stores the values as given; the rotation must already be of unit length.
    /// </summary>
    internal void SetLocalSilently(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
    }

    private void SetWorldPositionSilently(Vector3 value) =>
        _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);

    /// <summary>
    /// Takes the parent's rotation off the left: world 120° under a parent at 90°, both about y,
    /// gives local 30°.
    /// </summary>
    private void SetWorldRotationSilently(Quaternion value) =>
        _localRotation = Quaternion.Normalize(_parent is null ? value : Quaternion.Conjugate(_parent.Rotation) * value);

    private void Moved()
    {
        // Descendants are told as well because their world pose derives from this one. The index
        // loop lets a callback change the child list, where foreach would throw.
        PoseChangedByCode?.Invoke();
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].Moved();
        }
    }

    /// <summary>
    /// A zero scale has no inverse, so that axis yields 0 rather than infinity or NaN spreading
    /// into stored positions.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        s.X == 0f ? 0f : v.X / s.X,
        s.Y == 0f ? 0f : v.Y / s.Y,
        s.Z == 0f ? 0f : v.Z / s.Z);
}
