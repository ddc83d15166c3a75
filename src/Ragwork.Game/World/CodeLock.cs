using Ragwork.Engine;
using Ragwork.Engine.Audio;

namespace Ragwork.World;

/// <summary>
/// Keys pressed in the order of <see cref="code"/> open the lock; a wrong key starts over and is
/// signalled once (sound and <see cref="onError"/>) until the next press.
/// </summary>
public sealed class CodeLock : Behaviour
{
    public int step;
    public GameObject?[] code = [];
    public LevelEvent onSuccess = new();
    public LevelEvent onError = new();
    public AudioClip? errorClip;
    public AudioClip? successClip;
    private AudioSource? _audioSource;
    public bool active;
    public bool released;

    /// <summary>The lock's own source, found or added on first use.</summary>
    public AudioSource audioSource =>
        _audioSource is { IsDestroyed: false } a ? a : _audioSource = GetComponent<AudioSource>() ?? AddSource();

    public void SetActive(bool value) => active = value;

    public void Press(GameObject key)
    {
        // a level being continued puts its keys back as they were saved, one record after
        // another: that is no entry, and judged as one it would read as a wrong code and reset them
        if (Ragwork.Meta.SaveManager.Instance is { loading: true })
        {
            return;
        }

        released = false;
        if (active)
        {
            // a code already entered in full has no next key: the press begins a new entry
            if (step >= code.Length)
            {
                step = 0;
            }

            if (code.Length > 0 && key is not null && ReferenceEquals(code[step], key))
            {
                step += 1;
                if (step == code.Length)
                {
                    Success();
                }

                return;
            }

            step = 0;
        }

        Error();
    }

    /// <summary>A key let go: an error, unless one was already signalled since the last press.</summary>
    public void Release(GameObject key) => Error();

    public void Success()
    {
        if (!active)
        {
            return;
        }

        Play(successClip);
        onSuccess.Invoke();
    }

    public void Error()
    {
        if (!active)
        {
            return;
        }

        Log.Message("Error");
        if (released)
        {
            return;
        }

        released = true;
        Play(errorClip);
        onError.Invoke();
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            audioSource.PlayOneShot(clip);
        }
    }

    private AudioSource AddSource()
    {
        var a = AddComponent<AudioSource>();
        a.playOnAwake = false;
        return a;
    }
}
