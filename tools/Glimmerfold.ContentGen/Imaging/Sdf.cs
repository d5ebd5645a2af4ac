namespace Glimmerfold.ContentGen.Imaging;

// Signed distance to a shape's edge in pixels, negative inside. Shapes are built from these so
// outlines, rims and gaps are just offsets of the same geometry, and the rasteriser can shade
// each sub-sample by how far it sits from the edge.
internal delegate double Sdf(double x, double y);

internal static class Shapes
{
    public static Sdf Circle(double cx, double cy, double r) => (x, y) => Len(x - cx, y - cy) - r;

    // Not an exact distance away from the edge, but close enough near it, which is all the
    // anti-aliasing and small offsets need.
    public static Sdf Ellipse(double cx, double cy, double rx, double ry)
        => (x, y) => (Len((x - cx) / rx, (y - cy) / ry) - 1) * Math.Min(rx, ry);

    public static Sdf Box(double cx, double cy, double halfW, double halfH, double radius = 0) => (x, y) =>
    {
        double qx = Math.Abs(x - cx) - halfW + radius;
        double qy = Math.Abs(y - cy) - halfH + radius;
        return Len(Math.Max(qx, 0), Math.Max(qy, 0)) + Math.Min(Math.Max(qx, qy), 0) - radius;
    };

    // A thick line with round ends.
    public static Sdf Segment(double ax, double ay, double bx, double by, double halfWidth) => (x, y) =>
    {
        double px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        double h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        return Len(px - dx * h, py - dy * h) - halfWidth;
    };

    public static Sdf Polygon(params (double X, double Y)[] points) => (x, y) =>
    {
        double best = double.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var (ix, iy) = points[i];
            var (jx, jy) = points[j];
            double ex = jx - ix, ey = jy - iy, wx = x - ix, wy = y - iy;
            double h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0, 1);
            double dx = wx - ex * h, dy = wy - ey * h;
            best = Math.Min(best, dx * dx + dy * dy);
            if ((iy > y) != (jy > y) && x < (jx - ix) * (y - iy) / (jy - iy) + ix)
            {
                inside = !inside;
            }
        }
        return (inside ? -1 : 1) * Math.Sqrt(best);
    };

    public static (double X, double Y)[] StarPoints(double cx, double cy, int tips, double outer, double inner)
    {
        var pts = new (double, double)[tips * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / tips;
            double r = i % 2 == 0 ? outer : inner;
            pts[i] = (cx + r * Math.Cos(a), cy + r * Math.Sin(a));
        }
        return pts;
    }

    // Four-pointed sparkle with concave sides (|x|^1/2 + |y|^1/2 = r^1/2), traced as a polygon
    // so it gets an exact distance like everything else.
    public static (double X, double Y)[] SparklePoints(double cx, double cy, double rx, double ry, int perQuadrant = 24)
    {
        var pts = new List<(double, double)>();
        for (int q = 0; q < 4; q++)
        {
            for (int i = 0; i < perQuadrant; i++)
            {
                double a = (q + (double)i / perQuadrant) * Math.PI / 2;
                double c = Math.Cos(a), s = Math.Sin(a);
                pts.Add((cx + rx * Math.Sign(c) * c * c * c * c, cy - ry * Math.Sign(s) * s * s * s * s));
            }
        }
        return [.. pts];
    }

    // A ring segment with round caps. Angles are degrees clockwise from straight up.
    public static Sdf Arc(double cx, double cy, double radius, double halfWidth, double centreDeg, double halfSpanDeg)
    {
        double a = centreDeg * Math.PI / 180, span = halfSpanDeg * Math.PI / 180;
        double dirX = Math.Sin(a), dirY = -Math.Cos(a);
        double sinS = Math.Sin(span), cosS = Math.Cos(span);
        return (x, y) =>
        {
            double px = x - cx, py = y - cy;
            double lx = Math.Abs(px * -dirY + py * dirX);
            double ly = px * dirX + py * dirY;
            double d = cosS * lx > sinS * ly
                ? Len(lx - sinS * radius, ly - cosS * radius)
                : Math.Abs(Len(lx, ly) - radius);
            return d - halfWidth;
        };
    }

    public static Sdf Union(params Sdf[] parts) => (x, y) =>
    {
        double d = double.MaxValue;
        foreach (var p in parts)
        {
            d = Math.Min(d, p(x, y));
        }
        return d;
    };

    public static Sdf Intersect(this Sdf a, Sdf b) => (x, y) => Math.Max(a(x, y), b(x, y));

    public static Sdf Subtract(this Sdf a, Sdf b) => (x, y) => Math.Max(a(x, y), -b(x, y));

    // Grows (positive) or shrinks the shape; growing also rounds its corners.
    public static Sdf Offset(this Sdf a, double by) => (x, y) => a(x, y) - by;

    // The band of the given half-width centred on the shape's edge.
    public static Sdf Annular(this Sdf a, double halfWidth) => (x, y) => Math.Abs(a(x, y)) - halfWidth;

    public static Sdf Translate(this Sdf a, double dx, double dy) => (x, y) => a(x - dx, y - dy);

    public static Sdf Rotate(this Sdf a, double cx, double cy, double degrees)
    {
        double r = -degrees * Math.PI / 180, c = Math.Cos(r), s = Math.Sin(r);
        return (x, y) =>
        {
            double px = x - cx, py = y - cy;
            return a(cx + px * c - py * s, cy + px * s + py * c);
        };
    }

    private static double Len(double x, double y) => Math.Sqrt(x * x + y * y);
}
