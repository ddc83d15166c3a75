using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Rendering;

namespace Ragwork.Input;

/// <summary>A fixed camera that shows something for a while, switched in and out through black.</summary>
public sealed class CutSceneCamera : Behaviour
{
    public Camera? camera;
    public AudioListener? audioListener;

    public void Enable(float time)
    {
    }

    public void Disable()
    {
    }

    public void SetActive(bool value)
    {
    }
}
