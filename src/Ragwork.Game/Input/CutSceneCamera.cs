using System.Collections;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Rendering;
using Ragwork.Level;
using Ragwork.UI;

namespace Ragwork.Input;

/// <summary>
/// A fixed camera that shows something for a while (a door opening, the way ahead). Switching to
/// it and back goes through half a second of black, hides the player's controls (they do nothing
/// meanwhile) and silences the main camera. Level events call <see cref="Enable"/> and <see cref="Disable"/>.
/// </summary>
public sealed class CutSceneCamera : Behaviour
{
    /// <summary>Seconds of black before each switch.</summary>
    public const float FadeTime = 0.5f;

    public Camera? camera;
    public AudioListener? audioListener;

    private Routine? _switchRoutine;
    private bool _shown;

    /// <summary>The cut-scene view is on now.</summary>
    public bool isShown => _shown;

    protected override void Awake() => SwitchOff();

    protected override void Start()
    {
        // a camera given after the component was made is switched off too, unless a switch already began
        if (_switchRoutine is null && !_shown)
        {
            SwitchOff();
        }

        if (camera is null)
        {
            Log.Warning($"[CutSceneCamera] {name} has no camera to show");
        }
    }

    /// <summary>Switches to this view after a fade; time in seconds, 0 = stay until <see cref="Disable"/>.</summary>
    public void Enable(float time)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            Log.Warning($"[CutSceneCamera] {name}: time {time} read as 0 (stay on)");
            time = 0f;
        }

        Restart(SwitchIn(time));
    }

    /// <summary>Switches back to the main view after a fade.</summary>
    public void Disable() => Restart(SwitchOut());

    /// <summary>Switches the camera and its listener on or off together.</summary>
    public void SetActive(bool value)
    {
        if (camera is not null)
        {
            camera.enabled = value;
        }

        if (audioListener is not null)
        {
            audioListener.enabled = value;
        }
    }

    private void SwitchOff()
    {
        camera ??= GetComponent<Camera>();
        audioListener ??= GetComponent<AudioListener>();
        SetActive(false);
        if (camera is not null)
        {
            // drawn over the main camera while both are on
            camera.depth = 1f;
        }
    }

    private void Restart(IEnumerator body)
    {
        StopRoutine(_switchRoutine);
        _switchRoutine = isActiveAndEnabled ? StartRoutine(body) : null;
    }

    private IEnumerator SwitchIn(float time)
    {
        yield return ThroughBlack(true);
        _shown = true;
        LevelTelemetry.Raise("cutScene", -1, name);
        if (time == 0f)
        {
            yield break;
        }

        yield return Wait.Seconds(time);
        Disable();
    }

    private IEnumerator SwitchOut()
    {
        yield return ThroughBlack(false);
        if (_shown)
        {
            _shown = false;
            LevelTelemetry.Raise("cutScene", -1, null);
        }
    }

    // black, then one view for the other under it, the controls hidden with the main view
    private IEnumerator ThroughBlack(bool cutScene)
    {
        Interface.Instance?.FadeToBlack(0f);
        yield return Wait.Seconds(FadeTime);
        SetActive(cutScene);
        CameraController.Instance?.SetActive(!cutScene);
        Interface.Instance?.SetPlayerUI(!cutScene);
        Interface.Instance?.FadeFromBlack(0f);
    }
}
