using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.City;

/// <summary>
/// Builds the city from a seed: the road grid (asphalt, markings, crossings), pavements with kerbs, the blocks
/// (towers, shops, flats, houses, parks, the hospital, a stadium, a building site, a market), the harbour with
/// its water and respawn points, street props, and the static colliders. Everything that never moves is merged
/// into one mesh per block (or per road band) and marked static, so the city draws in a few calls.
/// </summary>
public static class CityBuilder
{
    public const int Columns = 7;
    public const int Rows = 7;
    public const float BlockSpacing = 110f;
    /// <summary>Height of the pavement and of the block ground above the road.</summary>
    public const float KerbHeight = 0.15f;
    /// <summary>Grass margin round the grid on the land sides.</summary>
    public const float Margin = 160f;
    public const float QuayWidth = 12f;
    public const float WaterLevel = -1.2f;
    public const float WaterDepth = 6f;
    /// <summary>
    /// The lowest the city's opaque ground goes (the harbour floor): the land and sea round it reach past any
    /// camera's far plane, so a view ray that falls below this has met the ground (see Graphics.GroundFloor).
    /// </summary>
    public const float GroundFloor = -WaterDepth;

    public static readonly Rgba Asphalt = new(0.24f, 0.25f, 0.27f);
    public static readonly Rgba JunctionAsphalt = new(0.26f, 0.27f, 0.29f);
    public static readonly Rgba LineWhite = new(0.93f, 0.93f, 0.9f);
    public static readonly Rgba LineYellow = new(0.96f, 0.78f, 0.2f);
    public static readonly Rgba Paving = new(0.64f, 0.62f, 0.59f);
    public static readonly Rgba KerbStone = new(0.84f, 0.83f, 0.8f);
    public static readonly Rgba Grass = new(0.42f, 0.66f, 0.3f);
    public static readonly Rgba GrassDark = new(0.36f, 0.58f, 0.26f);
    public static readonly Rgba Concrete = new(0.54f, 0.54f, 0.52f);
    public static readonly Rgba WaterBlue = new(0.16f, 0.45f, 0.62f, 0.9f);
    public static readonly Rgba HarbourFloor = new(0.12f, 0.2f, 0.22f);

    /// <summary>A static box collider to place: centre and size in world metres.</summary>
    public readonly record struct ColliderBox(Vector3 Center, Vector3 Size, int Layer, string Tag = "Untagged");

    /// <summary>The material every static city mesh uses (colours are in the vertices).</summary>
    public static readonly Material CityMaterial = new(Rgba.White) { Name = "city", Smoothness = 0.1f };
    public static readonly Material WaterMaterial = new(WaterBlue, "water") { Name = "water", Smoothness = 0.9f };

    /// <summary>
    /// A city built ahead for one seed, taken once by the next build for that seed. PERF: a class of its own, so
    /// the caller of <see cref="Prepare"/> does not wait for the city's own statics (they are made on the city's thread).
    /// </summary>
    static class Ahead
    {
        public static readonly Lock Gate = new();
        public static (int Seed, Task<(SceneObject City, CityLayout Layout)> Build)? Prepared;
    }
    // As deep a stack as the window's thread has.
    const int PrepareStackBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Starts building the city for <paramref name="seed"/> on a thread of its own; the next <see cref="Build"/>
    /// for that seed takes it. PERF: the window host calls it first, so the city is built while the window opens.
    /// The city reads nothing but its seed, so the tree is the one the scene would have built itself.
    /// </summary>
    public static void Prepare(int seed)
    {
        var build = ThreadWork.Start<(SceneObject, CityLayout)>("city build", () => (BuildNow(seed, out var layout), layout), PrepareStackBytes);
        lock (Ahead.Gate) Ahead.Prepared = (seed, build);
    }

    /// <summary>Builds the city as one detached tree ("City") and says where things are.</summary>
    public static SceneObject Build(int seed, out CityLayout layout)
    {
        Task<(SceneObject City, CityLayout Layout)>? ready = null;
        lock (Ahead.Gate)
        {
            if (Ahead.Prepared is { } p && p.Seed == seed)
            {
                ready = p.Build;
                Ahead.Prepared = null;
            }
        }
        if (ready == null) return BuildNow(seed, out layout);
        var (city, built) = ready.GetAwaiter().GetResult();
        layout = built;
        return city;
    }

    static SceneObject BuildNow(int seed, out CityLayout layout)
    {
        var roads = RoadGraph.BuildGrid(Columns, Rows, BlockSpacing, seed);
        layout = new CityLayout { Roads = roads, WaterLevel = WaterLevel };
        var random = new GameRandom(seed * 7919 + 17);
        var root = new SceneObject("City");
        var colliders = new List<ColliderBox>();

        PlanBlocks(layout);
        BuildRoads(root, roads, colliders);
        for (int i = 0; i < layout.Blocks.Count; i++)
        {
            var block = layout.Blocks[i];
            var b = new MeshBuilder();
            BlockBuilder.Build(b, block, layout, random, colliders);
            AddMeshObject(root, "Block_" + block.Column + "_" + block.Row + "_" + block.Kind, b, CityMaterial);
            colliders.Add(new ColliderBox(new Vector3(block.Center.X, KerbHeight - 0.5f, block.Center.Z), new Vector3(block.Size.X, 1f, block.Size.Y), Layers.Default));
        }
        BuildSurroundings(root, layout, random, colliders);
        CityEdgeBuilder.Build(root, layout, random, colliders);
        var shadows = new MeshBuilder();
        GroundShadows.Add(shadows, colliders, KerbHeight, GroundShadows.SunDirection);
        AddMeshObject(root, "GroundShadows", shadows, GroundShadows.ShadowMaterial);
        PlaceLandmarks(layout);
        AddColliders(root, colliders);
        return root;
    }

    // ------------------------------------------------------------------ plan

    static void PlanBlocks(CityLayout layout)
    {
        var roads = layout.Roads;
        float h = RoadGraph.JunctionHalfSize;
        for (int r = 0; r < roads.Rows; r++)
        {
            for (int c = 0; c < roads.Columns; c++)
            {
                var block = new CityBlock
                {
                    Column = c,
                    Row = r,
                    Kind = KindOf(c, r),
                    Min = new Vector3(roads.ColumnX[c] + h, KerbHeight, roads.RowZ[r] + h),
                    Max = new Vector3(roads.ColumnX[c + 1] - h, KerbHeight, roads.RowZ[r + 1] - h),
                };
                layout.Blocks.Add(block);
                if (block.Kind == BlockKind.Hospital) layout.Hospital = block;
            }
        }
        layout.Min = new Vector3(roads.Min.X - Margin, 0, roads.Min.Z - 10f - QuayWidth - 200f);
        layout.Max = new Vector3(roads.Max.X + Margin, 0, roads.Max.Z + Margin);
        layout.QuayZ = roads.Min.Z - RoadGraph.PavementWidth - QuayWidth;
    }

    /// <summary>The block plan of the 7 × 7 grid: downtown in the middle, houses at the edges, landmarks placed by hand.</summary>
    static BlockKind KindOf(int c, int r)
    {
        switch (c, r)
        {
            case (3, 2): return BlockKind.Hospital;
            case (1, 4): case (5, 5): case (2, 1): case (6, 2): return BlockKind.Park;
            case (5, 1): return BlockKind.Stadium;
            case (4, 5): return BlockKind.Construction;
            case (2, 3): return BlockKind.Market;
        }
        if (r == 0) return c % 2 == 0 ? BlockKind.Harbour : BlockKind.Shops;
        int ring = Math.Max(Math.Abs(c - 3), Math.Abs(r - 3));
        return ring switch
        {
            0 => BlockKind.Downtown,
            1 => (c + r) % 3 == 0 ? BlockKind.Shops : BlockKind.Downtown,
            2 => (c + r) % 2 == 0 ? BlockKind.Apartments : BlockKind.Shops,
            _ => BlockKind.Houses,
        };
    }

    // ------------------------------------------------------------------ roads

    static void BuildRoads(SceneObject root, RoadGraph roads, List<ColliderBox> colliders)
    {
        var b = new MeshBuilder();
        float half = RoadGraph.RoadWidth * 0.5f;
        foreach (var poly in roads.Polygons)
        {
            var c = poly.Corners;
            b.AddConvexPolygon(c, Vector3.UnitY, poly.IsJunction ? JunctionAsphalt : Asphalt);
            var min = Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3]));
            var max = Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3]));
            colliders.Add(new ColliderBox(new Vector3((min.X + max.X) * 0.5f, -0.5f, (min.Z + max.Z) * 0.5f), new Vector3(max.X - min.X, 1f, max.Z - min.Z), Layers.Road));
        }
        foreach (var seg in roads.Segments)
        {
            var a = roads.Junctions[seg.JunctionA].Position;
            var e = roads.Junctions[seg.JunctionB].Position;
            var dir = seg.Direction;
            var right = CompassDirections.RightOf(dir);
            float start = RoadGraph.JunctionHalfSize, end = Vector3.Distance(a, e) - RoadGraph.JunctionHalfSize;
            // Double yellow centre line, dashed white lane lines, solid white edge lines.
            Strip(b, a, dir, right, 0.12f, start + 1f, end - 1f, 0.1f, LineYellow);
            Strip(b, a, dir, right, -0.12f, start + 1f, end - 1f, 0.1f, LineYellow);
            for (int side = -1; side <= 1; side += 2)
            {
                for (float d = start + 3f; d + 3f < end - 2f; d += 9f)
                    Strip(b, a, dir, right, side * RoadGraph.LaneWidth, d, d + 3f, 0.12f, LineWhite);
                Strip(b, a, dir, right, side * (half - 0.4f), start, end, 0.12f, LineWhite);
                // Stop line and zebra crossing at the end this direction drives into.
                float stop = side > 0 ? end - (RoadGraph.StopLine - RoadGraph.JunctionHalfSize) - 1.5f : start + (RoadGraph.StopLine - RoadGraph.JunctionHalfSize) + 1.5f;
                Across(b, a, dir, right, side > 0 ? 0.1f : -half + 0.4f, side > 0 ? half - 0.4f : -0.1f, stop, 0.4f, LineWhite);
            }
            for (int endIndex = 0; endIndex < 2; endIndex++)
            {
                float d0 = endIndex == 0 ? start + 0.4f : end - 2.4f;
                for (float x = -half + 0.8f; x < half - 0.6f; x += 1.2f)
                    Across(b, a, dir, right, x, x + 0.6f, d0 + 1f, 2f, LineWhite);
            }
        }
        AddMeshObject(root, "Roads", b, CityMaterial);
    }

    /// <summary>A marking along the road: <paramref name="offset"/> metres right of the centre line, from d0 to d1.</summary>
    static void Strip(MeshBuilder b, Vector3 a, Vector3 dir, Vector3 right, float offset, float d0, float d1, float width, Rgba color)
    {
        if (d1 <= d0) return;
        var p0 = a + dir * d0 + right * (offset - width * 0.5f) + new Vector3(0, 0.012f, 0);
        var p1 = a + dir * d1 + right * (offset - width * 0.5f) + new Vector3(0, 0.012f, 0);
        b.AddConvexPolygon(new[] { p0, p1, p1 + right * width, p0 + right * width }, Vector3.UnitY, color);
    }

    /// <summary>A marking across the road from x0 to x1 (right of the centre line), centred at distance d, <paramref name="depth"/> long.</summary>
    static void Across(MeshBuilder b, Vector3 a, Vector3 dir, Vector3 right, float x0, float x1, float d, float depth, Rgba color)
    {
        var p = a + dir * (d - depth * 0.5f) + new Vector3(0, 0.014f, 0);
        b.AddConvexPolygon(new[] { p + right * x0, p + right * x1, p + right * x1 + dir * depth, p + right * x0 + dir * depth }, Vector3.UnitY, color);
    }

    // ------------------------------------------------------------------ outside the grid

    static void BuildSurroundings(SceneObject root, CityLayout layout, GameRandom random, List<ColliderBox> colliders)
    {
        var roads = layout.Roads;
        var b = new MeshBuilder();
        var gmin = roads.Min;
        var gmax = roads.Max;
        float quayZ = layout.QuayZ;
        float south = gmin.Z - RoadGraph.PavementWidth;

        // Pavement on the outer side of the edge roads.
        AddPavementStrip(b, new Vector3(gmin.X - RoadGraph.PavementWidth, 0, gmin.Z), new Vector3(gmin.X, 0, gmax.Z), colliders);
        AddPavementStrip(b, new Vector3(gmax.X, 0, gmin.Z), new Vector3(gmax.X + RoadGraph.PavementWidth, 0, gmax.Z), colliders);
        AddPavementStrip(b, new Vector3(gmin.X - RoadGraph.PavementWidth, 0, gmax.Z), new Vector3(gmax.X + RoadGraph.PavementWidth, 0, gmax.Z + RoadGraph.PavementWidth), colliders);
        AddPavementStrip(b, new Vector3(gmin.X - RoadGraph.PavementWidth, 0, south), new Vector3(gmax.X + RoadGraph.PavementWidth, 0, gmin.Z), colliders);

        // Grass round the land sides (west, east, north), with scattered trees.
        GrassField(b, new Vector3(layout.Min.X, 0, south), new Vector3(gmin.X - RoadGraph.PavementWidth, 0, layout.Max.Z), colliders);
        GrassField(b, new Vector3(gmax.X + RoadGraph.PavementWidth, 0, south), new Vector3(layout.Max.X, 0, layout.Max.Z), colliders);
        GrassField(b, new Vector3(gmin.X - RoadGraph.PavementWidth, 0, gmax.Z + RoadGraph.PavementWidth), new Vector3(gmax.X + RoadGraph.PavementWidth, 0, layout.Max.Z), colliders);
        for (int i = 0; i < 140; i++)
        {
            var p = new Vector3(random.Range(layout.Min.X + 5f, layout.Max.X - 5f), KerbHeight, random.Range(south + 5f, layout.Max.Z - 5f));
            bool insideGrid = p.X > gmin.X - 14f && p.X < gmax.X + 14f && p.Z < gmax.Z + 14f;
            if (insideGrid) continue;
            PropShapes.Tree(b, p, random.Range(1f, 1.6f), i);
        }
        AddMeshObject(root, "Outskirts", b, CityMaterial);

        BuildHarbour(root, layout, random, colliders);
    }

    static void AddPavementStrip(MeshBuilder b, Vector3 min, Vector3 max, List<ColliderBox> colliders)
    {
        var center = new Vector3((min.X + max.X) * 0.5f, KerbHeight * 0.5f, (min.Z + max.Z) * 0.5f);
        b.AddBox(center, new Vector3(max.X - min.X, KerbHeight, max.Z - min.Z), Paving, BoxFaces.NoBottom);
        colliders.Add(new ColliderBox(new Vector3(center.X, KerbHeight - 0.5f, center.Z), new Vector3(max.X - min.X, 1f, max.Z - min.Z), Layers.Default));
    }

    static void GrassField(MeshBuilder b, Vector3 min, Vector3 max, List<ColliderBox> colliders)
    {
        if (max.X <= min.X || max.Z <= min.Z) return;
        var center = new Vector3((min.X + max.X) * 0.5f, KerbHeight, (min.Z + max.Z) * 0.5f);
        b.AddPlane(center, new Vector2(max.X - min.X, max.Z - min.Z), Grass);
        colliders.Add(new ColliderBox(new Vector3(center.X, KerbHeight - 0.5f, center.Z), new Vector3(max.X - min.X, 1f, max.Z - min.Z), Layers.Default));
    }

    static void BuildHarbour(SceneObject root, CityLayout layout, GameRandom random, List<ColliderBox> colliders)
    {
        var roads = layout.Roads;
        var b = new MeshBuilder();
        float south = roads.Min.Z - RoadGraph.PavementWidth;
        float quayZ = layout.QuayZ;
        float x0 = layout.Min.X, x1 = layout.Max.X;

        // The promenade between the pavement and the quay edge, and the quay wall down to the water.
        var promenade = new Vector3((x0 + x1) * 0.5f, KerbHeight * 0.5f, (south + quayZ) * 0.5f);
        b.AddBox(promenade, new Vector3(x1 - x0, KerbHeight, south - quayZ), Concrete, BoxFaces.NoBottom);
        colliders.Add(new ColliderBox(promenade with { Y = KerbHeight - 0.5f }, new Vector3(x1 - x0, 1f, south - quayZ), Layers.Default));
        b.AddQuad(new Vector3(x1, KerbHeight, quayZ), new Vector3(x0, KerbHeight, quayZ), new Vector3(x0, -WaterDepth, quayZ), new Vector3(x1, -WaterDepth, quayZ), new Rgba(0.5f, 0.49f, 0.46f));
        b.AddBox(new Vector3((x0 + x1) * 0.5f, KerbHeight + 0.05f, quayZ + 0.3f), new Vector3(x1 - x0, 0.1f, 0.6f), KerbStone);
        for (float x = roads.Min.X; x < roads.Max.X; x += 14f)
        {
            PropShapes.Bollard(b, new Vector3(x, KerbHeight, quayZ + 1.2f));
            if (((int)(x / 14f)) % 3 == 0) PropShapes.StreetLamp(b, new Vector3(x + 7f, KerbHeight, south - 1f), Vector3.UnitZ);
            if (((int)(x / 14f)) % 5 == 2) PropShapes.Bench(b, new Vector3(x + 3f, KerbHeight, quayZ + 3.5f), Vector3.UnitZ * -1f);
        }

        // A pier with a deck over the water.
        float pierX = roads.ColumnX[2] + 40f;
        var deck = new Vector3(pierX, KerbHeight - 0.1f, quayZ - 30f);
        b.AddBox(deck, new Vector3(8f, 0.3f, 60f), PropShapes.Wood);
        for (float z = quayZ - 4f; z > quayZ - 60f; z -= 8f)
        {
            for (int s = -1; s <= 1; s += 2)
                b.AddCylinder(new Vector3(pierX + s * 3.6f, -2f, z), 0.25f, 4.4f, Vector3.UnitY, 6, new Rgba(0.4f, 0.3f, 0.2f));
        }
        colliders.Add(new ColliderBox(deck, new Vector3(8f, 0.3f, 60f), Layers.Default));
        layout.Landmarks["pier"] = new Vector3(pierX, KerbHeight, quayZ - 20f);

        // Boats at anchor.
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector3(random.Range(x0 + 60f, x1 - 60f), WaterLevel, random.Range(quayZ - 150f, quayZ - 50f));
            if (MathF.Abs(p.X - pierX) < 20f) p.X += 40f;
            Boat(b, p, i);
        }
        // The harbour floor, seen through the water.
        b.AddPlane(new Vector3((x0 + x1) * 0.5f, -WaterDepth, (quayZ + layout.Min.Z) * 0.5f), new Vector2(x1 - x0, quayZ - layout.Min.Z), HarbourFloor);
        AddMeshObject(root, "Harbour", b, CityMaterial);

        // The water: a surface on layer Water, a zone tagged "Water" under it, and the harbour floor.
        var water = new SceneObject("Water") { Layer = Layers.Water, Tag = "Water" };
        var wb = new MeshBuilder();
        wb.AddPlane(Vector3.Zero, new Vector2(x1 - x0, quayZ - layout.Min.Z), WaterBlue);
        var wr = water.AddComponent<MeshRenderer>();
        wr.Mesh = wb.ToMesh("water");
        // Each city's own copy: its mirror writes the reflection picture into it.
        wr.Material = WaterMaterial.Clone();
        // Drawn on its own with the mirror, not merged: the water shader needs the surface's own transform.
        wr.Static = false;
        wr.CastShadows = false;
        HarbourMirror.Add(water);
        water.Transform.LocalPosition = new Vector3((x0 + x1) * 0.5f, WaterLevel, (quayZ + layout.Min.Z) * 0.5f);
        root.AddChild(water);
        colliders.Add(new ColliderBox(new Vector3((x0 + x1) * 0.5f, -WaterDepth * 0.5f - 0.4f, (quayZ + layout.Min.Z) * 0.5f),
            new Vector3(x1 - x0, WaterDepth - 0.8f, quayZ - layout.Min.Z), Layers.Water, "Water"));
        colliders.Add(new ColliderBox(new Vector3((x0 + x1) * 0.5f, -WaterDepth - 0.5f, (quayZ + layout.Min.Z) * 0.5f),
            new Vector3(x1 - x0, 1f, quayZ - layout.Min.Z), Layers.Default));

        // Six respawn points on the quay road, in its eastbound kerb lane.
        float laneZ = roads.RowZ[0] - RoadGraph.LaneOffset(1);
        for (int i = 0; i < 6; i++)
        {
            float x = (roads.ColumnX[i] + roads.ColumnX[i + 1]) * 0.5f;
            layout.RespawnPoints.Add(new Vector3(x, 0.6f, laneZ));
        }
    }

    static void Boat(MeshBuilder b, Vector3 at, int variant)
    {
        var hull = variant % 2 == 0 ? Rgba.White : new Rgba(0.2f, 0.35f, 0.6f);
        bool alongX = variant % 3 == 0;
        var size = alongX ? new Vector3(9f, 1.6f, 3.2f) : new Vector3(3.2f, 1.6f, 9f);
        b.AddBeveledBox(at + new Vector3(0, 0.3f, 0), size, 0.5f, hull);
        b.AddBox(at + new Vector3(0, 1.6f, 0), alongX ? new Vector3(3.5f, 1.4f, 2.4f) : new Vector3(2.4f, 1.4f, 3.5f), new Rgba(0.95f, 0.95f, 0.92f));
        b.AddBox(at + new Vector3(0, 1.9f, 0), alongX ? new Vector3(3.6f, 0.5f, 2.5f) : new Vector3(2.5f, 0.5f, 3.6f), BuildingShapes.Glass);
        if (variant % 2 == 1) b.AddCylinder(at + new Vector3(0, 4.5f, 0), 0.08f, 6f, Vector3.UnitY, 5, new Rgba(0.8f, 0.8f, 0.8f));
    }

    // ------------------------------------------------------------------ places

    static void PlaceLandmarks(CityLayout layout)
    {
        var roads = layout.Roads;
        var h = layout.Hospital;
        layout.HospitalBay = new Vector3(h.Min.X + 1.5f, KerbHeight, h.Center.Z);
        layout.Landmarks["hospital"] = layout.HospitalBay;
        layout.PlayerSpawn = SpawnPointOf(roads, h);
        foreach (var block in layout.Blocks)
        {
            string key = block.Kind.ToString().ToLowerInvariant();
            if (!layout.Landmarks.ContainsKey(key)) layout.Landmarks[key] = block.Center;
        }
    }

    /// <summary>Northbound kerb lane of the road west of the hospital, a little south of the hospital's middle.</summary>
    public static Vector3 SpawnPointOf(RoadGraph roads, CityBlock hospital) =>
        new(roads.ColumnX[hospital.Column] + RoadGraph.LaneOffset(1), 0.7f, hospital.Center.Z - 25f);

    // ------------------------------------------------------------------ output

    /// <summary>A static object drawing what the builder holds (split when it passes the vertex limit).</summary>
    public static void AddMeshObject(SceneObject parent, string name, MeshBuilder b, Material material)
    {
        if (b.IsEmpty) return;
        var meshes = b.ToMeshes(name);
        for (int i = 0; i < meshes.Count; i++)
        {
            var o = parent.AddChild(new SceneObject(meshes.Count == 1 ? name : name + "_" + i));
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = meshes[i];
            r.Material = material;
            r.Static = true;
        }
    }

    /// <summary>The static colliders, grouped into one object per layer and tag with a box shape each.</summary>
    static void AddColliders(SceneObject root, List<ColliderBox> colliders)
    {
        var groups = new Dictionary<(int, string), SceneObject>();
        var parent = root.AddChild(new SceneObject("Colliders"));
        foreach (var c in colliders)
        {
            if (!groups.TryGetValue((c.Layer, c.Tag), out var group))
            {
                group = parent.AddChild(new SceneObject("Colliders_" + Layers.LayerToName(c.Layer) + (c.Tag == "Untagged" ? "" : "_" + c.Tag)) { Layer = c.Layer, Tag = c.Tag });
                groups[(c.Layer, c.Tag)] = group;
            }
            var shape = group.AddComponent<BoxShape>();
            shape.Center = c.Center;
            shape.Size = c.Size;
            if (c.Tag == "Water") shape.IsZone = true;
        }
    }
}
