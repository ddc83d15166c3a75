using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.World;

/// <summary>Slides and turns its body between an off pose and an on pose, kinematically.</summary>
public class GateMechanism : Behaviour
{
    public bool isOn;
    public bool inverse;
    public bool positionTrigger;
    public Vector3 positionIsOff;
    public Vector3 positionIsOn;
    public float positionTransition;
    public bool rotationTrigger;
    public Vector3 rotationIsOff;
    public Vector3 rotationIsOn;
    public float rotationTransition;
    public Vector3 targetPosition;

    public void SetIsOn(bool value) { }

    public void SetInverse(bool value) { }
}
