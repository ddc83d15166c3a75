using System.Collections;
using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.Input;

/// <summary>Carries its object along with the camera rig at a fixed offset: for effects that belong around the view, such as falling snow.</summary>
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
