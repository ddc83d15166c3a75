using Ragwork.Content.Controls;
using Ragwork.Engine;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;

namespace Ragwork.Desktop.Tests.Input;

/// <summary>The on-screen controls laid out over a plain ground, for the window tests that read their pixels.</summary>
internal static class ControlsCanvas
{
    // a deep blue ground: white blended over it shows in every channel
    public static readonly Color Ground = new(0.02f, 0.05f, 0.2f);

    public static OnScreenControlSet Build()
    {
        var canvas = DefaultControls.CreateCanvas();
        var ground = DefaultControls.CreateStretched("Ground", canvas.transform).gameObject.AddComponent<Image>();
        ground.color = Ground;
        ground.raycastTarget = false;
        return OnScreenControlsLayout.AddTo(canvas);
    }
}
