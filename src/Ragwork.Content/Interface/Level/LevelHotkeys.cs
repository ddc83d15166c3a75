using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.UI;

namespace Ragwork.Content.Interface.Level;

/// <summary>
/// The level buttons' keys and pad buttons: the task-list key toggles the tasks panel as a click
/// on it does, the help key presses the help button. A key does only what a pointer could do now:
/// nothing while its button is greyed out, faded away or hidden with the controls (a cut scene),
/// under the open win panel, nor while a panel holds the keyboard. A paused game runs none of this.
/// </summary>
public sealed class LevelHotkeys : Behaviour
{
    public Tasks? tasks;
    public Button? help;

    /// <summary>Over everything while open, as its dim sheet is for the pointer.</summary>
    public LevelComplete? winPanel;

    protected override void Update()
    {
        if (VirtualInput.KeyboardCaptured || winPanel is { IsDestroyed: false, isOpen: true })
        {
            return;
        }

        if (VirtualInput.GetButtonDown(ControlNames.Tasks) && tasks is { IsDestroyed: false } t && CanvasGroup.ReachableByPointer(t.gameObject))
        {
            t.ToggleOpen();
        }

        if (VirtualInput.GetButtonDown(ControlNames.Help) && help is { IsDestroyed: false } h && CanvasGroup.ReachableByPointer(h.gameObject) && h.IsInteractable())
        {
            h.onClick.Invoke();
        }
    }
}
