using Ragwork.Content.Interface;
using Ragwork.Content.Interface.Menu;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;

namespace Ragwork.Desktop.Tests.Interface;

/// <summary>The menu drawn in the window: what each map's card shows of its state, read from the pixels.</summary>
[Collection("window")]
public class MenuWindowTests(WindowFixture window)
{
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            window.Host.RunFrame();
        }
    }

    /// <summary>The mean colour over part of an element's rectangle (fractions of its width and height; by default all but a fifth at each side) in the captured picture.</summary>
    private static (double R, double G, double B) Mean(RgbaImage shot, RectTransform rt, float x0 = 0.2f, float x1 = 0.8f)
    {
        var r = rt.rect;
        var a = rt.TransformPoint(new System.Numerics.Vector2(r.xMin + (r.width * x0), r.yMin + (r.height * 0.2f)));
        var b = rt.TransformPoint(new System.Numerics.Vector2(r.xMin + (r.width * x1), r.yMax - (r.height * 0.2f)));
        double sr = 0, sg = 0, sb = 0;
        var n = 0;
        for (var y = (int)(Screen.Height - b.Y); y < (int)(Screen.Height - a.Y); y++)
        {
            for (var x = (int)a.X; x < (int)b.X; x++)
            {
                var (pr, pg, pb, _) = shot.At(x, y);
                sr += pr;
                sg += pg;
                sb += pb;
                n++;
            }
        }

        return (sr / n, sg / n, sb / n);
    }

    private static double Distance((double R, double G, double B) p, (double R, double G, double B) q) =>
        Math.Sqrt(((p.R - q.R) * (p.R - q.R)) + ((p.G - q.G) * (p.G - q.G)) + ((p.B - q.B) * (p.B - q.B)));

    [Fact]
    public void A_new_player_s_cards_show_the_lock_on_every_map_but_the_first_and_the_price_on_the_sold_one()
    {
        using var loop = window.NewLoop();
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        try
        {
            SceneCatalog.RegisterAll(loop.Scenes);
            PauseMenu.Ensure();
            loop.Scenes.LoadSceneNow(TitleScene.SceneName);
            Frames(90);
            var cards = MenuController.Instance!.mapButtons;
            Assert.Equal(3, cards.Count);
            var withBadges = window.Host.Capture();

            // the same cards with the badges taken away: where a badge was drawn the picture changes
            var spots = cards.Select(c => (Lock: c.lockedIcon!.rectTransform, Price: c.buyIcon!.rectTransform)).ToList();
            foreach (var c in cards)
            {
                c.enabled = false;
                c.lockedIcon!.gameObject.SetActive(false);
                c.buyIcon!.gameObject.SetActive(false);
            }

            Frames(2);
            var without = window.Host.Capture();
            bool[] locked = [false, true, true];
            bool[] priced = [false, false, true];
            for (var i = 0; i < cards.Count; i++)
            {
                var lockChange = Distance(Mean(withBadges, spots[i].Lock), Mean(without, spots[i].Lock));
                var priceChange = Distance(Mean(withBadges, spots[i].Price), Mean(without, spots[i].Price));
                Assert.True(locked[i] == lockChange > 40, $"{cards[i].map!.name}: the lock spot changed by {lockChange:0}");
                Assert.True(priced[i] == priceChange > 40, $"{cards[i].map!.name}: the price spot changed by {priceChange:0}");
            }

            // the price badge is the dark ink beside its coin and figures
            var (r, g, b) = Mean(withBadges, spots[2].Price, 0.06f, 0.14f);
            Assert.True(b > r && r < 140, $"the price badge is not the dark ink: {r:0},{g:0},{b:0}");
        }
        finally
        {
            Preferences.ResetDefaults();
        }
    }
}
