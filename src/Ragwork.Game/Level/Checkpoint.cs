using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Level;

/// <summary>A place a quest asks the player, or one of its objects, to reach: a trigger volume with a marker.</summary>
public sealed class Checkpoint : Behaviour
{
    public bool triggerOnObjects;
    public string triggerOnObject = string.Empty;
    public Transform? arrowTranform;
    public float verticalMagnitude;
    public float verticalSpeed;
    public float rotationSpeed;
    public Renderer? renderer;
    public LevelEvent<GameObject> onObjectReach = new();
    public LevelEvent<GameObject> onObjectLeft = new();
    public GameObject? triggeredObject;

    public void SetObjectActive(GameObject obj)
    {
    }

    public void StopHighlight(GameObject obj)
    {
    }

    public void FadeObject(GameObject obj)
    {
    }
}
