using System.Numerics;
using Ragwork.Audio;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;

namespace Ragwork.World;

/// <summary>
/// A vein that breaks after enough hard hits: each accepted hit (fast enough, of an accepted
/// object, not within half a second of the last) shows "[n/N]" in the task title, sparks at the
/// contact and clinks; the last one mines it. Once mined it takes no more hits.
/// </summary>
public sealed class Ore : InteractiveTouch
{
    /// <summary>The hit effect, placed at the contact with its up along the contact normal.</summary>
    public Transform? effectTransform;

    public ParticleEmitter? particleSystem;
    public AudioClip?[] clips = [];
    public AudioClip?[] finishClips = [];

    /// <summary>The least relative speed of a hit that counts, m/s.</summary>
    public float requireForce;

    public bool isMined;
    public bool debug;

    private AudioSource? _audioSource;

    private AudioSource? Source => _audioSource ??= GetComponent<AudioSource>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (debug)
        {
            Log.Message(name + " Collision Enter " + collision.collider.name + " " + TrueFalse(enabled) + " " + TrueFalse(IsItemContains(collision)) + " " + TrueFalse(block));
        }

        // a mined vein is spent: counting on would show "[4/3]" and run its events again
        if (isMined || !enabled || !IsItemContains(collision) || block)
        {
            return;
        }

        if (collision.relativeVelocity.Length() < requireForce)
        {
            return;
        }

        LevelController.Instance?.Notification("[" + (touchedMax - touchesToAction + 1) + "/" + touchedMax + "]");
        FX(collision);
        base.OnCollisionEnter(collision);
    }

    public void FX(Collision collision)
    {
        if (effectTransform is not null && collision.contactCount > 0)
        {
            var contact = collision.GetContact(0);
            effectTransform.Position = contact.point;
            effectTransform.Rotation = EulerMath.FromToRotation(effectTransform.Up, contact.normal) * effectTransform.Rotation;
        }

        particleSystem?.Play();
        if (clips.Length > 0)
        {
            Source.PlayRandomClip(clips);
        }
    }

    public override void OnFinish(Collision? collision)
    {
        if (finishClips.Length > 0)
        {
            Source.PlayRandomClip(finishClips);
        }

        isMined = true;
        base.OnFinish(collision);
    }

    /// <summary>Marks the vein mined without a hit (a save said so) and runs what mining runs.</summary>
    public void OnFinishEvents()
    {
        isMined = true;
        base.OnFinish(null);
    }

    private static string TrueFalse(bool value) => value ? "True" : "False";
}
