namespace SirenCity.Platform;

/// <summary>The plain shapes an icon is made of.</summary>
public enum IconPartKind { Circle, Ring, Triangle, Line, Rect, Rounded, Polygon, Star }

/// <summary>
/// One shape of an icon, on the icon's unit square (0..1, y down). <see cref="Values"/> by kind: Circle x, y, r;
/// Ring x, y, inner, outer, from and to degrees; Triangle three x, y points; Line two points and a width; Rect
/// x0, y0, x1, y1; Rounded the same and a corner radius; Polygon convex x, y pairs; Star x, y, outer, inner.
/// A <see cref="Detail"/> part takes a shade that stands out from the icon's colour (a lens, a keyhole).
/// </summary>
public readonly record struct IconPart(IconPartKind Kind, float[] Values, bool Detail);

/// <summary>
/// An icon as data: a name and its shapes. The game owns its icons; the window layer draws any shape inside a
/// square fitted to the widget's rectangle, so a new icon needs no change there.
/// </summary>
public sealed class IconShape
{
    readonly List<IconPart> _parts = new();

    public IconShape(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<IconPart> Parts => _parts;

    public IconShape Circle(float x, float y, float r, bool detail = false) => Add(IconPartKind.Circle, detail, [x, y, r]);

    public IconShape Ring(float x, float y, float inner, float outer, float fromDegrees, float toDegrees, bool detail = false) =>
        Add(IconPartKind.Ring, detail, [x, y, inner, outer, fromDegrees, toDegrees]);

    public IconShape Triangle(float ax, float ay, float bx, float by, float cx, float cy, bool detail = false) =>
        Add(IconPartKind.Triangle, detail, [ax, ay, bx, by, cx, cy]);

    public IconShape Line(float ax, float ay, float bx, float by, float width, bool detail = false) =>
        Add(IconPartKind.Line, detail, [ax, ay, bx, by, width]);

    public IconShape Rect(float x0, float y0, float x1, float y1, bool detail = false) => Add(IconPartKind.Rect, detail, [x0, y0, x1, y1]);

    public IconShape Rounded(float x0, float y0, float x1, float y1, float radius, bool detail = false) =>
        Add(IconPartKind.Rounded, detail, [x0, y0, x1, y1, radius]);

    /// <summary>A convex polygon from x, y pairs.</summary>
    public IconShape Polygon(float[] xy, bool detail = false) => Add(IconPartKind.Polygon, detail, xy);

    public IconShape Star(float x, float y, float outer, float inner, bool detail = false) => Add(IconPartKind.Star, detail, [x, y, outer, inner]);

    IconShape Add(IconPartKind kind, bool detail, float[] values)
    {
        _parts.Add(new IconPart(kind, values, detail));
        return this;
    }

    public override string ToString() => Name;
}
