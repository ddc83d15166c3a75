using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>The filled type: a part of the image along a direction or around the centre.</summary>
public partial class Image
{
    private void Filled(VertexHelper vh, Rect r, Vector4 uv)
    {
        var amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }

        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = _fillOrigin == (int)OriginHorizontal.Right;
                var w = r.width * amount;
                var du = (uv.Z - uv.X) * amount;
                var part = fromRight ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                var puv = fromRight ? uv with { X = uv.Z - du } : uv with { Z = uv.X + du };
                vh.AddQuad(part, puv, Color.White);
                break;
            }

            case FillMethod.Vertical:
            {
                var fromTop = _fillOrigin == (int)OriginVertical.Top;
                var h = r.height * amount;
                var dv = (uv.W - uv.Y) * amount;
                var part = fromTop ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                var puv = fromTop ? uv with { Y = uv.W - dv } : uv with { W = uv.Y + dv };
                vh.AddQuad(part, puv, Color.White);
                break;
            }

            default:
                Radial(vh, r, uv, amount);
                break;
        }
    }

    /// <summary>
    /// A fan from the centre over the part swept from the origin. Angles are taken on the
    /// rectangle as if it were square, so a stretched image fills the same way as a square one
    /// (an eighth of the amount per corner-to-edge-middle stretch).
    /// </summary>
    private void Radial(VertexHelper vh, Rect r, Vector4 uv, float amount)
    {
        if (amount >= 1f)
        {
            vh.AddQuad(r, uv, Color.White);
            return;
        }

        // angles counter-clockwise from +x (y up); the sweep runs clockwise unless told otherwise
        var start = (Origin360)Math.Clamp(_fillOrigin, 0, 3) switch
        {
            Origin360.Bottom => -MathF.PI / 2f,
            Origin360.Right => 0f,
            Origin360.Top => MathF.PI / 2f,
            _ => MathF.PI,
        };
        var sweep = amount * MathF.Tau * (_fillClockwise ? -1f : 1f);
        var c = r.center;
        var half = r.size * 0.5f;
        var centre = vh.currentVertCount;
        vh.AddVert(c, Color.White, Uv(Vector2.Zero));

        // on the unit square: the boundary point at each end of a step, and the corners crossed between
        const int Steps = 4;
        var prev = -1;
        var step = sweep / Steps;
        for (var i = 0; i <= Steps; i++)
        {
            var a = start + (step * i);
            if (i > 0)
            {
                foreach (var corner in CornersBetween(start + (step * (i - 1)), a))
                {
                    var idx = vh.currentVertCount;
                    vh.AddVert(c + (corner * half), Color.White, Uv(corner));
                    vh.AddTriangle(centre, prev, idx);
                    prev = idx;
                }
            }

            var q = Boundary(a);
            var qi = vh.currentVertCount;
            vh.AddVert(c + (q * half), Color.White, Uv(q));
            if (prev >= 0)
            {
                vh.AddTriangle(centre, prev, qi);
            }

            prev = qi;
        }

        // a point of the unit square (−1..1) to the sprite's texture coordinates
        Vector2 Uv(Vector2 unit)
        {
            var t = (unit + Vector2.One) * 0.5f;
            return new Vector2(float.Lerp(uv.X, uv.Z, t.X), float.Lerp(uv.Y, uv.W, t.Y));
        }
    }

    /// <summary>Where a ray from the centre at an angle leaves the unit square (−1..1).</summary>
    private static Vector2 Boundary(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private static IEnumerable<Vector2> CornersBetween(float a0, float a1)
    {
        Span<Vector2> corners = [new(1f, 1f), new(-1f, 1f), new(-1f, -1f), new(1f, -1f)];
        var list = new List<(float T, Vector2 P)>(2);
        foreach (var k in corners)
        {
            var ca = MathF.Atan2(k.Y, k.X);
            var t = Fraction(a0, a1, ca);
            if (t > 1e-5f && t < 1f - 1e-5f)
            {
                list.Add((t, k));
            }
        }

        list.Sort(static (x, y) => x.T.CompareTo(y.T));
        foreach (var (_, p) in list)
        {
            yield return p;
        }
    }

    /// <summary>How far along the arc from a0 to a1 (either direction, less than a turn) the angle lies, or −1.</summary>
    private static float Fraction(float a0, float a1, float angle)
    {
        var span = a1 - a0;
        if (MathF.Abs(span) < 1e-6f)
        {
            return -1f;
        }

        var rel = angle - a0;
        if (span > 0f)
        {
            while (rel < 0f)
            {
                rel += MathF.Tau;
            }

            while (rel >= MathF.Tau)
            {
                rel -= MathF.Tau;
            }
        }
        else
        {
            while (rel > 0f)
            {
                rel -= MathF.Tau;
            }

            while (rel <= -MathF.Tau)
            {
                rel += MathF.Tau;
            }
        }

        return rel / span;
    }
}
