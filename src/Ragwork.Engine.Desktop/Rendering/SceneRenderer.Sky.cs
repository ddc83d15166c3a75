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

    /// <summary>
    /// The sky gradient: top, horizon and bottom colours by the height of each view ray. For a
    /// perspective camera it is drawn after the opaque surfaces, as far-away quads along the view
    /// rays, so the depth test leaves out every pixel already covered; otherwise it is painted
    /// over the whole screen first (in raylib's 2D view, pixels from the top left).
    /// </summary>
    private void DrawSky(RenderSettingsState s, Camera cam, bool behindScene)
    {
        var t = cam.transform;
        var eye = t.Position;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var half = cam.orthographic ? new Vector2(0.6f * cam.aspect, 0.6f) : cam.HalfExtents;
        var reach = cam.farClipPlane * 0.9f;
        var w = (float)Screen.Width;
        var h = (float)Screen.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();

        // vertex colours only: the default program would read a texture for every sky pixel
        Raylib.BeginShaderMode(_sky);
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
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();

        void Corner(int i, int j)
        {
            var u = i / (float)SkyColumns;
            var v = j / (float)SkyRows;
            var d = Vector3.Normalize(forward + (right * (((u * 2f) - 1f) * half.X)) + (up * ((1f - (v * 2f)) * half.Y)));
            var c = Encode(SkyColour(s, d.Y));
            Rlgl.Color4ub(c.r, c.g, c.b, 255);
            Rlgl.TexCoord2f(0f, 0f);
            if (behindScene)
            {
                var p = eye + (d * reach);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            else
            {
                Rlgl.Vertex2f(u * w, v * h);
            }
        }
    }

    /// <summary>The sky's linear colour for a view ray of the given height (−1 down .. 1 up).</summary>
    internal static Color SkyColour(RenderSettingsState s, float y) =>
        y >= 0f
            ? Color.Lerp(s.SkyHorizon, s.SkyTop, MathF.Pow(y, 0.55f))
            : Color.Lerp(s.SkyHorizon, s.SkyBottom, MathF.Pow(-y, 0.4f));
}
