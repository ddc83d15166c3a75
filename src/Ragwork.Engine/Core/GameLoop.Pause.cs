namespace Ragwork.Engine;

// Pausing the game and asking to quit.
public sealed partial class GameLoop
{
    private bool _paused;

    /// <summary>
    /// Whether the game is paused. A paused frame runs no fixed steps (no physics, no behaviour fixed
    /// steps, no kinematic moves); the game clock (<see cref="Time.GameTime"/>) and the frame delta
    /// (<see cref="Time.FrameDeltaTime"/>, 0) stand still while the real clock and
    /// <see cref="Time.UnscaledDeltaTime"/> go on. Only components marked
    /// <see cref="IRunsWhilePaused"/> get their frame and late-frame callbacks, so the character, the
    /// camera and every body hold still while the interface keeps working.
    /// Routines: those of a paused-aware owner, and those without an owner, go on (a wait in game
    /// seconds still waits, as game time does not pass); those of any other behaviour are held where
    /// they wait, except that a wait in real seconds keeps counting and resumes when it ends.
    /// Sound: voices of the game hold where they are and go on when the game resumes; sources marked
    /// <see cref="Audio.AudioSource.ignorePause"/> (the interface's) keep playing, and may start while paused.
    /// Set at any time; a frame reads it as each of its phases begins.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }

            _paused = value;
            Time.Paused = value;
            Log.Message(value ? "[Loop] paused" : "[Loop] resumed");
        }
    }

    /// <summary>True once someone asked the game to end (<see cref="RequestQuit"/>).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Asks the game to end cleanly: the host finishes the current frame and then stops, as when the
    /// window is closed (a window closes, the headless runner ends its run early and says so).
    /// </summary>
    public void RequestQuit()
    {
        if (!QuitRequested)
        {
            QuitRequested = true;
            Log.Message("[Loop] quit requested");
        }
    }
}
