using Ragwork.Content.Controls;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.Content.Interface;

/// <summary>The in-level interface of a level scene: on-screen controls, hand bars, task title, tasks panel, black, help and win panel.</summary>
public static class LevelHud
{
    public static Ragwork.UI.Interface Create()
    {
        var canvas = DefaultControls.CreateCanvas("Controls");
        OnScreenControlsLayout.AddTo(canvas);
        return canvas.gameObject.AddComponent<Ragwork.UI.Interface>();
    }
}
