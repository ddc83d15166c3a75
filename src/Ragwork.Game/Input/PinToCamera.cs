using System.Collections;
using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.Input;

/// <summary>Keeps its object (an effect that must stay around the view) at a fixed offset from the camera rig.</summary>
public sealed class PinToCamera : Behaviour
{
    public Vector3 offset;

    /// <summary>The rig, once one exists.</summary>
    public Transform? target;

    protected override void Start() => StartRoutine(FindRig());

    protected override void Update()
    {
        if (target is not null && !target.IsDestroyed)
        {
            transform.Position = target.Position + offset;
        }
    }

    // the rig may be built after this object, so wait for it a frame at a time
    private IEnumerator FindRig()
    {
        while (CameraController.Instance is null || CameraController.Instance.IsDestroyed)
        {
            yield return null;
        }

        target = CameraController.Instance.transform;
    }
}
