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
            var c = Encode(SkyColour(s, d.Y));
            Rlgl.Color4ub(c.r, c.g, c.b, 255);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex2f(u * w, v * h);
        }
    }

    /// <summary>
    /// The same sky for a perspective camera, drawn after the opaque surfaces as far-away quads
    /// along the view rays: the depth test leaves out every pixel already covered.
    /// </summary>
    private static void DrawSkyBehind(RenderSettingsState s, Camera cam)
    {
        var t = cam.transform;
        var eye = t.Position;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var half = cam.HalfExtents;
        var reach = cam.farClipPlane * 0.9f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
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
        Rlgl.EnableBackfaceCulling();

        void Corner(int i, int j)
        {
            var u = i / (float)SkyColumns;
            var v = j / (float)SkyRows;
            var d = Vector3.Normalize(forward + (right * (((u * 2f) - 1f) * half.X)) + (up * ((1f - (v * 2f)) * half.Y)));
            var c = Encode(SkyColour(s, d.Y));
            Rlgl.Color4ub(c.r, c.g, c.b, 255);
            Rlgl.TexCoord2f(0f, 0f);
            var p = eye + (d * reach);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>A linear colour as the lit shader writes it to the screen (square root), so the sky meets the fog without a seam.</summary>
    private static Color32 Encode(Color c) =>
        new(ColorSpace.ToByte(MathF.Sqrt(Math.Clamp(c.r, 0f, 1f))), ColorSpace.ToByte(MathF.Sqrt(Math.Clamp(c.g, 0f, 1f))),
            ColorSpace.ToByte(MathF.Sqrt(Math.Clamp(c.b, 0f, 1f))), ColorSpace.ToByte(c.a));

    /// <summary>The sky's linear colour for a view ray of the given height (−1 down .. 1 up).</summary>
    internal static Color SkyColour(RenderSettingsState s, float y) =>
        y >= 0f
            ? Color.Lerp(s.SkyHorizon, s.SkyTop, MathF.Pow(y, 0.55f))
            : Color.Lerp(s.SkyHorizon, s.SkyBottom, MathF.Pow(-y, 0.4f));
}
