using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.Content.Interface;

/// <summary>
/// The controls panel: a card titled "Controls" over whatever is showing, with a Close button.
/// What it lists and how keys are changed belongs to the controls work; this opens and closes.
/// </summary>
public static class ControlsPanel
{
    private static GameObject? _open;

    /// <summary>Opens the panel over whatever is showing; <paramref name="closed"/> runs when the player closes it.</summary>
    public static void Open(Action? closed = null)
    {
        if (_open is { IsDestroyed: false })
        {
            return;
        }

        var canvas = DefaultControls.CreateCanvas("ControlsPanel", sortingOrder: 950);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var dim = DefaultControls.CreateStretched("Dim", canvas.transform).gameObject.AddComponent<Image>();
        dim.color = DefaultControls.Hex(0x141A28, 0.5f);
        var card = DefaultControls.CreateImage("Card", canvas.transform, new Vector2(720f, 360f), DefaultControls.Hex(0xF8F5F0), 28);
        var title = DefaultControls.CreateText("Title", card.transform, "Controls", 60, DefaultControls.Hex(0x2E3A55), TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.anchoredPosition = new Vector2(0f, 90f);
        title.rectTransform.sizeDelta = new Vector2(720f, 80f);
        var close = DefaultControls.CreateButton("Close", card.transform, "Close", new Vector2(300f, 80f), DefaultControls.Hex(0x3F9E96), Color.White, 36);
        close.rectTransform.anchoredPosition = new Vector2(0f, -80f);
        _open = canvas.gameObject;
        close.onClick.AddListener(() =>
        {
            if (_open is { IsDestroyed: false } shown)
            {
                GameObject.Destroy(shown);
            }

            _open = null;
            closed?.Invoke();
        });
    }
}
