/*
 * Builds low-poly buildings from plain quads, triangles and boxes, all appended to the caller's
 * mesh builder. Add is the entry point: it puts down the solid wall box, then the style decides
 * which helpers dress it with windows or glass bands, a roof, and a door or shop front. Windows
 * and bands walk the four sides through one shared facade frame, while doors and shop fronts
 * derive the same kind of frame from the street direction. Details are laid a few centimetres
 * proud of the wall so that they do not fight with it for depth. AwningBlocker is called
 * separately and has to match the awning's measurements.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.City;

/// <summary>Kinds of building the blocks are made of.</summary>
public enum BuildingStyle { Tower, Apartment, Office, Shop, House }

/// <summary>
/// Low-poly buildings: a box with window rows (single windows, or glass bands on towers), a roof with a parapet
/// or a pitched roof, a door and, for shops, a display window and an awning. Added into a block's merged mesh.
/// </summary>
public static class BuildingShapes
{
    public static readonly Rgba Glass = new(0.23f, 0.36f, 0.5f);
    public static readonly Rgba GlassLight = new(0.45f, 0.62f, 0.75f);
    public static readonly Rgba RoofGrey = new(0.42f, 0.43f, 0.45f);
    public static readonly Rgba RoofTile = new(0.66f, 0.27f, 0.18f);
    public static readonly Rgba DoorBrown = new(0.36f, 0.24f, 0.16f);

    public static readonly Rgba[] Facades =
    {
        new(0.93f, 0.89f, 0.8f), new(0.85f, 0.55f, 0.42f), new(0.62f, 0.75f, 0.86f), new(0.7f, 0.85f, 0.74f),
        new(0.9f, 0.8f, 0.6f), new(0.72f, 0.36f, 0.3f), new(0.8f, 0.8f, 0.82f), new(0.96f, 0.74f, 0.62f),
        new(0.98f, 0.97f, 0.94f), new(0.86f, 0.7f, 0.82f), new(0.6f, 0.62f, 0.66f), new(0.95f, 0.86f, 0.45f),
    };

    /// <summary>
    /// Indexed by variant modulo the array length, so a variant must not be negative; variant 7
    /// gives index 2, the green one.
    /// </summary>
    public static readonly Rgba[] Awnings =
    {
        new(0.85f, 0.15f, 0.15f), new(0.15f, 0.5f, 0.85f), new(0.2f, 0.65f, 0.3f), new(0.95f, 0.6f, 0.1f), new(0.55f, 0.25f, 0.6f),
    };

    /// <summary>
    /// A building standing on <paramref name="ground"/> (centre of its footprint), <paramref name="size"/> X by Z,
    /// <paramref name="front"/> the facade facing the street (a unit axis vector). Returns the roof height.
    /// </summary>
    public static float Add(MeshBuilder b, BuildingStyle style, Vector3 ground, Vector2 size, float height, Vector3 front, Rgba wall, int variant)
    {
        // Boxes are placed by their centre, so the box is lifted by half its height to stand on
        // the ground.
        var center = ground + new Vector3(0, height * 0.5f, 0);
        var box = new Vector3(size.X, height, size.Y);
        // Solid: what stands behind a building from the camera need not be drawn.
        b.AddSolidBox(center, box, wall);
        switch (style)
        {
            // Towers take no account of the front: the bands run alike on all four sides.
            case BuildingStyle.Tower:
                GlassBands(b, ground, size, height, 3.4f);
                FlatRoof(b, ground, size, height, wall, variant, true);
                break;
            case BuildingStyle.House:
                Windows(b, ground, size, height, 3f, 3.2f, 1.1f, 1.3f, 1.2f, front, true);
                PitchedRoof(b, ground, size, height, front, variant);
                Door(b, ground, size, front, 1.1f);
                break;
            case BuildingStyle.Shop:
                // The first row starts 3.6 m up to clear the shop front, and is left out
                // altogether on the street side, where the sign reaches 4.2 m.
                Windows(b, ground, size, height, 3.2f, 3f, 1.3f, 1.5f, 3.6f, front, false);
                ShopFront(b, ground, size, front, variant);
                FlatRoof(b, ground, size, height, wall, variant, false);
                break;
            case BuildingStyle.Office:
                Windows(b, ground, size, height, 3.4f, 2.4f, 1.7f, 1.9f, 1f, front, true);
                Door(b, ground, size, front, 2.4f);
                FlatRoof(b, ground, size, height, wall, variant, true);
                break;
            default:
                Windows(b, ground, size, height, 3f, 2.8f, 1.2f, 1.5f, 1f, front, true);
                Door(b, ground, size, front, 1.4f);
                FlatRoof(b, ground, size, height, wall, variant, false);
                break;
        }
        // The height comes back as it was passed in: measured from the ground point, not a world
        // Y, and without the parapet, pitched roof or machinery on top.
        return height;
    }

    /// <summary>The four facades: origin at the left bottom corner seen from outside, u along the facade, n out.</summary>
    static void Facade(Vector3 ground, Vector2 size, int side, out Vector3 origin, out Vector3 u, out Vector3 n, out float width)
    {
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        switch (side)
        {
            case 0: n = Vector3.UnitZ; width = size.X; break;
            case 1: n = Vector3.UnitX; width = size.Y; break;
            case 2: n = -Vector3.UnitZ; width = size.X; break;
            default: n = -Vector3.UnitX; width = size.Y; break;
        }
        // Up cross outward normal points to the right for a viewer outside, so side 0 (facing +Z)
        // gets +X and side 1 (facing +X) gets -Z. Quads listed as start, along u, then up
        // therefore wind counterclockwise from outside; flipping u would turn them inwards.
        u = Vector3.Cross(Vector3.UnitY, n);
        // Even sides face along Z and lie half the Z size out, odd sides half the X size; stepping
        // back half the width then reaches the left corner.
        origin = ground + n * (side % 2 == 0 ? hz : hx) - u * (width * 0.5f);
    }

    /// <summary>Rows of windows on all four sides. The ground floor of the street side starts at <paramref name="groundFloorSkip"/> floors up for shops.</summary>
    static void Windows(MeshBuilder b, Vector3 ground, Vector2 size, float height, float floorH, float spacing, float w, float h, float firstFloorY, Vector3 front, bool groundFloorWindows)
    {
        // The extra 0.3 admits a top floor that is only 70% there. A house 7 m high has (7 - 1.2)
        // / 3 = 1.93, which becomes 2 floors instead of 1; the height test in the loop drops the
        // row if it does not fit after all.
        int floors = Math.Max(1, (int)((height - firstFloorY) / floorH + 0.3f));
        for (int side = 0; side < 4; side++)
        {
            Facade(ground, size, side, out var origin, out var u, out var n, out float width);
            int cols = Math.Max(1, (int)(width / spacing));
            // Centres the columns by sharing the leftover width: 10 m at 3.2 m spacing gives 3
            // columns and 0.2 m at each end. On a facade narrower than one spacing the pad turns
            // negative, which still keeps the single window centred.
            float pad = (width - cols * spacing) * 0.5f;
            // Both are unit axis vectors, so the dot product is 1 for the street side and 0 or -1
            // for the others.
            bool street = Vector3.Dot(n, front) > 0.5f;
            for (int f = 0; f < floors; f++)
            {
                if (f == 0 && street && !groundFloorWindows) continue;
                float y = firstFloorY + f * floorH + (floorH - h) * 0.45f;
                // Keeps 0.4 m of wall above the top row. Rows only get higher, so the loop can
                // stop here. A 6.5 m house counts 2 floors, but the second row would end at 6.27
                // m, above the 6.1 m limit, and is dropped.
                if (y + h > height - 0.4f) break;
                for (int c = 0; c < cols; c++)
                {
                    // The street side's middle ground-floor column is the door.
                    if (f == 0 && street && c == cols / 2 && firstFloorY < 1.5f) continue;
                    var p = origin + n * 0.04f + u * (pad + c * spacing + (spacing - w) * 0.5f) + Vector3.UnitY * y;
                    var glass = (c + f) % 5 == 0 ? GlassLight : Glass;
                    b.AddQuad(p, p + u * w, p + u * w + Vector3.UnitY * h, p + Vector3.UnitY * h, glass);
                    // A sill under each window.
                    var s = p - Vector3.UnitY * 0.08f - u * 0.06f;
                    // The sill is 0.08 m high, ends where the glass begins, sticks out 0.06 m at
                    // either end and lies 0.04 m further out than the pane.
                    b.AddQuad(s + n * 0.04f, s + n * 0.04f + u * (w + 0.12f), s + u * (w + 0.12f) + n * 0.04f + Vector3.UnitY * 0.08f, s + n * 0.04f + Vector3.UnitY * 0.08f, new Rgba(0.95f, 0.95f, 0.92f));
                }
            }
        }
    }

    /// <summary>Glass bands round a tower, one per floor.</summary>
    static void GlassBands(MeshBuilder b, Vector3 ground, Vector2 size, float height, float floorH)
    {
        // Rounding down keeps the bands clear of the roof: the last one ends at floors * 3.4 -
        // 0.09 m, at least 1.09 m below the top. A 30 m tower gets 8 bands, ending at 27.1 m;
        // below 4.4 m there are none.
        int floors = (int)((height - 1f) / floorH);
        for (int side = 0; side < 4; side++)
        {
            Facade(ground, size, side, out var origin, out var u, out var n, out float width);
            for (int f = 0; f < floors; f++)
            {
                float y = 1.2f + f * floorH;
                var p = origin + n * 0.05f + u * 0.5f + Vector3.UnitY * y;
                // Leaves half a metre of wall at each corner, so the facade must be wider than 1
                // m.
                float w = width - 1f, h = floorH * 0.62f;
                var glass = f % 4 == 1 ? GlassLight : Glass;
                b.AddQuad(p, p + u * w, p + u * w + Vector3.UnitY * h, p + Vector3.UnitY * h, glass);
            }
        }
    }

    static void FlatRoof(MeshBuilder b, Vector3 ground, Vector2 size, float height, Rgba wall, int variant, bool machinery)
    {
        var top = ground + new Vector3(0, height, 0);
        // Raised 2 cm off the top face of the wall box, which would otherwise flicker through. Its
        // edges, 0.2 m in from the walls, are hidden under the 0.3 m thick parapet.
        b.AddPlane(top + new Vector3(0, 0.02f, 0), new Vector2(size.X - 0.4f, size.Y - 0.4f), RoofGrey);
        // Parapet.
        var dark = new Rgba(wall.R * 0.85f, wall.G * 0.85f, wall.B * 0.85f);
        b.AddBox(top + new Vector3(0, 0.3f, size.Y * 0.5f - 0.15f), new Vector3(size.X, 0.6f, 0.3f), dark, BoxFaces.NoBottom);
        b.AddBox(top + new Vector3(0, 0.3f, -size.Y * 0.5f + 0.15f), new Vector3(size.X, 0.6f, 0.3f), dark, BoxFaces.NoBottom);
        // These two sides are shortened by two parapet thicknesses, so they fit between the
        // full-length ones without overlapping at the corners.
        b.AddBox(top + new Vector3(size.X * 0.5f - 0.15f, 0.3f, 0), new Vector3(0.3f, 0.6f, size.Y - 0.6f), dark, BoxFaces.NoBottom);
        b.AddBox(top + new Vector3(-size.X * 0.5f + 0.15f, 0.3f, 0), new Vector3(0.3f, 0.6f, size.Y - 0.6f), dark, BoxFaces.NoBottom);
        if (!machinery) return;
        // Shifts the machine room by -2 to 2 steps of 8% of the width: variants 0 to 4 give -2, 0,
        // 2, -1, 1. With its half width of at most 15%, it stays within 31% of the centre and so
        // on the roof.
        float ox = ((variant * 7) % 5 - 2) * size.X * 0.08f;
        b.AddBox(top + new Vector3(ox, 1.1f, size.Y * 0.1f), new Vector3(MathF.Min(5f, size.X * 0.3f), 2.2f, MathF.Min(4f, size.Y * 0.3f)), new Rgba(0.7f, 0.7f, 0.72f), BoxFaces.NoBottom);
        if (variant % 2 == 0)
            b.AddCylinder(top + new Vector3(-size.X * 0.25f, 1.4f, -size.Y * 0.2f), 1.1f, 2.8f, Vector3.UnitY, 8, new Rgba(0.55f, 0.5f, 0.45f));
    }

    static void PitchedRoof(MeshBuilder b, Vector3 ground, Vector2 size, float height, Vector3 front, int variant)
    {
        // The ridge runs along the street.
        bool ridgeAlongX = MathF.Abs(front.Z) > 0.5f;
        // The eaves reach 0.3 m past the walls on all sides; the gables below take the same 0.3
        // off again to stand in the wall plane, so change them together.
        float hx = size.X * 0.5f + 0.3f, hz = size.Y * 0.5f + 0.3f;
        // The slope is 0.7 whatever the size, measured across the ridge: a house 10 m deep has hz
        // = 5.3 and rises 3.71 m.
        float rise = (ridgeAlongX ? hz : hx) * 0.7f;
        var y = height;
        var c = ground + new Vector3(0, y, 0);
        var tile = variant % 3 == 0 ? new Rgba(0.35f, 0.36f, 0.4f) : RoofTile;
        if (ridgeAlongX)
        {
            var r0 = c + new Vector3(-hx, rise, 0); var r1 = c + new Vector3(hx, rise, 0);
            b.AddQuad(c + new Vector3(-hx, 0, hz), c + new Vector3(hx, 0, hz), r1, r0, tile);
            b.AddQuad(c + new Vector3(hx, 0, -hz), c + new Vector3(-hx, 0, -hz), r0, r1, tile);
            var wall = new Rgba(0.93f, 0.9f, 0.84f);
            // The gable tip stops 0.2 m under the ridge, and at the wall the roof is already 0.21
            // m up (0.3 * 0.7), so the triangle stays just beneath the tiles instead of poking
            // through.
            b.AddTriangle(c + new Vector3(hx - 0.3f, 0, hz - 0.3f), c + new Vector3(hx - 0.3f, 0, -hz + 0.3f), c + new Vector3(hx - 0.3f, rise - 0.2f, 0), wall);
            b.AddTriangle(c + new Vector3(-hx + 0.3f, 0, -hz + 0.3f), c + new Vector3(-hx + 0.3f, 0, hz - 0.3f), c + new Vector3(-hx + 0.3f, rise - 0.2f, 0), wall);
        }
        else
        {
            var r0 = c + new Vector3(0, rise, -hz); var r1 = c + new Vector3(0, rise, hz);
            b.AddQuad(c + new Vector3(hx, 0, hz), c + new Vector3(hx, 0, -hz), r0, r1, tile);
            b.AddQuad(c + new Vector3(-hx, 0, -hz), c + new Vector3(-hx, 0, hz), r1, r0, tile);
            var wall = new Rgba(0.93f, 0.9f, 0.84f);
            b.AddTriangle(c + new Vector3(-hx + 0.3f, 0, hz - 0.3f), c + new Vector3(hx - 0.3f, 0, hz - 0.3f), c + new Vector3(0, rise - 0.2f, hz - 0.3f), wall);
            b.AddTriangle(c + new Vector3(hx - 0.3f, 0, -hz + 0.3f), c + new Vector3(-hx + 0.3f, 0, -hz + 0.3f), c + new Vector3(0, rise - 0.2f, -hz + 0.3f), wall);
        }
        // Chimney.
        b.AddBox(c + new Vector3(size.X * 0.25f, rise * 0.8f, size.Y * 0.15f), new Vector3(0.6f, rise * 0.9f, 0.6f), new Rgba(0.55f, 0.3f, 0.25f), BoxFaces.NoBottom);
    }

    static void Door(MeshBuilder b, Vector3 ground, Vector2 size, Vector3 front, float width)
    {
        float half = MathF.Abs(front.Z) > 0.5f ? size.Y * 0.5f : size.X * 0.5f;
        var n = front;
        var u = Vector3.Cross(Vector3.UnitY, n);
        // One centimetre further out than the window panes, so the door wins where the two meet.
        var p = ground + n * (half + 0.05f) - u * (width * 0.5f);
        b.AddQuad(p, p + u * width, p + u * width + Vector3.UnitY * 2.3f, p + Vector3.UnitY * 2.3f, DoorBrown);
        // Step.
        b.AddBox(ground + n * (half + 0.3f) + new Vector3(0, 0.08f, 0), Abs(u) * (width + 0.8f) + Abs(n) * 0.6f + new Vector3(0, 0.16f, 0), new Rgba(0.7f, 0.7f, 0.7f), BoxFaces.NoBottom);
    }

    static void ShopFront(MeshBuilder b, Vector3 ground, Vector2 size, Vector3 front, int variant)
    {
        // The front has to be a unit axis vector: its larger component picks which half size leads
        // to the wall and which size is the facade's width.
        float half = MathF.Abs(front.Z) > 0.5f ? size.Y * 0.5f : size.X * 0.5f;
        float width = MathF.Abs(front.Z) > 0.5f ? size.X : size.Y;
        var n = front;
        var u = Vector3.Cross(Vector3.UnitY, n);
        var p = ground + n * (half + 0.05f) - u * (width * 0.5f - 0.6f);
        float w = width - 1.2f;
        b.AddQuad(p + Vector3.UnitY * 0.4f, p + u * w + Vector3.UnitY * 0.4f, p + u * w + Vector3.UnitY * 2.8f, p + Vector3.UnitY * 2.8f, GlassLight);
        // Awning sloping out over the pavement, and a sign band above it.
        var awning = Awnings[variant % Awnings.Length];
        var a0 = ground + n * half - u * (width * 0.5f - 0.3f) + Vector3.UnitY * 3.3f;
        var a1 = a0 + u * (width - 0.6f);
        // Falls from 3.3 m at the wall to 2.7 m at 1.8 m out; the next quad hangs a 0.3 m valance
        // from that edge, down to 2.4 m.
        b.AddQuad(a0 + n * 1.8f - Vector3.UnitY * 0.6f, a1 + n * 1.8f - Vector3.UnitY * 0.6f, a1, a0, awning);
        b.AddQuad(a1 + n * 1.8f - Vector3.UnitY * 0.6f, a0 + n * 1.8f - Vector3.UnitY * 0.6f, a0 + n * 1.8f - Vector3.UnitY * 0.9f, a1 + n * 1.8f - Vector3.UnitY * 0.9f, awning);
        var sign = ground + n * (half + 0.06f) - u * (width * 0.3f) + Vector3.UnitY * 3.5f;
        b.AddQuad(sign, sign + u * (width * 0.6f), sign + u * (width * 0.6f) + Vector3.UnitY * 0.7f, sign + Vector3.UnitY * 0.7f, new Rgba(0.98f, 0.98f, 0.95f));
    }

    /// <summary>The shop awning's box, on the layer that only the chase camera's sweep sees: the camera pulls in
    /// under it instead of looking down through the canvas at the van.</summary>
    public static CityBuilder.ColliderBox AwningBlocker(Vector3 ground, Vector2 size, Vector3 front)
    {
        float half = MathF.Abs(front.Z) > 0.5f ? size.Y * 0.5f : size.X * 0.5f;
        float width = MathF.Abs(front.Z) > 0.5f ? size.X : size.Y;
        var u = Abs(Vector3.Cross(Vector3.UnitY, front));
        // Repeats the awning's figures from ShopFront: 1.8 m out from the wall and 0.6 m narrower
        // than the facade, with the box spanning 2.8 to 3.3 m in height. If the awning changes,
        // this must follow.
        var center = ground + front * (half + 0.9f) + Vector3.UnitY * 3.05f;
        return new CityBuilder.ColliderBox(center, u * (width - 0.6f) + Abs(front) * 1.8f + new Vector3(0, 0.5f, 0), Layers.Overhang);
    }

    /// <summary>
    /// Turns a direction into a box extent: for a front of +X, u is -Z, and a size built from it
    /// directly would be negative.
    /// </summary>
    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
