using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;

namespace Ragwork.Input;

/// <summary>
/// The look area: turns drags into camera turns. Every look drag of the frame — a pointer on free
/// screen space, the mouse with a button held, the pad's right stick — is gathered by
/// <see cref="VirtualInput"/>; this takes the frame's sum once per frame, so the camera sees one
/// turn per frame however many pointer events made it. It runs while the game is paused only to
/// throw away the drags made meanwhile (a drag across the pause panel turns nothing), so that none
/// arrive in one jolt when the game resumes.
/// </summary>
public sealed class TouchLook : Behaviour, IRunsWhilePaused
{
    /// <summary>The camera to turn; the camera fills it in when it starts.</summary>
    public CameraController? cameraController;

    /// <summary>Off: drags turn the view only sideways (up and down drags are ignored).</summary>
    public bool active = true;

    public void SetActive(bool value) => active = value;

    /// <summary>
    /// One drag of the pointer since the previous one, in reference pixels with y down. Moving the
    /// pointer up looks up: the pitch input counts upward movement negative (the pitch is positive
    /// looking down), which is the screen's downward y as it stands.
    /// </summary>
    public void OnDrag(Vector2 delta)
    {
        if (cameraController is null || cameraController.IsDestroyed)
        {
            return;
        }

        cameraController.Rotate(new Vector2(delta.X, active ? delta.Y : 0f));
    }

    protected override void Update()
    {
        // taken even with no camera yet, so drags made meanwhile do not arrive later in one jolt
        var drag = VirtualInput.TakeLookDrag();
        if (drag != Vector2.Zero && !Time.Paused)
        {
            OnDrag(drag);
        }
    }
}
