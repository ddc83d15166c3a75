using Ragwork.Engine;
using Ragwork.Engine.Audio;

namespace Ragwork.World;

/// <summary>Keys pressed in the order of <see cref="code"/> open the lock; a wrong key starts over.</summary>
public sealed class CodeLock : Behaviour
{
    public int step;
    public GameObject?[] code = [];
    public LevelEvent onSuccess = new();
    public LevelEvent onError = new();
    public AudioClip? errorClip;
    public AudioClip? successClip;
    public bool active;
    public bool released;

    public void SetActive(bool value) { }

    public void Press(GameObject key) { }

    public void Release(GameObject key) { }

    public void Success() { }

    public void Error() { }
}
