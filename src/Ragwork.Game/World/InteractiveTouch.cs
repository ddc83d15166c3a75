using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.World;

/// <summary>A surface that counts touches, at most one every half second.</summary>
public class InteractiveTouch : Behaviour
{
    public int touchesToAction = 1;
    public int touchedMax;
    public LevelEvent<Collision?> onTouch = new();
    public LevelEvent<Collision?> onTouchesComplete = new();
    public List<GameObject> interactWithObjects = [];
    public bool block;

    public bool IsItemContains(Collision collision) => false;

    public void Block() { }

    public virtual void OnFinish(Collision? collision) { }
}
