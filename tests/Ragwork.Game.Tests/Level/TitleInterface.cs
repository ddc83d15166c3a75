using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Game.Tests.Level;

/// <summary>The in-level interface reduced to its task title, for tests that read what the level shows there.</summary>
internal static class TitleInterface
{
    /// <summary>Builds it on a canvas of its own; <paramref name="more"/> adds parts before it wakes.</summary>
    public static Interface Build(Action<GameObject, Interface>? more = null)
    {
        var canvas = DefaultControls.CreateCanvas("Hud");
        var go = new GameObject("Interface");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(canvas.transform, false);
        var ui = go.AddComponent<Interface>();
        var title = DefaultControls.CreateText("TaskTitle", go.transform, string.Empty, 30, Color.White);
        ui.taskTitleText = title;
        ui.taskTitleRectTransform = title.rectTransform;
        ui.taskTitleCanvasGroup = title.gameObject.AddComponent<CanvasGroup>();
        more?.Invoke(go, ui);
        go.SetActive(true);
        return ui;
    }
}
