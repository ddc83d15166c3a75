using System.Numerics;
using Raylib_cs;
using Ragwork.Engine.Desktop.Rendering;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;
using EngineColor = Ragwork.Engine.Color;

namespace Ragwork.Engine.Desktop.UI;

/// <summary>
/// Draws every canvas over the scene (draw layer 100): canvases by sorting order, graphics in
/// hierarchy order, with the canvas groups' alpha and the controls' tints, sprites (sliced and
/// filled), masks as scissor rectangles, and text rasterised at the exact pixel size it is shown
/// at. Installs the font's metrics for layout when it is made.
/// </summary>
public sealed unsafe class UiRenderer : IDrawLayer, IDisposable
{
    private static readonly byte[] ToSrgb = BuildSrgbTable();

    private readonly FontLibrary _fonts;
    private readonly GpuCache _gpu = new();
    private bool _clipOn;
    private Rect _clip;

    public UiRenderer()
    {
        _fonts = FontLibrary.Open();
        if (_fonts.Measurer is { } m)
        {
            Text.Measurer = m;
        }
    }

    public int Order => 100;

    /// <summary>Whether the game's font loaded (otherwise raylib's built-in font draws the text).</summary>
    public bool FontLoaded => _fonts.Loaded;

    public void Draw()
    {
        Canvas.ForceUpdateCanvases();
        var canvases = Canvas.DrawOrder;
        _gpu.BeginFrame();
        _fonts.BeginFrame();
        if (canvases.Count > 0)
        {
            // the interface's meshes come in both windings, and it draws over everything
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            // by index: enumerating the read-only list would box its enumerator every frame
            for (var c = 0; c < canvases.Count; c++)
            {
                var canvas = canvases[c];
                foreach (var item in canvas.DrawItems)
                {
                    if (!item.visible || item.groupAlpha <= 0f || item.graphic.IsDestroyed)
                    {
                        continue;
                    }

                    Clip(item);
                    if (item.graphic is Text text)
                    {
                        DrawText(text, item, canvas.scaleFactor);
                    }
                    else
                    {
                        DrawMesh(item);
                    }
                }
            }

            NoClip();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        _gpu.EndFrame();
    }

    private void Clip(UiDrawItem item)
    {
        if (!item.clipped)
        {
            NoClip();
            return;
        }

        if (_clipOn && item.clipRect == _clip)
        {
            return;
        }

        NoClip();
        var h = Screen.Height;
        var r = item.clipRect;
        var x0 = (int)MathF.Floor(r.xMin);
        var y0 = (int)MathF.Floor(h - r.yMax);
        var x1 = (int)MathF.Ceiling(r.xMax);
        var y1 = (int)MathF.Ceiling(h - r.yMin);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clipOn = true;
        _clip = r;
    }

    private void NoClip()
    {
        if (_clipOn)
        {
            Raylib.EndScissorMode();
            _clipOn = false;
        }
    }

    private void DrawMesh(UiDrawItem item)
    {
        var g = item.graphic;
        var mesh = g.GetMesh();
        var indices = mesh.indices;
        if (indices.Count == 0)
        {
            return;
        }

        var tex = g.mainTexture;
        var id = tex is null ? Rlgl.GetTextureIdDefault() : _gpu.Texture(tex).Id;
        var tint = g.color * g.tint;
        tint = tint with { a = tint.a * item.groupAlpha };
        if (tint.a <= 0f)
        {
            return;
        }

        var verts = mesh.vertices;
        var m = item.drawMatrix;
        float h = Screen.Height;
        Rlgl.CheckRenderBatchLimit(indices.Count / 3 * 4);
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            // a triangle as a quad with its last corner twice: everything goes through one mode
            Vertex(verts[indices[i]], m, h, tint);
            Vertex(verts[indices[i + 1]], m, h, tint);
            Vertex(verts[indices[i + 2]], m, h, tint);
            Vertex(verts[indices[i + 2]], m, h, tint);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in UIVertex v, in Matrix3x2 m, float screenHeight, EngineColor tint)
    {
        var p = Vector2.Transform(v.position, m);
        Color(v.color * tint);
        Rlgl.TexCoord2f(v.uv0.X, v.uv0.Y);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    private void DrawText(Text text, UiDrawItem item, float canvasScale)
    {
        var layout = text.layout;
        if (layout.glyphs.Count == 0 && layout.sprites.Count == 0)
        {
            return;
        }

        var m = item.drawMatrix;
        var scale = MathF.Sqrt(MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)));
        if (scale <= 1e-5f)
        {
            return;
        }

        var baseColor = text.color * text.tint;
        var alpha = item.groupAlpha;
        float h = Screen.Height;

        // screen directions of the text's right and down, one pixel long
        var right = new Vector2(m.M11, -m.M12) / scale;
        var down = new Vector2(-m.M21, m.M22) / scale;
        var upright = MathF.Abs(right.Y) < 1e-4f && MathF.Abs(down.X) < 1e-4f && right.X > 0f && down.Y > 0f;

        // text scaled by its transforms (a panel zooming in) would need a new atlas every frame:
        // while it is, sizes step in twelfths of an octave and the glyphs are stretched to fit
        var animated = MathF.Abs(scale - canvasScale) > canvasScale * 0.002f;
        upright &= !animated;

        // characters no atlas has yet join the sets first, so each atlas is made once
        foreach (var g in layout.glyphs)
        {
            _fonts.Want(g.bold, g.codepoint);
        }

        FontLibrary.Atlas? atlas = null;
        var atlasBold = false;
        var atlasSize = -1f;
        foreach (var g in layout.glyphs)
        {
            var em = g.fontSize * scale;
            if (atlas is null || g.bold != atlasBold || em != atlasSize)
            {
                atlas = _fonts.Get(g.bold, animated ? MathF.Pow(2f, MathF.Round(MathF.Log2(em) * 12f) / 12f) : em);
                atlasBold = g.bold;
                atlasSize = em;
            }

            var c = g.hasColor ? g.color with { a = g.color.a * baseColor.a } : baseColor;
            c = c with { a = c.a * alpha };
            if (c.a <= 0f)
            {
                continue;
            }

            var pen = Vector2.Transform(g.pen, m);
            pen.Y = h - pen.Y;
            if (upright)
            {
                pen = new Vector2(MathF.Round(pen.X), MathF.Round(pen.Y));
            }

            Glyph(atlas, g.codepoint, pen, em, animated ? em / atlas.EmPixels : 1f, right, down, c);
        }

        foreach (var s in layout.sprites)
        {
            var sprites = text.sprites;
            if (s.index < 0 || s.index >= sprites.Count)
            {
                continue;
            }

            var sprite = sprites[s.index];
            var c = EngineColor.White with { a = baseColor.a * alpha };
            Quad(_gpu.Texture(sprite.texture).Id, s.rect, sprite.uv, m, h, c, upright);
        }
    }

    /// <summary>One character from an atlas; stretch is 1 when the atlas was made for this size.</summary>
    private static void Glyph(FontLibrary.Atlas atlas, int codepoint, Vector2 pen, float em, float stretch, Vector2 right, Vector2 down, EngineColor c)
    {
        if (!atlas.TryGlyph(codepoint, out var index) && !atlas.TryGlyph('?', out index))
        {
            return;
        }

        var font = atlas.Font;
        var info = font.Glyphs[index];
        var rec = font.Recs[index];
        float pad = font.GlyphPadding;

        // the built-in stand-in is always scaled to size
        var k = atlas.IsDefault ? em / font.BaseSize : stretch;
        var x0 = (info.OffsetX - pad) * k;
        var y0 = atlas.IsDefault ? (-em * 0.8f) + ((info.OffsetY - pad) * k) : (-atlas.AscentPixels + info.OffsetY - pad) * k;
        var w = (rec.Width + (2f * pad)) * k;
        var hgt = (rec.Height + (2f * pad)) * k;
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        var u0 = (rec.X - pad) / tw;
        var v0 = (rec.Y - pad) / th;
        var u1 = (rec.X + rec.Width + pad) / tw;
        var v1 = (rec.Y + rec.Height + pad) / th;

        var tl = pen + (right * x0) + (down * y0);
        var bl = tl + (down * hgt);
        var br = bl + (right * w);
        var tr = tl + (right * w);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Color(c);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A textured rectangle of the graphic's space (uv: u0, v0 at the bottom, u1, v1 at the top).</summary>
    private static void Quad(uint texture, Rect r, Vector4 uv, in Matrix3x2 m, float screenHeight, EngineColor c, bool snap)
    {
        var bl = Vector2.Transform(r.min, m);
        var tr = Vector2.Transform(r.max, m);
        var tl = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var br = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        if (snap)
        {
            // whole pixels keep a small icon from shimmering as text moves
            var dx = MathF.Round(bl.X) - bl.X;
            var dy = MathF.Round(bl.Y) - bl.Y;
            var d = new Vector2(dx, dy);
            bl += d;
            tr += d;
            tl += d;
            br += d;
        }

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Color(c);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(tl.X, screenHeight - tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(bl.X, screenHeight - bl.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(br.X, screenHeight - br.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(tr.X, screenHeight - tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Sends a linear colour as sRGB bytes (alpha stays linear).</summary>
    private static void Color(EngineColor c) => Rlgl.Color4ub(Encode(c.r), Encode(c.g), Encode(c.b), ColorSpace.ToByte(c.a));

    private static byte Encode(float linear) => ToSrgb[Math.Clamp((int)(linear * 4095f + 0.5f), 0, 4095)];

    private static byte[] BuildSrgbTable()
    {
        var t = new byte[4096];
        for (var i = 0; i < t.Length; i++)
        {
            t[i] = ColorSpace.ToByte(ColorSpace.LinearToSrgb(i / 4095f));
        }

        return t;
    }

    public void Dispose()
    {
        _gpu.Dispose();
        _fonts.Dispose();
    }
}
