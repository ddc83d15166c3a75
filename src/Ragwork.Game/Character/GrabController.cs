using Ragwork.Audio;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Physics;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Character;

/// <summary>
/// The objects the character's hands hold, one entry per holding hand: announces grabs and
/// releases to the level, plays their sounds, remembers where a carried thing was picked up and
/// spreads forces over what is held.
/// </summary>
public sealed class GrabController : Behaviour
{
    public static readonly List<GrabController> all = [];

    /// <summary>Where each carried object was when the first hand of any controller took it.</summary>
    public static readonly Dictionary<GameObject, Vector3> grabStartPositions = [];

    static GrabController() => StaticState.Register(
        () =>
        {
            all.Clear();
            grabStartPositions.Clear();
        },
        ResetWhen.LoopCreatedOrDisposed);

    public readonly List<GameObject> grabbedObjects = [];
    public Player? player;
    private AudioSource? _audioSource;

    public bool hasGrabbed => grabbedObjects.Count > 0;

    protected override void OnEnable()
    {
        all.Add(this);
        player = GetComponentInParent<Player>();
    }

    protected override void OnDisable() => all.Remove(this);

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        if (_audioSource is null)
        {
            _audioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            _audioSource.spatialBlend = 0.9f;
            _audioSource.volume = 0.5f;
        }

        // through the effects group, so that muting the effects silences the hands too
        _audioSource.outputAudioMixerGroup ??= AudioController.Instance?.sfxGroup;
        _audioSource.PlayOneShot(clip);
    }

    public void ObjectGrabbed(GameObject grabObject)
    {
        // the entry is recorded before anyone hears of the grab: a level reaction may let go of
        // the object at once, and that release must find the entry to take away
        var first = !IsGrabbedAny(grabObject, exact: true);
        grabbedObjects.Add(grabObject);
        if (first)
        {
            grabStartPositions[grabObject] = grabObject.transform.Position;
            if (grabObject.GetComponentInParent<Player>() is { } held)
            {
                held.grabbedByHuman = player;
            }
        }

        LevelController.OnAction("Grab_" + grabObject.Name);
        PlayOnce(AudioController.Instance?.stickIn);
        LevelController.Instance?.OnGrab(grabObject);
    }

    public void ObjectReleased(GameObject grabObject)
    {
        LevelController.OnAction("Release_" + grabObject.Name);
        PlayOnce(AudioController.Instance?.stickOut);
        LevelController.Instance?.OnRelease(grabObject, false);
        grabbedObjects.Remove(grabObject);
        CheckCarryEnd(grabObject);
    }

    private static void CheckCarryEnd(GameObject grabObject)
    {
        if (IsGrabbedAny(grabObject, exact: true))
        {
            return;
        }

        grabStartPositions.Remove(grabObject);
        if (grabObject.GetComponentInParent<Player>() is { } held)
        {
            held.grabbedByHuman = null;
        }
    }

    private static bool IsGrabbedAny(GameObject item, bool exact)
    {
        foreach (var g in all)
        {
            if (exact ? g.grabbedObjects.Contains(item) : g.IsGrabbed(item))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>This controller holds item or something below it.</summary>
    public bool IsGrabbed(GameObject item)
    {
        for (var i = grabbedObjects.Count - 1; i >= 0; i--)
        {
            var o = grabbedObjects[i];
            if (o.IsDestroyed)
            {
                grabbedObjects.RemoveAt(i);
                continue;
            }

            for (var t = o.transform; t is not null; t = t.parent)
            {
                if (t.gameObject == item)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public static bool IsGrabbedAny(GameObject item) => IsGrabbedAny(item, exact: false);

    public static Player? GrabbedBy(GameObject item)
    {
        foreach (var g in all)
        {
            if (g.IsGrabbed(item))
            {
                return g.player;
            }
        }

        return null;
    }

    public static void Release(GameObject item, float delay)
    {
        foreach (var p in Player.all.ToArray())
        {
            p.Release(item, delay);
        }
    }

    /// <summary>Spreads force over the held objects; an object held by both hands gets two shares.</summary>
    public void DistributeForce(Vector3 force)
    {
        for (var i = 0; i < grabbedObjects.Count; i++)
        {
            var o = grabbedObjects[i];
            if (o.IsDestroyed)
            {
                grabbedObjects.RemoveAt(i--);
                continue;
            }

            var rb = o.GetComponentInParent<Rigidbody>();
            if (rb is not null)
            {
                SafeForces.SafeAddForce(rb, force / grabbedObjects.Count);
            }
        }
    }

    /// <summary>Forgets everything held, without actions or sounds.</summary>
    public void Reset()
    {
        var copy = grabbedObjects.ToArray();
        grabbedObjects.Clear();
        foreach (var o in copy)
        {
            if (!o.IsDestroyed)
            {
                CheckCarryEnd(o);
            }
        }
    }
}
