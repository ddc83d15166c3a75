using System.Collections;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.World;

/// <summary>
/// A surface that counts touches, at most one every half second: each accepted touch runs
/// <see cref="onTouch"/> and counts <see cref="touchesToAction"/> down; the one that reaches zero
/// runs <see cref="OnFinish"/>. Later touches still run <see cref="onTouch"/> and count on below zero.
/// </summary>
public class InteractiveTouch : Behaviour
{
    /// <summary>Seconds after an accepted touch during which touches are ignored.</summary>
    public const float BlockSeconds = 0.5f;

    public int touchesToAction = 1;
    public int touchedMax;
    public LevelEvent<Collision?> onTouch = new();
    public LevelEvent<Collision?> onTouchesComplete = new();
    public List<GameObject> interactWithObjects = [];
    public bool block;
    private Routine? blockRoutine;

    protected override void Start() => touchedMax = touchesToAction;

    /// <summary>Whether the touching thing counts: listed (its body's object or its collider's own), or anything when the list is empty.</summary>
    public bool IsItemContains(Collision collision)
    {
        if (interactWithObjects.Count == 0)
        {
            return true;
        }

        if (collision is null)
        {
            return false;
        }

        var body = collision.rigidbody;
        return (body is not null && interactWithObjects.Contains(body.gameObject)) || interactWithObjects.Contains(collision.gameObject);
    }

    /// <summary>The contact handler: a body has started touching this surface.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (block || !enabled || !IsItemContains(collision))
        {
            return;
        }

        Block();
        onTouch.Invoke(collision);
        touchesToAction -= 1;
        if (touchesToAction == 0)
        {
            OnFinish(collision);
        }
    }

    /// <summary>Ignores touches for <see cref="BlockSeconds"/> from now.</summary>
    public void Block()
    {
        block = true;
        StopRoutine(blockRoutine);
        blockRoutine = StartRoutine(Unblock());
    }

    public virtual void OnFinish(Collision? collision) => onTouchesComplete.Invoke(collision);

    private IEnumerator Unblock()
    {
        yield return Wait.Seconds(BlockSeconds);
        block = false;
    }
}
