using System.Collections;
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Level;

// Held and released objects, and the small player operations the level's events call.
public sealed partial class LevelController
{
    /// <summary>A hand grabbed the object (the grab controller has recorded it and sent "Grab_" + its name).</summary>
    public void OnGrab(GameObject grabObject)
    {
        if (grabObject.GetComponent<OnGrabTrigger>() is { } trigger)
        {
            trigger.Fire();
        }

        if (currentQuest is { } quest && quest.questObjects.Contains(grabObject))
        {
            quest.onGrabQuestItem.Invoke();
            quest.GetIsGrabbedTarget(-1);
        }
    }

    /// <summary>A hand let go of the object; with remove it also stops being one of the quest's objects.</summary>
    public void OnRelease(GameObject grabObject, bool remove)
    {
        if (currentQuest is not { } quest || !quest.questObjects.Contains(grabObject))
        {
            return;
        }

        if (remove)
        {
            RemoveQuestObject(grabObject);
        }

        quest.onReleaseQuestItem.Invoke();
        quest.GetTarget(-1);
    }

    public void RemoveQuestObject(GameObject obj)
    {
        if (currentQuest is { } quest)
        {
            quest.hintTarget.Remove(obj.transform);
            quest.questObjects.Remove(obj);
        }

        UpdateTarget();
    }

    /// <summary>Recomputes the current quest's hint target: the nearest usable one.</summary>
    public void UpdateTarget() => currentQuest?.GetTarget(-1);

    /// <summary>Makes the hands that hold the object let go of it and forgets it as a quest object; nothing when it is not held.</summary>
    public void ReleaseObject(GameObject obj)
    {
        if (Player.instance is not { } player || !player.isGrab(obj))
        {
            return;
        }

        releasedObject = obj;
        player.Release(obj, 0.5f);
        OnRelease(obj, true);
        SetPlayerRest();
    }

    /// <summary>Carries the last released object in a straight line to a point, 1 unit per second.</summary>
    public void TranslateReleasedObject(Transform targetPoint)
    {
        if (releasedObject is { IsDestroyed: false } obj && targetPoint is not null)
        {
            StartRoutine(Translate(obj, targetPoint));
        }
    }

    private static IEnumerator Translate(GameObject obj, Transform targetPoint)
    {
        if (obj.GetComponent<Rigidbody>() is { } rb)
        {
            rb.isKinematic = true;
        }

        while (!obj.IsDestroyed && !targetPoint.IsDestroyed && Vector3.Distance(obj.transform.Position, targetPoint.Position) > 0.1f)
        {
            obj.transform.Position = MoveTowards(obj.transform.Position, targetPoint.Position, Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>Shrinks the last released object away (the argument only names the call), then switches it off.</summary>
    public void FadeReleasedObject(GameObject obj)
    {
        if (releasedObject is { IsDestroyed: false } released)
        {
            StartRoutine(Shrink(released));
        }
    }

    private static IEnumerator Shrink(GameObject obj)
    {
        if (obj.GetComponent<Rigidbody>() is { } rb)
        {
            rb.isKinematic = true;
        }

        while (!obj.IsDestroyed && obj.transform.LossyScale.Length() > 0.01f)
        {
            obj.transform.LocalScale = MoveTowards(obj.transform.LocalScale, Vector3.Zero, Time.DeltaTime);
            yield return null;
        }

        if (!obj.IsDestroyed)
        {
            obj.SetActive(false);
        }
    }

    /// <summary>Forgets the released object a second from now.</summary>
    public void ClearReleasedObject() => StartRoutine(ClearReleasedLater());

    private IEnumerator ClearReleasedLater()
    {
        yield return Wait.Seconds(1f);
        releasedObject = null;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length <= 0f ? to : from + (d / length * maxStep);
    }

    public void SetPlayerGrab() => Player.instance?.input?.SetGrab();

    public void SetPlayerHandsUp() => Player.instance?.input?.HandsUp();

    public void SetPlayerHandsDown() => Player.instance?.input?.HandsDown();

    /// <summary>Both hands let go (grabbing blocked for 0.5 s) and drop to rest.</summary>
    public void SetPlayerRest()
    {
        if (Player.instance is { } player)
        {
            player.Release(0.5f);
            player.input?.SetRest();
        }
    }

    public void Release()
    {
        Player.instance?.Release(0.5f);
        SetPlayerRest();
    }

    /// <summary>Freezes (kinematic) or frees the player's root body.</summary>
    public void PlayerLock(bool value) => Player.instance?.Lock(value);

    public void GrabLeftHand(Rigidbody body) => Player.instance?.ragdoll?.partLeftHand.sensor?.Grab(body);

    /// <summary>Detaches the node, keeping its world placement, and switches its object on.</summary>
    public void SetParentToNull(Transform node)
    {
        if (node is null || node.IsDestroyed)
        {
            return;
        }

        node.SetParent(null, true);
        node.gameObject.SetActive(true);
    }
}
