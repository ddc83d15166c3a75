using System.Numerics;
using Raylib_cs;
using Ragwork.Engine.Rendering;

namespace Ragwork.Engine.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    // the sky is a grid of coloured quads: its colours are worked out per corner on the CPU, so a
    // software rasteriser only fills it, which costs a fraction of a full-screen shader
    private const int SkyColumns = 8;
    private const int SkyRows = 36;

    /// <summary>The sky gradient behind everything: top, horizon and bottom colours by each view ray's height.</summary>
    private static void DrawSky(RenderSettingsState s, Camera cam)
    {
        var t = cam.transform;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var half = cam.orthographic ? new Vector2(0.6f * cam.aspect, 0.6f) : cam.HalfExtents;

        // raylib's 2D view counts screen pixels from the top left
        var w = (float)Screen.Width;
        var h = (float)Screen.Height;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        for (var j = 0; j < SkyRows; j++)
        {
            for (var i = 0; i < SkyColumns; i++)
            {
                Corner(i, j + 1);
                Corner(i + 1, j + 1);
                Corner(i + 1, j);
                Corner(i, j);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();

        void Corner(int i, int j)
        {
            var u = i / (float)SkyColumns;
            var v = j / (float)SkyRows;
            var d = Vector3.Normalize(forward + (right * (((u * 2f) - 1f) * half.X)) + (up * ((1f - (v * 2f)) * half.Y)));
            var c = Color32.FromLinear(SkyColour(s, d.Y));
            Rlgl.Color4ub(c.r, c.g, c.b, 255);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex2f(u * w, v * h);
        }
    }

    /// <summary>The sky's linear colour for a view ray of the given height (−1 down .. 1 up).</summary>
    internal static Color SkyColour(RenderSettingsState s, float y) =>
        y >= 0f
            ? Color.Lerp(s.SkyHorizon, s.SkyTop, MathF.Pow(y, 0.55f))
            : Color.Lerp(s.SkyHorizon, s.SkyBottom, MathF.Pow(-y, 0.4f));
}
