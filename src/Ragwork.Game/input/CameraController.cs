/*
 * Keeps what a following camera looks at and its angles; SetTarget swaps the target and looks the
 * player up again from it.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;

namespace Ragwork.Input;

/// <summary>The level's following camera rig (skeleton: filled in by the camera work).</summary>
public sealed class CameraController : Behaviour
{
    public static CameraController? Instance;

    public Transform? target;
    public Transform? rawTransform;
    public Player? player;
    public Vector3 eulerAngles;
    private Vector3 _targetRotation;

    public Vector3 targetRotation
    {
        get => _targetRotation;
        set => _targetRotation = value;
    }

    public void SetTarget(Transform t, bool teleport)
    {
        target = t;
        player = t.GetComponentInParent<Player>();
        // Without teleport the rig stays where it is; with it, only the position is copied, not
        // the rotation.
        if (teleport)
        {
            transform.Position = t.Position;
        }
    }
}
