using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.City;

/// <summary>
/// Where the city ends on its land sides: a ring motorway on an embankment behind a retaining wall with a crash
/// barrier, woods and hills beyond it, and open land and sea out to the horizon. The wall and barrier are solid;
/// the rest is scenery no one can reach.
/// </summary>
public static class CityEdgeBuilder
{
    /// <summary>Metres of grass between the outer pavement of the edge roads and the crash barrier.</summary>
    public const float GrassToBarrier = 40f;
    /// <summary>Height of the retaining wall and of the motorway deck on it, metres.</summary>
    public const float WallHeight = 4.5f;
    const float BarrierToWall = 1.5f;
    const float WallThickness = 3f;
    const float DeckWidth = 26f;
    const float BankWidth = 16f;
    /// <summary>The land and sea beyond reach this far from the city, metres (past the camera's far plane).</summary>
    const float HorizonReach = 3000f;
    /// <summary>Height of the fields round the city, metres: what stands out there stands on them.</summary>
    public const float FarLandHeight = 0.3f;

    static readonly Rgba WallConcrete = new(0.66f, 0.65f, 0.62f);
    static readonly Rgba WallCap = new(0.76f, 0.75f, 0.72f);
    static readonly Rgba Steel = new(0.72f, 0.74f, 0.76f);
    static readonly Rgba DeckAsphalt = new(0.3f, 0.31f, 0.33f);
    static readonly Rgba NoiseWall = new(0.5f, 0.56f, 0.52f);
    static readonly Rgba FarGrass = new(0.38f, 0.6f, 0.3f);
    static readonly Rgba HillGreen = new(0.33f, 0.52f, 0.3f);
    static readonly Rgba HillDark = new(0.27f, 0.45f, 0.28f);
    static readonly Rgba Cliff = new(0.48f, 0.45f, 0.4f);
    static readonly Rgba SeaBlue = new(0.2f, 0.46f, 0.6f);

    /// <summary>The inside of the barriers (x and z); the sea's far edge in the south.</summary>
    public static void Bounds(CityLayout layout, out Vector2 min, out Vector2 max)
    {
        var roads = layout.Roads;
        float reach = RoadGraph.PavementWidth + GrassToBarrier;
        min = new Vector2(roads.Min.X - reach, layout.Min.Z);
        max = new Vector2(roads.Max.X + reach, roads.Max.Z + reach);
    }

    public static void Build(SceneObject root, CityLayout layout, GameRandom random, List<CityBuilder.ColliderBox> colliders)
    {
        Bounds(layout, out var min, out var max);
        layout.BoundsMin = min;
        layout.BoundsMax = max;
        float quayZ = layout.QuayZ;
        var b = new MeshBuilder();

        // West, north and east: barrier, wall, deck, bank; each run outward along its normal.
        Side(b, colliders, new Vector3(min.X, 0f, quayZ - 1f), new Vector3(min.X, 0f, max.Y), new Vector3(-1f, 0f, 0f));
        Side(b, colliders, new Vector3(min.X, 0f, max.Y), new Vector3(max.X, 0f, max.Y), new Vector3(0f, 0f, 1f));
        Side(b, colliders, new Vector3(max.X, 0f, max.Y), new Vector3(max.X, 0f, quayZ - 1f), new Vector3(1f, 0f, 0f));

        float outer = BarrierToWall + WallThickness + DeckWidth + BankWidth;
        FarLand(b, layout, min, max, outer);
        Woods(b, random, min, max, outer, quayZ);
        Hills(b, random, min, max, outer, layout.Min.Z);
        CityBuilder.AddMeshObject(root, "CityEdge", b, CityBuilder.CityMaterial);
    }

    /// <summary>One side of the edge from <paramref name="a"/> to <paramref name="c"/>, facing away from the city along <paramref name="outward"/>.</summary>
    static void Side(MeshBuilder b, List<CityBuilder.ColliderBox> colliders, Vector3 a, Vector3 c, Vector3 outward)
    {
        var along = Vector3.Normalize(c - a);
        float length = Vector3.Distance(a, c);
        var mid = (a + c) * 0.5f;
        var alongSize = Abs(along) * length;
        var across = Abs(outward);

        // The crash barrier: a steel rail on posts, and its solid box back to the wall, so nothing slips between.
        var rail = mid + outward * 0.15f + new Vector3(0f, 0.6f, 0f);
        b.AddBox(rail, alongSize + across * 0.12f + new Vector3(0f, 0.32f, 0f), Steel);
        for (float s = 0f; s <= length; s += 4f)
            b.AddBox(a + along * s + outward * 0.3f + new Vector3(0f, 0.4f, 0f), new Vector3(0.14f, 0.8f, 0.14f), PropShapes.Metal);
        colliders.Add(new CityBuilder.ColliderBox(mid + outward * (BarrierToWall * 0.5f + 0.05f) + new Vector3(0f, 0.45f, 0f),
            alongSize + across * (BarrierToWall + 0.1f) + new Vector3(0f, 0.9f, 0f), Layers.Default));

        // The retaining wall, and the deck it holds up (the wall's collider reaches high, so no jump clears it).
        var wallFace = mid + outward * BarrierToWall;
        b.AddSolidBox(wallFace + outward * (WallThickness * 0.5f) + new Vector3(0f, WallHeight * 0.5f, 0f),
            alongSize + across * WallThickness + new Vector3(0f, WallHeight, 0f), WallConcrete);
        b.AddBox(wallFace + outward * 0.4f + new Vector3(0f, WallHeight + 0.35f, 0f), alongSize + across * 0.8f + new Vector3(0f, 0.7f, 0f), WallCap);
        colliders.Add(new CityBuilder.ColliderBox(wallFace + outward * (WallThickness * 0.5f) + new Vector3(0f, 4f, 0f),
            alongSize + across * WallThickness + new Vector3(0f, 8f, 0f), Layers.Default));
        for (float s = 6f; s < length; s += 12f)
        {
            // Expansion joints: dark seams down the wall's face.
            b.AddBox(a + along * s + outward * (BarrierToWall - 0.01f) + new Vector3(0f, WallHeight * 0.5f, 0f),
                Abs(along) * 0.12f + across * 0.02f + new Vector3(0f, WallHeight, 0f), new Rgba(0.52f, 0.51f, 0.49f));
        }

        var deckStart = wallFace + outward * WallThickness;
        b.AddBox(deckStart + outward * (DeckWidth * 0.5f) + new Vector3(0f, WallHeight - 0.05f, 0f),
            alongSize + across * DeckWidth + new Vector3(0f, 0.1f, 0f), DeckAsphalt, BoxFaces.NoBottom);
        for (float s = 0f; s < length; s += 12f)
        {
            b.AddBox(a + along * (s + 3f) + outward * (BarrierToWall + WallThickness + DeckWidth * 0.5f) + new Vector3(0f, WallHeight + 0.01f, 0f),
                Abs(along) * 5f + across * 0.2f + new Vector3(0f, 0.02f, 0f), CityBuilder.LineWhite);
        }
        for (float s = 10f; s < length; s += 40f)
            PropShapes.StreetLamp(b, a + along * s + outward * (BarrierToWall + 1f) + new Vector3(0f, WallHeight, 0f), outward);
        var noise = deckStart + outward * (DeckWidth - 0.3f) + new Vector3(0f, WallHeight + 1.75f, 0f);
        b.AddBox(noise, alongSize + across * 0.3f + new Vector3(0f, 3.5f, 0f), NoiseWall);

        // The embankment down to the fields beyond.
        var top0 = a + outward * (BarrierToWall + WallThickness + DeckWidth) + new Vector3(0f, WallHeight, 0f);
        var top1 = c + outward * (BarrierToWall + WallThickness + DeckWidth) + new Vector3(0f, WallHeight, 0f);
        var foot0 = a + outward * (BarrierToWall + WallThickness + DeckWidth + BankWidth) + new Vector3(0f, FarLandHeight, 0f);
        var foot1 = c + outward * (BarrierToWall + WallThickness + DeckWidth + BankWidth) + new Vector3(0f, FarLandHeight, 0f);
        AddFacing(b, top0, top1, foot1, foot0, Vector3.UnitY, CityBuilder.GrassDark);
    }

    /// <summary>Fields round the land sides out to the horizon, and the open sea beyond the harbour.</summary>
    static void FarLand(MeshBuilder b, CityLayout layout, Vector2 min, Vector2 max, float outer)
    {
        float west = min.X + -outer, east = max.X + outer, north = max.Y + outer;
        float south = layout.Min.Z;
        float r = HorizonReach;
        Field(b, new Vector2(west - r, north), new Vector2(east + r, north + r), FarGrass);
        Field(b, new Vector2(west - r, south), new Vector2(west, north), FarGrass);
        Field(b, new Vector2(east, south), new Vector2(east + r, north), FarGrass);
        // Between the wall and the bank's foot the ground is the embankment's; under it the old grass, out of sight.
        // The bay's shores: cliffs down to the water where the land beyond meets the harbour.
        float quayZ = layout.QuayZ;
        float x0 = layout.Min.X, x1 = layout.Max.X;
        Field(b, new Vector2(x0, south), new Vector2(min.X, quayZ), FarGrass);
        Field(b, new Vector2(max.X, south), new Vector2(x1, quayZ), FarGrass);
        AddFacing(b, new Vector3(min.X, FarLandHeight, quayZ), new Vector3(min.X, FarLandHeight, south),
            new Vector3(min.X, -CityBuilder.WaterDepth, south), new Vector3(min.X, -CityBuilder.WaterDepth, quayZ), Vector3.UnitX, Cliff);
        AddFacing(b, new Vector3(max.X, FarLandHeight, south), new Vector3(max.X, FarLandHeight, quayZ),
            new Vector3(max.X, -CityBuilder.WaterDepth, quayZ), new Vector3(max.X, -CityBuilder.WaterDepth, south), -Vector3.UnitX, Cliff);
        // The headlands' faces to the open sea.
        AddFacing(b, new Vector3(west - r, FarLandHeight, south), new Vector3(min.X, FarLandHeight, south),
            new Vector3(min.X, CityBuilder.WaterLevel - 1f, south), new Vector3(west - r, CityBuilder.WaterLevel - 1f, south), -Vector3.UnitZ, Cliff);
        AddFacing(b, new Vector3(max.X, FarLandHeight, south), new Vector3(east + r, FarLandHeight, south),
            new Vector3(east + r, CityBuilder.WaterLevel - 1f, south), new Vector3(max.X, CityBuilder.WaterLevel - 1f, south), -Vector3.UnitZ, Cliff);
        // The open sea, a little below the harbour's surface so the two never fight where they meet.
        var sea = new Vector3((west + east) * 0.5f, CityBuilder.WaterLevel - 0.05f, south - r * 0.5f);
        b.AddPlane(sea, new Vector2(east - west + 2f * r, r), SeaBlue);
    }

    /// <summary>
    /// A lot in the western fields left bare for the showroom (x and z, metres): its floor stands there, and grass
    /// under it would be drawn for nothing.
    /// </summary>
    public static readonly (Vector2 Min, Vector2 Max) ShowroomLot = (new Vector2(-2520f, -40f), new Vector2(-2180f, 40f));

    /// <summary>A field from min to max round the showroom's lot.</summary>
    static void Field(MeshBuilder b, Vector2 min, Vector2 max, Rgba color)
    {
        var (lotMin, lotMax) = ShowroomLot;
        if (lotMin.X >= max.X || lotMax.X <= min.X || lotMin.Y >= max.Y || lotMax.Y <= min.Y)
        {
            Plot(b, min, max, color);
            return;
        }
        float x0 = MathF.Max(min.X, lotMin.X), x1 = MathF.Min(max.X, lotMax.X);
        Plot(b, min, new Vector2(max.X, lotMin.Y), color);
        Plot(b, new Vector2(min.X, lotMax.Y), max, color);
        Plot(b, new Vector2(min.X, MathF.Max(min.Y, lotMin.Y)), new Vector2(x0, MathF.Min(max.Y, lotMax.Y)), color);
        Plot(b, new Vector2(x1, MathF.Max(min.Y, lotMin.Y)), new Vector2(max.X, MathF.Min(max.Y, lotMax.Y)), color);
    }

    static void Plot(MeshBuilder b, Vector2 min, Vector2 max, Rgba color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        b.AddPlane(new Vector3((min.X + max.X) * 0.5f, FarLandHeight, (min.Y + max.Y) * 0.5f), new Vector2(max.X - min.X, max.Y - min.Y), color);
    }

    /// <summary>Trees in a belt behind the motorway, thicker towards the corners.</summary>
    static void Woods(MeshBuilder b, GameRandom random, Vector2 min, Vector2 max, float outer, float quayZ)
    {
        for (int i = 0; i < 240; i++)
        {
            int side = i % 3;
            float depth = outer + random.Range(2f, 70f);
            Vector3 at = side switch
            {
                0 => new Vector3(min.X - depth, FarLandHeight, random.Range(quayZ + 4f, max.Y + outer)),
                1 => new Vector3(random.Range(min.X - outer, max.X + outer), FarLandHeight, max.Y + depth),
                _ => new Vector3(max.X + depth, FarLandHeight, random.Range(quayZ + 4f, max.Y + outer)),
            };
            PropShapes.Tree(b, at, random.Range(1.4f, 2.4f), i);
        }
    }

    /// <summary>A ring of low hills well behind the woods: the skyline the city sits in, hazed by distance.</summary>
    static void Hills(MeshBuilder b, GameRandom random, Vector2 min, Vector2 max, float outer, float south)
    {
        for (int i = 0; i < 54; i++)
        {
            int side = i % 3;
            float depth = outer + random.Range(140f, 330f);
            Vector3 at = side switch
            {
                0 => new Vector3(min.X - depth, 0f, random.Range(south + 40f, max.Y + depth)),
                1 => new Vector3(random.Range(min.X - depth, max.X + depth), 0f, max.Y + depth),
                _ => new Vector3(max.X + depth, 0f, random.Range(south + 40f, max.Y + depth)),
            };
            var radii = new Vector3(random.Range(90f, 170f), random.Range(35f, 95f), random.Range(90f, 170f));
            b.AddEllipsoid(at, radii, 9, 4, i % 2 == 0 ? HillGreen : HillDark);
        }
    }

    /// <summary>A quad wound so its face looks along <paramref name="facing"/>.</summary>
    static void AddFacing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 facing, Rgba color)
    {
        var normal = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(normal, facing) < 0f) b.AddQuad(p3, p2, p1, p0, color);
        else b.AddQuad(p0, p1, p2, p3, color);
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
