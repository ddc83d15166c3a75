using System.Globalization;
using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.UI;
using Ragwork.Input;

namespace Ragwork.Runner;

/// <summary>
/// Warns about a script step that sets a control nothing reads — a misspelt name would otherwise
/// do nothing without a word — once per name in a run. A control exists as the kind the step sets
/// it as (under "axes" or "buttons") when the game reads it — the stick, the hand buttons and
/// their drag axes ("RightHand Y"), jump, rest, back (pause), a menu's submit and the console — or an
/// on-screen control of the scene is registered under it.
/// </summary>
internal sealed class ScriptControls
{
    private static readonly HashSet<string> Axes = [.. ControlNames.Axes];
    private static readonly HashSet<string> Buttons = [.. ControlNames.Buttons, PauseMenu.Control, MenuFocus.SubmitControl, MobileConsole.ToggleControl];

    private readonly HashSet<string> _warned = [];

    public void Check(InputStep step)
    {
        foreach (var name in step.Axes.Keys)
        {
            if (!Axes.Contains(name) && !VirtualInput.HasOnScreenAxis(name))
            {
                Warn("axis", name, IsButton(name) ? "is a button; set it under \"buttons\"" : "is not a control the game reads");
            }
        }

        foreach (var name in step.Buttons.Keys)
        {
            if (!IsButton(name))
            {
                Warn("button", name, Axes.Contains(name) || VirtualInput.HasOnScreenAxis(name) ? "is an axis; set it under \"axes\"" : "is not a control the game reads");
            }
        }
    }

    private static bool IsButton(string name) => Buttons.Contains(name) || VirtualInput.HasOnScreenButton(name);

    private void Warn(string kind, string name, string why)
    {
        if (_warned.Add(name))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[Sim] script {kind} '{name}' at {Time.FrameTime:0.###} s {why}; it does nothing"));
        }
    }
}
