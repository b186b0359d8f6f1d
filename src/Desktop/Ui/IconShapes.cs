/*
 * Turns an icon name into calls on an IUiPainter. Draw fits a centred square into the widget's
 * rectangle, wraps it with the painter and colour in a Box, and runs the case for the name; Box
 * scales unit coordinates to pixels and passes each shape on. Shapes paint in call order, so
 * details in the contrasting shade come after the body they lie on. Polygon shapes share one
 * scratch list per thread, which the next such shape overwrites, so a painter must finish with the
 * points before its Fan call returns.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// The UI's icons, drawn from plain shapes inside a square fitted to the widget's rectangle: no picture files.
/// Each shape is laid out on a unit square (0..1, y down). Details that must stand out from the icon's own
/// colour (a lens, a keyhole, a cross on a kit) use a contrasting shade.
/// </summary>
public static class IconShapes
{
    /// <summary>
    /// Draw does not read this list: a new icon needs an entry here and a case in the switch there.
    /// </summary>
    public static readonly string[] Names =
    {
        "circle", "star", "arrow", "play", "pause", "gear", "sound", "mute", "cross", "fuel", "wrench", "siren",
        "camera", "coin", "lock", "left", "right", "cup", "car", "syringe", "kit", "stretcher", "reset", "exit",
        "check", "person", "hospital", "medical", "diamond",
    };

    /// <summary>
    /// An initialiser on a thread-static field runs for one thread only, so each user creates the
    /// list with ??= instead.
    /// </summary>
    [ThreadStatic] static List<Vector2>? _pts;

    /// <summary>Draws the named icon; false (and nothing drawn) for a name it does not know.</summary>
    public static bool Draw(IUiPainter p, string name, ScreenRect rect, Rgba color)
    {
        // The shorter side sets the square and the spare length is split evenly: a 100 by 60
        // rectangle at (0, 0) gives side 60 and origin (20, 0).
        float side = MathF.Min(rect.Width, rect.Height);
        // An empty rectangle also returns false, even for a known name.
        if (side <= 0f) return false;
        var box = new Box(new Vector2(rect.X + (rect.Width - side) * 0.5f, rect.Y + (rect.Height - side) * 0.5f), side, p, color);
        var detail = Contrast(color);
        switch (name)
        {
            case "circle": box.Circle(0.5f, 0.5f, 0.45f); break;
            case "star": box.Star(0.5f, 0.53f, 0.46f, 0.19f); break;
            case "arrow":
                // The notch at (0.5, 0.7) makes the arrow concave, so it is split down the middle
                // into two triangles. Corners run clockwise on screen here and in the other Tri
                // calls; keep to that, since a painter may cull the opposite winding.
                box.Tri(0.5f, 0.06f, 0.9f, 0.9f, 0.5f, 0.7f);
                box.Tri(0.5f, 0.06f, 0.5f, 0.7f, 0.1f, 0.9f);
                break;
            case "play": box.Tri(0.27f, 0.14f, 0.86f, 0.5f, 0.27f, 0.86f); break;
            case "pause": box.Rect(0.24f, 0.14f, 0.42f, 0.86f); box.Rect(0.58f, 0.14f, 0.76f, 0.86f); break;
            case "gear":
                for (int i = 0; i < 8; i++)
                {
                    // Eight teeth stand 45 degrees apart; i = 2 points straight down, from (0.5,
                    // 0.76) to (0.5, 0.95). The ring drawn next reaches 0.33, so it covers their
                    // inner ends at 0.26 and leaves the hole open.
                    float a = i * MathF.PI / 4f;
                    box.Line(0.5f + MathF.Cos(a) * 0.26f, 0.5f + MathF.Sin(a) * 0.26f, 0.5f + MathF.Cos(a) * 0.45f, 0.5f + MathF.Sin(a) * 0.45f, 0.14f);
                }
                box.Ring(0.5f, 0.5f, 0.13f, 0.33f, 0f, 360f);
                break;
            case "sound":
                Speaker(box);
                // Angle 0 is to the right, so -50 to 50 bulges away from the speaker; both waves
                // share one centre.
                box.Ring(0.56f, 0.5f, 0.16f, 0.22f, -50f, 50f);
                box.Ring(0.56f, 0.5f, 0.3f, 0.36f, -50f, 50f);
                break;
            case "mute":
                Speaker(box);
                box.Line(0.66f, 0.36f, 0.92f, 0.64f, 0.08f);
                box.Line(0.66f, 0.64f, 0.92f, 0.36f, 0.08f);
                break;
            case "medical": box.Rect(0.36f, 0.08f, 0.64f, 0.92f); box.Rect(0.08f, 0.36f, 0.92f, 0.64f); break;
            case "diamond": box.Tri(0.5f, 0.06f, 0.94f, 0.5f, 0.06f, 0.5f); box.Tri(0.06f, 0.5f, 0.94f, 0.5f, 0.5f, 0.94f); break;
            case "cross": box.Line(0.18f, 0.18f, 0.82f, 0.82f, 0.16f); box.Line(0.18f, 0.82f, 0.82f, 0.18f, 0.16f); break;
            case "fuel":
                box.Rect(0.18f, 0.14f, 0.62f, 0.9f);
                box.Rect(0.12f, 0.84f, 0.68f, 0.92f);
                // With returns a recoloured copy, so the hose lines below are back in the icon's
                // own colour.
                box.With(detail).Rect(0.25f, 0.22f, 0.55f, 0.42f);
                box.Line(0.62f, 0.3f, 0.8f, 0.4f, 0.06f);
                box.Line(0.8f, 0.4f, 0.8f, 0.72f, 0.06f);
                box.Line(0.8f, 0.72f, 0.7f, 0.8f, 0.06f);
                break;
            case "wrench":
                box.Line(0.2f, 0.8f, 0.6f, 0.4f, 0.14f);
                // Starting at 90 (down) and going clockwise to 360 leaves the lower right quarter
                // open as the jaw.
                box.Ring(0.68f, 0.32f, 0.1f, 0.22f, 90f, 360f);
                break;
            case "siren":
                // An inner radius of 0 makes a solid half disc; 180 to 360 passes through the top,
                // so its flat edge rests on the base at y 0.64.
                box.Ring(0.5f, 0.64f, 0f, 0.28f, 180f, 360f);
                box.Rect(0.16f, 0.64f, 0.84f, 0.8f);
                box.Line(0.5f, 0.06f, 0.5f, 0.2f, 0.06f);
                box.Line(0.14f, 0.22f, 0.24f, 0.32f, 0.06f);
                box.Line(0.86f, 0.22f, 0.76f, 0.32f, 0.06f);
                break;
            case "camera":
                box.Rounded(0.08f, 0.3f, 0.92f, 0.84f, 0.08f);
                box.Rect(0.34f, 0.18f, 0.62f, 0.32f);
                box.With(detail).Ring(0.5f, 0.57f, 0.1f, 0.18f, 0f, 360f);
                break;
            case "coin":
                box.Circle(0.5f, 0.5f, 0.45f);
                box.With(detail).Ring(0.5f, 0.5f, 0.3f, 0.35f, 0f, 360f);
                box.With(detail).Rect(0.45f, 0.32f, 0.55f, 0.68f);
                break;
            case "lock":
                // The half ring ends at y 0.44. The two rectangles match its band, 0.26 to 0.35
                // and 0.65 to 0.74, and carry the legs down into the body, which starts at 0.48.
                box.Ring(0.5f, 0.44f, 0.15f, 0.24f, 180f, 360f);
                box.Rect(0.26f, 0.43f, 0.35f, 0.5f);
                box.Rect(0.65f, 0.43f, 0.74f, 0.5f);
                box.Rounded(0.18f, 0.48f, 0.82f, 0.92f, 0.06f);
                box.With(detail).Circle(0.5f, 0.66f, 0.07f);
                box.With(detail).Rect(0.47f, 0.68f, 0.53f, 0.8f);
                break;
            // The circle's radius is half the line width, which rounds off the joint where the two
            // strokes meet.
            case "left": box.Line(0.66f, 0.14f, 0.32f, 0.5f, 0.14f); box.Line(0.32f, 0.5f, 0.66f, 0.86f, 0.14f); box.Circle(0.32f, 0.5f, 0.07f); break;
            case "right": box.Line(0.34f, 0.14f, 0.68f, 0.5f, 0.14f); box.Line(0.68f, 0.5f, 0.34f, 0.86f, 0.14f); box.Circle(0.68f, 0.5f, 0.07f); break;
            case "cup":
                box.Poly(0.24f, 0.12f, 0.76f, 0.12f, 0.7f, 0.42f, 0.5f, 0.58f, 0.3f, 0.42f);
                // 90 to 270 passes through the left and -90 to 90 through the right, so each
                // handle bows outwards.
                box.Ring(0.24f, 0.28f, 0.08f, 0.13f, 90f, 270f);
                box.Ring(0.76f, 0.28f, 0.08f, 0.13f, -90f, 90f);
                box.Rect(0.45f, 0.55f, 0.55f, 0.76f);
                box.Rounded(0.28f, 0.76f, 0.72f, 0.88f, 0.03f);
                break;
            case "car":
                box.Poly(0.26f, 0.47f, 0.36f, 0.26f, 0.64f, 0.26f, 0.76f, 0.47f);
                box.Rounded(0.06f, 0.45f, 0.94f, 0.74f, 0.08f);
                box.With(detail).Circle(0.28f, 0.74f, 0.11f);
                box.With(detail).Circle(0.72f, 0.74f, 0.11f);
                box.With(detail).Poly(0.4f, 0.3f, 0.49f, 0.3f, 0.49f, 0.45f, 0.33f, 0.45f);
                box.With(detail).Poly(0.53f, 0.3f, 0.62f, 0.3f, 0.69f, 0.45f, 0.53f, 0.45f);
                break;
            case "syringe":
                box.Line(0.3f, 0.7f, 0.68f, 0.32f, 0.16f);
                box.Line(0.68f, 0.32f, 0.9f, 0.1f, 0.035f);
                box.Line(0.3f, 0.7f, 0.17f, 0.83f, 0.05f);
                box.Line(0.08f, 0.76f, 0.24f, 0.92f, 0.06f);
                box.With(detail).Line(0.38f, 0.56f, 0.45f, 0.63f, 0.03f);
                box.With(detail).Line(0.47f, 0.47f, 0.54f, 0.54f, 0.03f);
                break;
            case "kit":
                box.Ring(0.5f, 0.26f, 0.08f, 0.14f, 180f, 360f);
                box.Rounded(0.08f, 0.26f, 0.92f, 0.88f, 0.08f);
                box.With(detail).Rect(0.43f, 0.38f, 0.57f, 0.78f);
                box.With(detail).Rect(0.3f, 0.51f, 0.7f, 0.65f);
                break;
            case "stretcher":
                box.Rect(0.06f, 0.42f, 0.94f, 0.52f);
                box.Rounded(0.08f, 0.3f, 0.3f, 0.42f, 0.04f);
                box.Line(0.25f, 0.52f, 0.25f, 0.74f, 0.05f);
                box.Line(0.75f, 0.52f, 0.75f, 0.74f, 0.05f);
                box.Circle(0.25f, 0.8f, 0.07f);
                box.Circle(0.75f, 0.8f, 0.07f);
                break;
            case "reset":
                // The sweep covers 290 degrees and leaves a 70 degree gap near the top; the
                // triangle is the arrowhead at the -60 end.
                box.Ring(0.5f, 0.52f, 0.24f, 0.34f, -60f, 230f);
                box.Tri(0.62f, 0.06f, 0.86f, 0.3f, 0.56f, 0.38f);
                break;
            case "exit":
                box.Line(0.14f, 0.1f, 0.56f, 0.1f, 0.07f);
                box.Line(0.14f, 0.9f, 0.56f, 0.9f, 0.07f);
                box.Line(0.14f, 0.1f, 0.14f, 0.9f, 0.07f);
                // The right side is drawn in two pieces, leaving a doorway from 0.3 to 0.7 for the
                // arrow to pass through.
                box.Line(0.56f, 0.1f, 0.56f, 0.3f, 0.07f);
                box.Line(0.56f, 0.7f, 0.56f, 0.9f, 0.07f);
                box.Line(0.36f, 0.5f, 0.76f, 0.5f, 0.1f);
                box.Tri(0.72f, 0.3f, 0.94f, 0.5f, 0.72f, 0.7f);
                break;
            case "check": box.Line(0.14f, 0.54f, 0.4f, 0.8f, 0.14f); box.Line(0.4f, 0.8f, 0.88f, 0.24f, 0.14f); box.Circle(0.4f, 0.8f, 0.07f); break;
            case "person":
                box.Circle(0.5f, 0.24f, 0.15f);
                box.Ring(0.5f, 0.92f, 0f, 0.36f, 180f, 360f);
                break;
            case "hospital":
                box.Rounded(0.12f, 0.16f, 0.88f, 0.9f, 0.05f);
                box.With(detail).Rect(0.42f, 0.3f, 0.58f, 0.76f);
                box.With(detail).Rect(0.27f, 0.45f, 0.73f, 0.61f);
                break;
            // Nothing has been painted yet at this point, so the caller can draw something else
            // instead.
            default: return false;
        }
        return true;
    }

    static void Speaker(Box box)
    {
        // The block and the cone share the edge at x 0.3; the cone stops at 0.54, which leaves the
        // right side free for waves or a cross.
        box.Rect(0.1f, 0.36f, 0.3f, 0.64f);
        box.Poly(0.3f, 0.36f, 0.54f, 0.12f, 0.54f, 0.88f, 0.3f, 0.64f);
    }

    /// <summary>A shade that stands out on the icon's colour: dark on light icons, light on dark ones.</summary>
    public static Rgba Contrast(Rgba c)
    {
        // Weighted brightness, with channels from 0 to 1: yellow gives 0.886 and gets the dark
        // shade, red gives 0.299 and gets the light one. Alpha is scaled by the icon's own, so
        // details fade along with it.
        float lum = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return lum > 0.6f ? new Rgba(0.1f, 0.12f, 0.16f, 0.75f * c.A) : new Rgba(1f, 1f, 1f, 0.92f * c.A);
    }

    readonly struct Box(Vector2 origin, float side, IUiPainter painter, Rgba color)
    {
        /// <summary>
        /// Positions go through here, while radii and widths are only multiplied by side. With
        /// origin (20, 0) and side 60, (0.5, 0.5) becomes (50, 30).
        /// </summary>
        Vector2 P(float x, float y) => origin + new Vector2(x, y) * side;

        public Box With(Rgba c) => new(origin, side, painter, c);

        public void Circle(float x, float y, float r) => painter.Circle(P(x, y), r * side, color);
        public void Ring(float x, float y, float inner, float outer, float a0, float a1) => painter.Ring(P(x, y), inner * side, outer * side, a0, a1, color);
        public void Tri(float ax, float ay, float bx, float by, float cx, float cy) => painter.Triangle(P(ax, ay), P(bx, by), P(cx, cy), color);
        public void Line(float ax, float ay, float bx, float by, float w) => painter.Line(P(ax, ay), P(bx, by), w * side, color);

        /// <summary>
        /// Takes two opposite corners, not a corner and a size.
        /// </summary>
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
            // The list is not cleared here, so this relies on RoundedRect to replace what the
            // previous shape left. The radius is a fraction of the icon's side.
            UiGeometry.RoundedRect(new ScreenRect(a.X, a.Y, b.X - a.X, b.Y - a.Y), r * side, pts);
            Fan(pts);
        }

        /// <summary>A convex polygon from x, y pairs.</summary>
        public void Poly(params ReadOnlySpan<float> xy)
        {
            // The first corner serves as the fan's hub, which is why the polygon must be convex. A
            // leftover number without a partner is ignored.
            var pts = _pts ??= new List<Vector2>();
            pts.Clear();
            for (int i = 0; i + 1 < xy.Length; i += 2) pts.Add(P(xy[i], xy[i + 1]));
            Fan(pts);
        }

        public void Star(float x, float y, float outer, float inner)
        {
            var pts = _pts ??= new List<Vector2>();
            pts.Clear();
            // A star is not convex, so its centre is the hub instead of a corner.
            pts.Add(P(x, y));
            // Eleven points, 36 degrees apart from the top, alternate between outer and inner
            // radius; i = 10 lands on the first tip again and closes the outline.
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
            // Needs at least one point, as the hub is read without a check.
            var a = pts[0];
            // With equal top and bottom colours and no texture the rectangle has no visible
            // effect; its size of 1 keeps a division by its height defined.
            var bounds = new ScreenRect(a.X, a.Y, 1f, 1f);
            painter.Fan(pts, bounds, color, color, null, default);
        }
    }
}
