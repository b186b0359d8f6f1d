using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Draws an icon the game describes as data (<see cref="IconShape"/>): its plain shapes inside a square fitted to
/// the widget's rectangle. Detail parts take a shade that contrasts with the icon's colour.
/// </summary>
public static class IconShapes
{
    [ThreadStatic] static List<Vector2>? _pts;

    /// <summary>Draws the icon's shapes; false (and nothing drawn) when the rectangle is empty.</summary>
    public static bool Draw(IUiPainter p, IconShape icon, ScreenRect rect, Rgba color)
    {
        float side = MathF.Min(rect.Width, rect.Height);
        if (side <= 0f) return false;
        var box = new Box(new Vector2(rect.X + (rect.Width - side) * 0.5f, rect.Y + (rect.Height - side) * 0.5f), side, p, color);
        var detail = Contrast(color);
        var parts = icon.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var b = part.Detail ? box.With(detail) : box;
            var v = part.Values;
            switch (part.Kind)
            {
                case IconPartKind.Circle: b.Circle(v[0], v[1], v[2]); break;
                case IconPartKind.Ring: b.Ring(v[0], v[1], v[2], v[3], v[4], v[5]); break;
                case IconPartKind.Triangle: b.Tri(v[0], v[1], v[2], v[3], v[4], v[5]); break;
                case IconPartKind.Line: b.Line(v[0], v[1], v[2], v[3], v[4]); break;
                case IconPartKind.Rect: b.Rect(v[0], v[1], v[2], v[3]); break;
                case IconPartKind.Rounded: b.Rounded(v[0], v[1], v[2], v[3], v[4]); break;
                case IconPartKind.Polygon: b.Poly(v); break;
                case IconPartKind.Star: b.Star(v[0], v[1], v[2], v[3]); break;
            }
        }
        return true;
    }

    /// <summary>A shade that stands out on the icon's colour: dark on light icons, light on dark ones.</summary>
    public static Rgba Contrast(Rgba c)
    {
        float lum = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return lum > 0.6f ? new Rgba(0.1f, 0.12f, 0.16f, 0.75f * c.A) : new Rgba(1f, 1f, 1f, 0.92f * c.A);
    }

    readonly struct Box(Vector2 origin, float side, IUiPainter painter, Rgba color)
    {
        Vector2 P(float x, float y) => origin + new Vector2(x, y) * side;

        public Box With(Rgba c) => new(origin, side, painter, c);

        public void Circle(float x, float y, float r) => painter.Circle(P(x, y), r * side, color);
        public void Ring(float x, float y, float inner, float outer, float a0, float a1) => painter.Ring(P(x, y), inner * side, outer * side, a0, a1, color);
        public void Tri(float ax, float ay, float bx, float by, float cx, float cy) => painter.Triangle(P(ax, ay), P(bx, by), P(cx, cy), color);
        public void Line(float ax, float ay, float bx, float by, float w) => painter.Line(P(ax, ay), P(bx, by), w * side, color);

        public void Rect(float x0, float y0, float x1, float y1)
        {
            var pts = _pts ??= new List<Vector2>();
            pts.Clear();
            pts.Add(P(x0, y0)); pts.Add(P(x1, y0)); pts.Add(P(x1, y1)); pts.Add(P(x0, y1));
            Fan(pts);
        }

        public void Rounded(float x0, float y0, float x1, float y1, float r)
        {
            var pts = _pts ??= new List<Vector2>();
            var a = P(x0, y0);
            var b = P(x1, y1);
            UiGeometry.RoundedRect(new ScreenRect(a.X, a.Y, b.X - a.X, b.Y - a.Y), r * side, pts);
            Fan(pts);
        }

        /// <summary>A convex polygon from x, y pairs.</summary>
        public void Poly(params ReadOnlySpan<float> xy)
        {
            var pts = _pts ??= new List<Vector2>();
            pts.Clear();
            for (int i = 0; i + 1 < xy.Length; i += 2) pts.Add(P(xy[i], xy[i + 1]));
            Fan(pts);
        }

        public void Star(float x, float y, float outer, float inner)
        {
            var pts = _pts ??= new List<Vector2>();
            pts.Clear();
            pts.Add(P(x, y));
            for (int i = 0; i <= 10; i++)
            {
                float a = (-90f + i * 36f) * MathF.PI / 180f;
                float r = (i % 2 == 0 ? outer : inner);
                pts.Add(P(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r));
            }
            Fan(pts);
        }

        void Fan(List<Vector2> pts)
        {
            var a = pts[0];
            var bounds = new ScreenRect(a.X, a.Y, 1f, 1f);
            painter.Fan(pts, bounds, color, color, null, default);
        }
    }
}
