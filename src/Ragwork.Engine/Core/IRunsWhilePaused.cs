namespace Ragwork.Engine;

/// <summary>
/// Marks a component that keeps going while the loop is paused (<see cref="GameLoop.Paused"/>): its
/// frame and late-frame callbacks run, and so do its routines. The interface is made of these (the
/// event system, the controls, panels and their fades, the debug console, the pause menu); the
/// game's own behaviours (the character, the camera, mechanisms) are not, so they hold still.
/// Fixed steps never run while paused, whatever a component is.
/// </summary>
public interface IRunsWhilePaused
{
}
