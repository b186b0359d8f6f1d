/*
 * Builds street furniture and plants out of coloured primitives (boxes, cylinders, cones,
 * frustums, ellipsoids) appended to the caller's MeshBuilder. Nothing is kept between calls, so
 * the shapes can be added in any order and the caller decides when the mesh is made. Offsets are
 * in metres from the ground point passed in. Boxes take a centre and a full size along the world
 * axes, so the direction arguments must be unit vectors along X or Z; Abs turns such a direction
 * into a positive extent. LoosePropBuilder calls Bin, Cone and Barrier at the origin to make
 * meshes for separate objects.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.City;

/// <summary>Street furniture and plants, added into a block's merged mesh. Positions are on the ground (y up).</summary>
public static class PropShapes
{
    public static readonly Rgba Trunk = new(0.42f, 0.29f, 0.18f);
    public static readonly Rgba Leaves = new(0.26f, 0.58f, 0.22f);
    /// <summary>
    /// Bushes and pines have only this shade, so changing it affects more than the round trees that
    /// pick it.
    /// </summary>
    public static readonly Rgba LeavesDark = new(0.17f, 0.45f, 0.2f);
    public static readonly Rgba LeavesLight = new(0.45f, 0.68f, 0.26f);
    public static readonly Rgba Metal = new(0.3f, 0.32f, 0.35f);
    public static readonly Rgba Wood = new(0.62f, 0.42f, 0.24f);
    public static readonly Rgba ConeOrange = new(1f, 0.45f, 0.08f);

    /// <summary>A round-crowned tree, or a pine for every fourth variant (about 5–8 m tall).</summary>
    public static void Tree(MeshBuilder b, Vector3 at, float scale, int variant)
    {
        float h = 2.2f * scale;
        b.AddCylinder(at + new Vector3(0, h * 0.5f, 0), 0.16f * scale, h, Vector3.UnitY, 6, Trunk);
        // Used by round crowns only: variant 4 gives 4 % 3 = 1, the dark shade, while variant 3 is
        // a pine and ignores this choice.
        var leaves = (variant % 3) switch { 0 => Leaves, 1 => LeavesDark, _ => LeavesLight };
        if (variant % 4 == 3)
        {
            b.AddCone(at + new Vector3(0, h * 0.6f, 0), 1.5f * scale, 2.6f * scale, 7, LeavesDark);
            b.AddCone(at + new Vector3(0, h * 0.6f + 1.5f * scale, 0), 1.1f * scale, 2.2f * scale, 7, LeavesDark);
        }
        else
        {
            b.AddEllipsoid(at + new Vector3(0, h + 1.1f * scale, 0), new Vector3(1.7f, 1.5f, 1.7f) * scale, 8, 5, leaves);
            b.AddEllipsoid(at + new Vector3(0.6f * scale, h + 0.6f * scale, 0.4f * scale), new Vector3(1.1f, 1f, 1.1f) * scale, 7, 4, leaves);
        }
    }

    public static void Bush(MeshBuilder b, Vector3 at, float size) =>
        b.AddEllipsoid(at + new Vector3(0, size * 0.45f, 0), new Vector3(size, size * 0.6f, size), 7, 4, LeavesDark);

    /// <summary>A street lamp: pole, arm over the road side given by <paramref name="toRoad"/>, lamp head.</summary>
    public static void StreetLamp(MeshBuilder b, Vector3 at, Vector3 toRoad)
    {
        b.AddCylinder(at + new Vector3(0, 3f, 0), 0.08f, 6f, Vector3.UnitY, 6, Metal);
        var armEnd = at + toRoad * 1.4f + new Vector3(0, 6f, 0);
        // The arm's centre is midway between pole top and arm end. For toRoad (0, 0, -1) the size
        // is (0.08, 0.08, 1.48); without Abs the Z size would be negative.
        b.AddBox((at + new Vector3(0, 6f, 0) + armEnd) * 0.5f, Abs(toRoad) * 1.4f + new Vector3(0.08f, 0.08f, 0.08f), Metal);
        b.AddBox(armEnd + new Vector3(0, -0.08f, 0), new Vector3(0.5f, 0.14f, 0.5f), new Rgba(1f, 0.96f, 0.8f));
    }

    public static void Bench(MeshBuilder b, Vector3 at, Vector3 facing)
    {
        // A quarter turn of facing in the ground plane: facing +Z gives side +X, so the seat
        // measures 1.8 by 0.07 by 0.45.
        var side = new Vector3(facing.Z, 0, -facing.X);
        var len = Abs(side) * 1.8f;
        b.AddBox(at + new Vector3(0, 0.45f, 0), len + Abs(facing) * 0.45f + new Vector3(0, 0.07f, 0), Wood);
        b.AddBox(at + new Vector3(0, 0.75f, 0) - facing * 0.22f, len + Abs(facing) * 0.06f + new Vector3(0, 0.4f, 0), Wood);
        b.AddBox(at + side * 0.75f + new Vector3(0, 0.22f, 0), Abs(facing) * 0.4f + Abs(side) * 0.08f + new Vector3(0, 0.44f, 0), Metal);
        b.AddBox(at - side * 0.75f + new Vector3(0, 0.22f, 0), Abs(facing) * 0.4f + Abs(side) * 0.08f + new Vector3(0, 0.44f, 0), Metal);
    }

    /// <summary>
    /// The 0.28 radius and 0.9 height match the 0.56 by 0.9 by 0.56 box in LoosePropBuilder.Kinds;
    /// change both together.
    /// </summary>
    public static void Bin(MeshBuilder b, Vector3 at) =>
        b.AddCylinder(at + new Vector3(0, 0.45f, 0), 0.28f, 0.9f, Vector3.UnitY, 8, new Rgba(0.2f, 0.45f, 0.25f), new Rgba(0.15f, 0.18f, 0.16f));

    public static void Hydrant(MeshBuilder b, Vector3 at)
    {
        var red = new Rgba(0.85f, 0.12f, 0.1f);
        b.AddCylinder(at + new Vector3(0, 0.35f, 0), 0.13f, 0.7f, Vector3.UnitY, 7, red);
        b.AddSphere(at + new Vector3(0, 0.72f, 0), 0.14f, 7, 4, red);
        // The side outlets always lie along X: 0.42 long through a 0.26 wide body, they stick out
        // 0.08 at each end.
        b.AddCylinder(at + new Vector3(0, 0.45f, 0), 0.06f, 0.42f, Vector3.UnitX, 6, red);
    }

    public static void Cone(MeshBuilder b, Vector3 at)
    {
        b.AddBox(at + new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.04f, 0.42f), ConeOrange);
        b.AddFrustum(at + new Vector3(0, 0.36f, 0), 0.17f, 0.04f, 0.66f, Vector3.UnitY, 8, ConeOrange);
        // The white band spans heights 0.36 to 0.48, where the orange cone's radius falls from
        // about 0.105 to 0.081. Its own 0.12 to 0.09 keeps it just outside, so the orange does not
        // show through.
        b.AddFrustum(at + new Vector3(0, 0.42f, 0), 0.12f, 0.09f, 0.12f, Vector3.UnitY, 8, Rgba.White);
    }

    /// <summary>A red and white road barrier across <paramref name="along"/>.</summary>
    public static void Barrier(MeshBuilder b, Vector3 at, Vector3 along)
    {
        var a = Abs(along);
        for (int i = 0; i < 4; i++)
        {
            var c = i % 2 == 0 ? new Rgba(0.9f, 0.1f, 0.1f) : Rgba.White;
            // Centres run -0.75, -0.25, 0.25, 0.75. Subtracting a * 0.06 cancels the thickness
            // along the run, leaving boards exactly 0.5 long that meet without overlapping.
            b.AddBox(at + along * (-0.75f + i * 0.5f) + new Vector3(0, 0.8f, 0), a * 0.5f + new Vector3(0.06f, 0.22f, 0.06f) - a * 0.06f, c);
        }
        b.AddBox(at + along * 0.9f + new Vector3(0, 0.45f, 0), new Vector3(0.08f, 0.9f, 0.08f), Metal);
        b.AddBox(at - along * 0.9f + new Vector3(0, 0.45f, 0), new Vector3(0.08f, 0.9f, 0.08f), Metal);
    }

    /// <summary>A bus shelter facing the road (<paramref name="toRoad"/>), 3.5 m long.</summary>
    public static void BusStop(MeshBuilder b, Vector3 at, Vector3 toRoad)
    {
        var along = new Vector3(toRoad.Z, 0, -toRoad.X);
        var glass = new Rgba(0.6f, 0.78f, 0.85f, 1f);
        b.AddBox(at - toRoad * 0.6f + new Vector3(0, 1.2f, 0), Abs(along) * 3.5f + Abs(toRoad) * 0.05f + new Vector3(0, 2.1f, 0), glass);
        b.AddBox(at + new Vector3(0, 2.3f, 0), Abs(along) * 3.7f + Abs(toRoad) * 1.5f + new Vector3(0, 0.1f, 0), new Rgba(0.85f, 0.15f, 0.15f));
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(at + along * (1.7f * s) + toRoad * 0.6f + new Vector3(0, 1.15f, 0), new Vector3(0.08f, 2.3f, 0.08f), Metal);
        // Set 0.3 back, the bench's backrest ends 0.55 behind the centre, just short of the glass,
        // whose front is at 0.575.
        Bench(b, at - toRoad * 0.3f, toRoad);
        // Timetable sign.
        b.AddBox(at + along * 2.1f + toRoad * 0.6f + new Vector3(0, 1.3f, 0), new Vector3(0.06f, 2.6f, 0.06f), Metal);
        // At 2.1 along and 0.5 wide, the plate starts at 1.85, exactly where the 3.7 long roof
        // ends.
        b.AddBox(at + along * 2.1f + toRoad * 0.6f + new Vector3(0, 2.6f, 0), Abs(along) * 0.5f + Abs(toRoad) * 0.04f + new Vector3(0, 0.5f, 0), new Rgba(0.1f, 0.45f, 0.2f));
    }

    public static void Bollard(MeshBuilder b, Vector3 at) =>
        b.AddCylinder(at + new Vector3(0, 0.35f, 0), 0.14f, 0.7f, Vector3.UnitY, 7, new Rgba(0.22f, 0.22f, 0.24f));

    /// <summary>A flower bed: a low kerb and a few blooms.</summary>
    public static void FlowerBed(MeshBuilder b, Vector3 at, Vector2 size, int variant)
    {
        b.AddBox(at + new Vector3(0, 0.12f, 0), new Vector3(size.X, 0.24f, size.Y), new Rgba(0.6f, 0.58f, 0.55f));
        b.AddBox(at + new Vector3(0, 0.25f, 0), new Vector3(size.X - 0.2f, 0.04f, size.Y - 0.2f), new Rgba(0.35f, 0.25f, 0.15f));
        Rgba[] blooms = { new(0.95f, 0.3f, 0.4f), new(1f, 0.85f, 0.2f), new(0.7f, 0.4f, 0.9f), new(1f, 1f, 1f) };
        // One bloom per 1.5 square metres, rounded down, but at least two: a 3 by 2 bed gets four.
        int n = Math.Max(2, (int)(size.X * size.Y / 1.5f));
        for (int i = 0; i < n; i++)
        {
            // Scatters blooms repeatably without a random generator: the same variant gives the
            // same bed. Results lie from -0.5 to 0.49; variant 1 puts bloom 0 at fx -0.39, fz
            // -0.43. Variant must not be negative, or the colour index below can go below zero.
            float fx = ((i * 37 + variant * 11) % 100) / 100f - 0.5f;
            float fz = ((i * 61 + variant * 7) % 100) / 100f - 0.5f;
            // Taking 0.5 off the spread keeps a 0.3 wide bloom within the soil, which is inset 0.1
            // from the kerb's outer edge. Both sides of the bed must therefore be longer than 0.5.
            b.AddBox(at + new Vector3(fx * (size.X - 0.5f), 0.38f, fz * (size.Y - 0.5f)), new Vector3(0.3f, 0.25f, 0.3f), blooms[(i + variant) % blooms.Length]);
        }
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
