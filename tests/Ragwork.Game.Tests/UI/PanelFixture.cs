/*
 * Sets up the scene that panel tests share: the constructor starts a loop and then hangs a canvas
 * object in it, and Dispose ends that loop. A test builds its panel with Panel, moves time on with
 * Frames, and reads the result from the panel's CanvasGroup through Alpha and Blocks.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Game.Tests.UI;

/// <summary>A fresh loop with one canvas; panels are built under it and frames run at 60 Hz.</summary>
public abstract class PanelFixture : IDisposable
{
    protected PanelFixture()
    {
        Loop = new GameLoop();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Canvas = canvas.transform;
    }

    protected GameLoop Loop { get; }

    protected Transform Canvas { get; }

    public void Dispose()
    {
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }

    protected Fade Panel(string name = "Panel", bool active = true, Action<Fade>? setup = null)
    {
        var go = new GameObject(name);
        // Kept inactive until the components and the caller's setup are in place, so activation
        // meets a fully configured panel; with active false it is returned still switched off.
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(600, 400);
        go.transform.SetParent(Canvas, false);
        go.AddComponent<CanvasGroup>();
        go.AddComponent<Image>().color = Color.White;
        var fade = go.AddComponent<Fade>();
        setup?.Invoke(fade);
        go.SetActive(active);
        return fade;
    }

    protected void Frames(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(dt);
        }
    }

    protected static float Alpha(Fade f) => f.GetComponent<CanvasGroup>()!.alpha;

    protected static bool Blocks(Fade f) => f.GetComponent<CanvasGroup>()!.blocksRaycasts;
}
