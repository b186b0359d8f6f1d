/*
 * Turns one city block into static mesh geometry, collision boxes and loose props, appending all
 * of it to the builder, collider list and layout handed in by the caller. Work goes from the
 * outside in: the raised paving slab, then the furniture on its four sides, then one routine
 * chosen by the block's kind for the lot inside the pavement. The routines keep no state between
 * calls, but they share one random generator, so adding, dropping or reordering a draw changes
 * what is built after it. Flat surfaces lying on one another are raised by millimetres or
 * centimetres so they do not flicker against each other.
 */
using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Platform;
using Collider = SirenCity.Game.Scene.City.CityBuilder.ColliderBox;

namespace SirenCity.Game.Scene.City;

/// <summary>Fills one city block: pavement and kerb, street furniture, and the buildings or grounds of its kind.</summary>
public static class BlockBuilder
{
    /// <summary>
    /// Width of the strip along a block's edges that the lot routines are kept out of; furniture
    /// stands inside it.
    /// </summary>
    const float Pave = RoadGraph.PavementWidth;
    /// <summary>
    /// Height of the paving top above zero, and so the base height for most of what stands on a
    /// block.
    /// </summary>
    const float K = CityBuilder.KerbHeight;

    /// <summary>
    /// Appends to the builder, colliders and layout without clearing them, so a second call for the
    /// same block would double its contents. The layout's roads and hospital must be set
    /// beforehand, because tree placement reads them to keep the spawn point clear.
    /// </summary>
    public static void Build(MeshBuilder b, CityBlock block, CityLayout layout, GameRandom random, List<Collider> colliders)
    {
        Ground(b, block);
        // Runs before the lot is filled, so on leafy blocks its tree draws come first in the
        // random sequence and shift what the buildings get.
        StreetFurniture(b, block, layout, random, colliders);
        // The lot is the block shrunk by the pavement width on all four sides; the routines below
        // work from these two corners.
        var lotMin = block.Min + new Vector3(Pave, 0, Pave);
        var lotMax = block.Max - new Vector3(Pave, 0, Pave);
        // There is no default case: a kind not listed here gets paving and street furniture but an
        // empty lot.
        switch (block.Kind)
        {
            case BlockKind.Downtown: Downtown(b, lotMin, lotMax, random, colliders); break;
            // The buildings are 14 m deep and the car park is inset by 16 m, which leaves a 2 m
            // strip behind them. The apartments and their courtyard use the same pair of numbers,
            // so change depth and inset together.
            case BlockKind.Shops: Perimeter(b, lotMin, lotMax, random, colliders, BuildingStyle.Shop, 14f, 7f, 13f); Parking(b, lotMin + new Vector3(16, 0, 16), lotMax - new Vector3(16, 0, 16), random); break;
            case BlockKind.Apartments: Perimeter(b, lotMin, lotMax, random, colliders, BuildingStyle.Apartment, 14f, 12f, 24f); Courtyard(b, lotMin + new Vector3(16, 0, 16), lotMax - new Vector3(16, 0, 16), random); break;
            case BlockKind.Houses: Houses(b, lotMin, lotMax, random, colliders); break;
            case BlockKind.Park: Park(b, block, lotMin, lotMax, random, layout, colliders); break;
            // Hospital, stadium and construction site take no random generator, so their lots look
            // alike for any seed and use up none of the shared draws.
            case BlockKind.Hospital: Hospital(b, lotMin, lotMax, colliders); break;
            case BlockKind.Stadium: Stadium(b, lotMin, lotMax, colliders); break;
            case BlockKind.Construction: Construction(b, lotMin, lotMax, layout, colliders); break;
            case BlockKind.Market: Market(b, lotMin, lotMax, random, colliders); break;
            case BlockKind.Harbour: Warehouses(b, lotMin, lotMax, random, colliders); break;
        }
    }

    // ------------------------------------------------------------------ ground and pavement

    static Rgba LotColor(BlockKind kind) => kind switch
    {
        BlockKind.Park or BlockKind.Houses => CityBuilder.Grass,
        BlockKind.Apartments => CityBuilder.GrassDark,
        BlockKind.Construction => new Rgba(0.62f, 0.52f, 0.38f),
        BlockKind.Stadium or BlockKind.Hospital or BlockKind.Market => new Rgba(0.58f, 0.57f, 0.55f),
        _ => CityBuilder.Concrete,
    };

    /// <summary>
    /// Lays the slab from height 0 to K, then the kerb stones and the lot surface on top. Block
    /// size is a 2D vector, so its Y is the extent along Z.
    /// </summary>
    static void Ground(MeshBuilder b, CityBlock block)
    {
        var size = block.Size;
        var c = block.Center;
        b.AddBox(new Vector3(c.X, K * 0.5f, c.Z), new Vector3(size.X, K, size.Y), CityBuilder.Paving, BoxFaces.NoBottom);
        // Kerb stones along the road edge.
        b.AddBox(new Vector3(c.X, K + 0.005f, block.Min.Z + 0.15f), new Vector3(size.X, 0.01f, 0.3f), CityBuilder.KerbStone);
        // The stones are 1 cm thick and centred 5 mm above the paving, so they rest on it with
        // their tops at K + 0.01, in a band 0.3 m wide just inside the block edge.
        b.AddBox(new Vector3(c.X, K + 0.005f, block.Max.Z - 0.15f), new Vector3(size.X, 0.01f, 0.3f), CityBuilder.KerbStone);
        b.AddBox(new Vector3(block.Min.X + 0.15f, K + 0.005f, c.Z), new Vector3(0.3f, 0.01f, size.Y), CityBuilder.KerbStone);
        b.AddBox(new Vector3(block.Max.X - 0.15f, K + 0.005f, c.Z), new Vector3(0.3f, 0.01f, size.Y), CityBuilder.KerbStone);
        // Raised 1 cm so that it covers the paving slab instead of fighting with it at the same
        // height.
        b.AddPlane(new Vector3(c.X, K + 0.01f, c.Z), new Vector2(size.X - 2f * Pave, size.Y - 2f * Pave), LotColor(block.Kind));
    }

    /// <summary>Lamps, trees, bins, hydrants and a bus stop along the pavement; the bins are loose props.</summary>
    static void StreetFurniture(MeshBuilder b, CityBlock block, CityLayout layout, GameRandom random, List<Collider> colliders)
    {
        // Only these kinds get street trees, and so only they draw random numbers in this method.
        bool leafy = block.Kind is BlockKind.Houses or BlockKind.Apartments or BlockKind.Park or BlockKind.Hospital;
        for (int side = 0; side < 4; side++)
        {
            Side(block, side, out var start, out var along, out var toRoad, out float length);
            // The line for lamps, trees and hydrants lies 0.7 m in from the block edge; toRoad
            // points outwards, hence the negative factor.
            var kerb = start + toRoad * -0.7f;
            // Lamps start 8 m from the corner and repeat every 30 m: a 100 m side gets them at 8,
            // 38 and 68, since 98 is past the limit of 92.
            for (float d = 8f; d < length - 8f; d += 30f)
            {
                var p = kerb + along * d;
                PropShapes.StreetLamp(b, p with { Y = K }, toRoad);
                // A thin box 6 m tall, centred 3 m above the paving so that it stands on it.
                colliders.Add(new Collider(p with { Y = K + 3f }, new Vector3(0.3f, 6f, 0.3f), Layers.Default));
            }
            if (leafy)
            {
                // Starting at 20 with the same 30 m step keeps each tree 12 m past a lamp. A 100 m
                // side has places at 20, 50 and 80, and the one at 50 is then dropped because it
                // is at the middle of the kerb.
                for (float d = 20f; d < length - 12f; d += 30f)
                {
                    var p = kerb + along * d;
                    float scale = random.Range(0.8f, 1.1f);
                    // Skips the mesh, the layout entry, the soil patch and the collider together,
                    // so those four stay in step.
                    if (UnderCamera(block, layout, p)) continue;
                    PropShapes.Tree(b, p with { Y = K }, scale, (int)d + side);
                    layout.Trees.Add(p with { Y = K });
                    b.AddBox(p with { Y = K + 0.01f }, new Vector3(1.4f, 0.02f, 1.4f), new Rgba(0.35f, 0.26f, 0.18f));
                    // Covers only a trunk-sized column, 0.4 m wide and 3 m tall, so the crown does
                    // not block anything.
                    colliders.Add(new Collider(p with { Y = K + 1.5f }, new Vector3(0.4f, 3f, 0.4f), Layers.Default));
                }
            }
            // The bins stand on the far side of the pavement from the lamps, 0.6 m short of the
            // lot.
            var inner = start + toRoad * -(Pave - 0.6f);
            layout.LooseProps.Add(new LooseProp(LoosePropKind.Bin, (inner + along * (length * 0.3f)) with { Y = K }));
            // Even sides are south and north, so a block has two hydrants, both 62% of the way
            // from its west end.
            if (side % 2 == 0) PropShapes.Hydrant(b, (kerb + along * (length * 0.62f)) with { Y = K });
            // Chosen from the block's grid position without a random draw, and for at most one
            // side per block. Column 2, row 2 gives 6 % 5 = 1, so it has works, and 4 % 4 = 0 puts
            // them on the south side.
            if (side == (block.Column + block.Row) % 4 && (block.Column + 2 * block.Row) % 5 == 1 && block.Kind is BlockKind.Shops or BlockKind.Downtown or BlockKind.Apartments)
                PavementWorks(layout, (start + toRoad * -1.5f + along * (length * 0.5f)) with { Y = K }, along);
            // The bus stop stands on the south side only, at 72% of its length, clear of the works
            // at 50% and the hydrant at 62%.
            if (side == 0 && block.Kind is BlockKind.Shops or BlockKind.Downtown or BlockKind.Market or BlockKind.Hospital)
            {
                var stop = (start + toRoad * -1.6f + along * (length * 0.72f)) with { Y = K };
                PropShapes.BusStop(b, stop, toRoad);
                // The long 3.6 m extent follows the kerb and the 1.2 m one points at the road. Abs
                // is needed because toRoad is negative on the south side and would give a negative
                // size.
                colliders.Add(new Collider(stop with { Y = K + 1.2f }, Abs(along) * 3.6f + Abs(toRoad) * 1.2f + new Vector3(0, 2.4f, 0), Layers.Default));
            }
        }
    }

    /// <summary>Metres either side of a kerb's middle, where a scene's ambulance parks, kept free of trees.</summary>
    public const float SceneClearing = 16f;
    /// <summary>How deep into the block from the kerb that clearing reaches.</summary>
    public const float SceneClearingDepth = 12f;
    /// <summary>Metres round the spawn point kept free of trees.</summary>
    public const float SpawnClearing = 18f;

    /// <summary>
    /// Whether a tree at <paramref name="p"/> would hang over the play camera where it waits: at a scene (the middle
    /// of any kerb, where a scene may be placed) or at the spawn point. The draws for the tree are made either way,
    /// so the rest of the city stays as the seed makes it.
    /// </summary>
    public static bool UnderCamera(CityBlock block, CityLayout layout, Vector3 p)
    {
        // The first half tests the south and north kerbs, the second the west and east ones. Each
        // asks for a point near the kerb's middle and close to the nearer of the two opposite
        // edges. On a 100 m block, a kerb tree 20 m along is 30 m from the middle and passes,
        // while one at 50 m is caught.
        var c = block.Center;
        bool nearMiddle = (MathF.Abs(p.X - c.X) < SceneClearing && MathF.Min(p.Z - block.Min.Z, block.Max.Z - p.Z) < SceneClearingDepth)
            || (MathF.Abs(p.Z - c.Z) < SceneClearing && MathF.Min(p.X - block.Min.X, block.Max.X - p.X) < SceneClearingDepth);
        if (nearMiddle) return true;
        // Without a hospital in the layout, or with one whose column lies beyond the road columns,
        // no spawn point is worked out and only the kerb middles are kept clear.
        if (layout.Hospital == null || layout.Hospital.Column >= layout.Roads.ColumnX.Count) return false;
        var spawn = CityBuilder.SpawnPointOf(layout.Roads, layout.Hospital);
        // Measured on the ground plane, so the heights of the tree and the spawn point do not
        // matter.
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(spawn.X, spawn.Z)) < SpawnClearing;
    }

    /// <summary>Works on the pavement: a barrier along the kerb with a cone at each end, all loose.</summary>
    static void PavementWorks(CityLayout layout, Vector3 at, Vector3 along)
    {
        // Along is a unit vector on X or Z, so its X is either 0 or 1 and the 0.5 merely tells the
        // two apart: no turn on south and north sides, a quarter turn on east and west.
        float yaw = MathF.Abs(along.X) > 0.5f ? 0f : 90f;
        layout.LooseProps.Add(new LooseProp(LoosePropKind.Barrier, at, yaw));
        // The cones go 1.5 m to either side of the barrier's centre, along the kerb.
        layout.LooseProps.Add(new LooseProp(LoosePropKind.Cone, at + along * 1.5f));
        layout.LooseProps.Add(new LooseProp(LoosePropKind.Cone, at - along * 1.5f));
    }

    /// <summary>
    /// One side of a block: the kerb line's start (west or south end), the direction along it, the direction
    /// towards the road, and its length. Sides: 0 south, 1 east, 2 north, 3 west.
    /// </summary>
    static void Side(CityBlock block, int side, out Vector3 start, out Vector3 along, out Vector3 toRoad, out float length)
    {
        // Along runs towards +X or +Z on all four sides, not round the block, so a given fraction
        // of the length is measured from the west or south end. Sides 0 and 3 therefore start from
        // the same corner. Any other number falls through to west.
        switch (side)
        {
            case 0: start = new Vector3(block.Min.X, K, block.Min.Z); along = Vector3.UnitX; toRoad = -Vector3.UnitZ; length = block.Size.X; break;
            case 1: start = new Vector3(block.Max.X, K, block.Min.Z); along = Vector3.UnitZ; toRoad = Vector3.UnitX; length = block.Size.Y; break;
            case 2: start = new Vector3(block.Min.X, K, block.Max.Z); along = Vector3.UnitX; toRoad = Vector3.UnitZ; length = block.Size.X; break;
            default: start = new Vector3(block.Min.X, K, block.Min.Z); along = Vector3.UnitZ; toRoad = -Vector3.UnitX; length = block.Size.Y; break;
        }
    }

    // ------------------------------------------------------------------ buildings

    static void Building(MeshBuilder b, List<Collider> colliders, BuildingStyle style, Vector3 min, Vector3 max, float height, Vector3 front, GameRandom random)
    {
        // Places one building over the footprint between min and max, which must already be
        // sorted, with its base at K. A footprint under 4 m either way is dropped before anything
        // is drawn here, though the caller has by then drawn the height.
        var size = new Vector2(max.X - min.X, max.Z - min.Z);
        if (size.X < 4f || size.Y < 4f) return;
        var ground = new Vector3((min.X + max.X) * 0.5f, K, (min.Z + max.Z) * 0.5f);
        // The façade colour is drawn before the number passed on to the shape; swapping the two
        // would change the look of the city for a given seed.
        var wall = BuildingShapes.Facades[random.Range(0, BuildingShapes.Facades.Length)];
        BuildingShapes.Add(b, style, ground, size, height, front, wall, random.Range(0, 1000));
        // One box over the full footprint and height, whatever shape the style gives the building.
        colliders.Add(new Collider(ground + new Vector3(0, height * 0.5f, 0), new Vector3(size.X, height, size.Y), Layers.Default));
        // Shops get a second box for the awning, worked out from the same footprint and front.
        if (style == BuildingStyle.Shop) colliders.Add(BuildingShapes.AwningBlocker(ground, size, front));
    }

    /// <summary>A ring of buildings round the lot, each facing its street.</summary>
    static void Perimeter(MeshBuilder b, Vector3 lotMin, Vector3 lotMax, GameRandom random, List<Collider> colliders, BuildingStyle style, float depth, float minH, float maxH)
    {
        // South and north rows run the full width; east and west rows fill between them.
        Row(b, colliders, random, style, new Vector3(lotMin.X, K, lotMin.Z), Vector3.UnitX, -Vector3.UnitZ, lotMax.X - lotMin.X, depth, minH, maxH);
        // Starts on the lot's north edge; Row builds away from the front, so the buildings reach
        // south into the lot.
        Row(b, colliders, random, style, new Vector3(lotMin.X, K, lotMax.Z), Vector3.UnitX, Vector3.UnitZ, lotMax.X - lotMin.X, depth, minH, maxH);
        // Side rows begin one building depth in and lose two depths of length, so they meet the
        // south and north rows without overlapping. An 80 m lot with 14 m depth leaves them 52 m.
        Row(b, colliders, random, style, new Vector3(lotMin.X, K, lotMin.Z + depth), Vector3.UnitZ, -Vector3.UnitX, lotMax.Z - lotMin.Z - 2f * depth, depth, minH, maxH);
        Row(b, colliders, random, style, new Vector3(lotMax.X, K, lotMin.Z + depth), Vector3.UnitZ, Vector3.UnitX, lotMax.Z - lotMin.Z - 2f * depth, depth, minH, maxH);
    }

    /// <summary>Buildings side by side from <paramref name="start"/> along <paramref name="along"/>, their fronts on the street line.</summary>
    static void Row(MeshBuilder b, List<Collider> colliders, GameRandom random, BuildingStyle style, Vector3 start, Vector3 along, Vector3 front,
        float length, float depth, float minH, float maxH)
    {
        // Distance used up so far from the start. A row of 6 m or less gets no building, and a
        // remainder that short after a passage stays open.
        float d = 0f;
        while (d < length - 6f)
        {
            // Widths are drawn between 11 and 22 m and cut to what is left.
            float w = MathF.Min(random.Range(11f, 22f), length - d);
            // A leftover under 7 m is joined to this building rather than left as a sliver: with
            // 17 m to go and a draw of 12, the 5 m over makes the building 17 m wide.
            if (length - d - w < 7f) w = length - d;
            // One corner on the street line and the opposite one at the back. Their order on each
            // axis depends on which way the front points, so they are sorted with Min and Max
            // before use.
            var a = start + along * d;
            var e = start + along * (d + w) - front * depth;
            var min = Vector3.Min(a, e);
            var max = Vector3.Max(a, e);
            // The height is drawn while the arguments are evaluated, so it comes before the colour
            // and shape draws inside Building.
            Building(b, colliders, style, min, max, random.Range(minH, maxH), front, random);
            // The passage draw that follows is made after the last building too, where it only
            // uses up a number.
            d += w;
            // Now and then a passage between buildings.
            if (random.Range(0, 5) == 0) d += random.Range(3f, 6f);
        }
    }

    /// <summary>
    /// Splits the lot into four equal quarters, makes one a plaza and puts one building in each of
    /// the other three.
    /// </summary>
    static void Downtown(MeshBuilder b, Vector3 lotMin, Vector3 lotMax, GameRandom random, List<Collider> colliders)
    {
        var mid = (lotMin + lotMax) * 0.5f;
        float qx = (lotMax.X - lotMin.X) * 0.5f, qz = (lotMax.Z - lotMin.Z) * 0.5f;
        int plaza = random.Range(0, 4);
        for (int q = 0; q < 4; q++)
        {
            // The low bit of q picks west or east and q < 2 picks the south pair, so 1 is
            // south-east and 2 is north-west.
            var qMin = new Vector3(q % 2 == 0 ? lotMin.X : mid.X, K, q < 2 ? lotMin.Z : mid.Z);
            var qMax = qMin + new Vector3(qx, 0, qz);
            var qc = (qMin + qMax) * 0.5f;
            if (q == plaza)
            {
                Plaza(b, qc, random);
                continue;
            }
            // The footprint takes 55 to 80% of the quarter each way, which leaves open ground on
            // the inner sides.
            float sx = random.Range(qx * 0.55f, qx * 0.8f), sz = random.Range(qz * 0.55f, qz * 0.8f);
            // Push each tower towards its own corner of the block so the streets are lined.
            var corner = new Vector3(q % 2 == 0 ? -1 : 1, 0, q < 2 ? -1 : 1);
            // Shifting by half the spare room puts the outer walls exactly on the lot edge. A 30 m
            // tower in a 40 m quarter moves 5 m outwards and leaves all 10 m of slack towards the
            // middle.
            var c = qc + new Vector3(corner.X * (qx - sx) * 0.5f, 0, corner.Z * (qz - sz) * 0.5f);
            // A corner building touches two streets, and the draw decides which of them it faces.
            var front = MathF.Abs(corner.X) > 0 && random.Range(0, 2) == 0 ? new Vector3(corner.X, 0, 0) : new Vector3(0, 0, corner.Z);
            // A draw of 0 out of 0 to 2 makes a lower office block; the style must be known before
            // the height, as it sets the height range.
            var style = random.Range(0, 3) == 0 ? BuildingStyle.Office : BuildingStyle.Tower;
            float h = style == BuildingStyle.Tower ? random.Range(36f, 88f) : random.Range(20f, 34f);
            Building(b, colliders, style, c - new Vector3(sx, 0, sz) * 0.5f, c + new Vector3(sx, 0, sz) * 0.5f, h, front, random);
        }
    }

    /// <summary>
    /// Has fixed dimensions that do not follow the quarter's size, so the quarter needs to be at
    /// least 36 m each way to hold the paving. It adds no colliders.
    /// </summary>
    static void Plaza(MeshBuilder b, Vector3 c, GameRandom random)
    {
        b.AddPlane(c with { Y = K + 0.02f }, new Vector2(36f, 36f), new Rgba(0.8f, 0.76f, 0.68f));
        Fountain(b, c with { Y = K });
        for (int i = 0; i < 4; i++)
        {
            // The added 0.785 is about a quarter of pi, which turns the four directions onto the
            // diagonals.
            var dir = new Vector3(MathF.Cos(i * MathF.PI * 0.5f + 0.785f), 0, MathF.Sin(i * MathF.PI * 0.5f + 0.785f));
            PropShapes.Tree(b, (c + dir * 13f) with { Y = K }, random.Range(0.9f, 1.2f), i);
            PropShapes.FlowerBed(b, (c + dir * 8f) with { Y = K }, new Vector2(3f, 3f), i);
            PropShapes.Bench(b, (c + new Vector3(dir.X, 0, 0) * 6f) with { Y = K }, new Vector3(-MathF.Sign(dir.X), 0, 0));
        }
    }

    /// <summary>
    /// Stacks its parts upwards from the given ground point, shared by the plazas and the parks. It
    /// adds mesh only, no collider.
    /// </summary>
    static void Fountain(MeshBuilder b, Vector3 at)
    {
        b.AddCylinder(at + new Vector3(0, 0.3f, 0), 4f, 0.6f, Vector3.UnitY, 16, new Rgba(0.82f, 0.8f, 0.76f));
        // A thin disc of water from 0.60 to 0.64, just above the basin's top, and 0.4 m smaller in
        // radius so that a rim shows.
        b.AddCylinder(at + new Vector3(0, 0.62f, 0), 3.6f, 0.04f, Vector3.UnitY, 16, new Rgba(0.35f, 0.62f, 0.8f));
        b.AddCylinder(at + new Vector3(0, 1.3f, 0), 0.5f, 2f, Vector3.UnitY, 8, new Rgba(0.82f, 0.8f, 0.76f));
        b.AddCylinder(at + new Vector3(0, 2.4f, 0), 1.4f, 0.25f, Vector3.UnitY, 12, new Rgba(0.82f, 0.8f, 0.76f));
        b.AddCone(at + new Vector3(0, 2.5f, 0), 0.6f, 1.2f, 8, new Rgba(0.6f, 0.82f, 0.95f));
    }

    /// <summary>
    /// Lines the four sides of the lot with detached houses behind hedges, then scatters trees in
    /// the middle. These trees are neither tested against the camera clearings nor listed in the
    /// layout.
    /// </summary>
    static void Houses(MeshBuilder b, Vector3 lotMin, Vector3 lotMax, GameRandom random, List<Collider> colliders)
    {
        for (int side = 0; side < 4; side++)
        {
            bool ns = side % 2 == 0;
            var front = side switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitX };
            // The east and west rows lose 18 m at each end. Houses on the south and north reach at
            // most 15 m in, 5 m of garden plus 10 m of depth, so the rows do not collide at the
            // corners.
            float length = ns ? lotMax.X - lotMin.X : lotMax.Z - lotMin.Z - 36f;
            var start = side switch
            {
                0 => new Vector3(lotMin.X, K, lotMin.Z),
                1 => new Vector3(lotMax.X, K, lotMin.Z + 18f),
                2 => new Vector3(lotMin.X, K, lotMax.Z),
                _ => new Vector3(lotMin.X, K, lotMin.Z + 18f),
            };
            var along = ns ? Vector3.UnitX : Vector3.UnitZ;
            // The step of 15 to 19 m exceeds the widest house, 11 m, so at least 4 m stays open
            // between neighbours. A 60 m row gets three or four houses.
            for (float d = 2f; d + 10f < length; d += random.Range(15f, 19f))
            {
                float w = random.Range(8f, 11f), depth = random.Range(8f, 10f);
                // The front wall stands 5 m behind the street line, which leaves room for the
                // garden and hedge.
                var a = start + along * d - front * 5f;
                var e = a + along * w - front * depth;
                Building(b, colliders, BuildingStyle.House, Vector3.Min(a, e), Vector3.Max(a, e), random.Range(5.5f, 7f), front, random);
                // Front garden hedge and a tree behind.
                var hedge = start + along * (d + w * 0.5f) - front * 0.6f;
                // Two metres longer than the house at each end, 1 m high and 0.6 m thick; Abs
                // turns the signed directions into a positive size.
                b.AddBox(hedge + new Vector3(0, 0.5f, 0), Abs(along) * (w + 4f) + Abs(front) * 0.6f + new Vector3(0, 1f, 0), PropShapes.LeavesDark, BoxFaces.NoBottom);
                PropShapes.Tree(b, start + along * (d + w + 2.5f) - front * 12f, random.Range(0.8f, 1.2f), (int)d);
            }
        }
        // A little green in the middle.
        var mid = (lotMin + lotMax) * 0.5f;
        for (int i = 0; i < 5; i++) PropShapes.Tree(b, mid + new Vector3(random.Range(-15f, 15f), 0, random.Range(-15f, 15f)), random.Range(1f, 1.5f), i);
    }

    /// <summary>
    /// Fills the space inside a ring of apartments with two crossing paths, trees and a small
    /// playground.
    /// </summary>
    static void Courtyard(MeshBuilder b, Vector3 min, Vector3 max, GameRandom random)
    {
        var c = (min + max) * 0.5f;
        b.AddPlane(c with { Y = K + 0.02f }, new Vector2(4f, max.Z - min.Z), new Rgba(0.78f, 0.74f, 0.66f));
        // One millimetre above the other path, so that the square where they cross does not
        // flicker.
        b.AddPlane(c with { Y = K + 0.021f }, new Vector2(max.X - min.X, 4f), new Rgba(0.78f, 0.74f, 0.66f));
        for (int i = 0; i < 10; i++)
        {
            var p = new Vector3(random.Range(min.X + 3f, max.X - 3f), K, random.Range(min.Z + 3f, max.Z - 3f));
            // Rejects trees within 4 m of either path's centre line, 2 m beyond its edge. A
            // rejected place is not tried again and draws no scale, so ten is only the upper
            // limit.
            if (MathF.Abs(p.X - c.X) < 4f || MathF.Abs(p.Z - c.Z) < 4f) continue;
            PropShapes.Tree(b, p, random.Range(0.9f, 1.3f), i);
        }
        // A playground: a slide and a sandpit.
        b.AddBox(c + new Vector3(8f, 0.1f, 8f), new Vector3(5f, 0.2f, 5f), new Rgba(0.9f, 0.82f, 0.58f));
        b.AddBox(c + new Vector3(8f, 1f, 14f), new Vector3(1.2f, 2f, 1.2f), new Rgba(0.9f, 0.2f, 0.2f));
        PropShapes.Bench(b, c + new Vector3(-6f, 0, 3f), Vector3.UnitZ);
    }

    /// <summary>
    /// Draws a surface with a row of bays along the south and north edges. The cars are mesh only:
    /// no collider and no loose prop is made for them.
    /// </summary>
    static void Parking(MeshBuilder b, Vector3 min, Vector3 max, GameRandom random)
    {
        var c = (min + max) * 0.5f;
        b.AddPlane(c with { Y = K + 0.02f }, new Vector2(max.X - min.X, max.Z - min.Z), new Rgba(0.3f, 0.31f, 0.33f));
        for (float x = min.X + 2f; x < max.X - 2f; x += 2.8f)
        {
            // The 5 m lines are centred 4 m in from the edge, so they run from 1.5 to 6.5 m.
            b.AddPlane(new Vector3(x, K + 0.03f, min.Z + 4f), new Vector2(0.12f, 5f), CityBuilder.LineWhite);
            b.AddPlane(new Vector3(x, K + 0.03f, max.Z - 4f), new Vector2(0.12f, 5f), CityBuilder.LineWhite);
        }
        // A few parked cars as simple coloured blocks with glass tops.
        for (float x = min.X + 3.4f; x < max.X - 3f; x += 2.8f)
        {
            // Car positions start 1.4 m after the first line, half of the 2.8 m spacing, which
            // centres them in the bays. A draw of 0 out of 0 to 2 leaves this position empty in
            // both rows.
            if (random.Range(0, 3) == 0) continue;
            var col = BuildingShapes.Awnings[random.Range(0, BuildingShapes.Awnings.Length)];
            // Picks one of the two rows, so at most one car stands at any x.
            var p = new Vector3(x, K, random.Range(0, 2) == 0 ? min.Z + 4f : max.Z - 4f);
            b.AddBeveledBox(p + new Vector3(0, 0.55f, 0), new Vector3(1.7f, 0.7f, 4.1f), 0.12f, col);
            b.AddBox(p + new Vector3(0, 1.15f, -0.2f), new Vector3(1.5f, 0.5f, 2.2f), BuildingShapes.Glass);
        }
    }

    // ------------------------------------------------------------------ special blocks

    static void Park(MeshBuilder b, CityBlock block, Vector3 lotMin, Vector3 lotMax, GameRandom random, CityLayout layout, List<Collider> colliders)
    {
        var c = (lotMin + lotMax) * 0.5f;
        var path = new Rgba(0.82f, 0.74f, 0.58f);
        b.AddPlane(c with { Y = K + 0.02f }, new Vector2(lotMax.X - lotMin.X, 4f), path);
        b.AddPlane(c with { Y = K + 0.021f }, new Vector2(4f, lotMax.Z - lotMin.Z), path);
        // Its top is at K + 0.022, just over both paths, so the round plaza covers their crossing.
        b.AddCylinder(c with { Y = K + 0.012f }, 11f, 0.02f, Vector3.UnitY, 20, path);
        Fountain(b, c with { Y = K });
        // A pond in one quadrant.
        var pond = c + new Vector3((lotMax.X - lotMin.X) * 0.25f, 0, (lotMax.Z - lotMin.Z) * 0.25f);
        b.AddCylinder(pond with { Y = K + 0.015f }, 12f, 0.03f, Vector3.UnitY, 18, new Rgba(0.7f, 0.66f, 0.55f));
        // The water is 1.5 m smaller in radius than the disc below and its top is 1.5 cm higher,
        // which leaves a ring of shore.
        b.AddCylinder(pond with { Y = K + 0.03f }, 10.5f, 0.03f, Vector3.UnitY, 18, new Rgba(0.28f, 0.55f, 0.72f));
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(random.Range(lotMin.X + 3f, lotMax.X - 3f), K, random.Range(lotMin.Z + 3f, lotMax.Z - 3f));
            // Keeps plants off the paths, 3 m clear of the central circle and 2 m clear of the
            // pond's shore. Rejected points are not redrawn, so 40 is an upper limit.
            if (MathF.Abs(p.X - c.X) < 4f || MathF.Abs(p.Z - c.Z) < 4f || Vector3.Distance(p, c) < 14f || Vector3.Distance(p with { Y = 0 }, pond with { Y = 0 }) < 14f) continue;
            // One plant in four is a bush; bushes have no collider, are not listed in the layout
            // and may stand in the camera clearings.
            if (random.Range(0, 4) == 0) { PropShapes.Bush(b, p, random.Range(1f, 1.8f)); }
            else
            {
                // Drawn before the clearing test so that a skipped tree uses as many random
                // numbers as a planted one.
                float scale = random.Range(1f, 1.7f);
                if (UnderCamera(block, layout, p)) continue;
                PropShapes.Tree(b, p, scale, i);
                layout.Trees.Add(p);
                colliders.Add(new Collider(p + new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f), Layers.Default));
            }
        }
        for (int i = 0; i < 4; i++)
        {
            var dir = new Vector3(MathF.Cos(i * MathF.PI * 0.5f), 0, MathF.Sin(i * MathF.PI * 0.5f));
            // Swapping X and Z gives a direction at right angles to dir, because dir lies along an
            // axis. The bench thus stands 3 m to the side, 1 m beyond the path's edge.
            PropShapes.Bench(b, (c + dir * 20f + new Vector3(dir.Z, 0, dir.X) * 3f) with { Y = K }, -new Vector3(dir.Z, 0, dir.X));
            PropShapes.FlowerBed(b, (c + dir * 14f + new Vector3(dir.Z, 0, dir.X) * 5f) with { Y = K }, new Vector2(3f, 3f), i);
            layout.LooseProps.Add(new LooseProp(LoosePropKind.Bin, (c + dir * 24f + new Vector3(dir.Z, 0, dir.X) * 3f) with { Y = K }));
        }
        // The column and row in the key, such as park_2_3, keep several parks from overwriting one
        // another.
        layout.Landmarks["park_" + block.Column + "_" + block.Row] = c with { Y = K };
    }

    /// <summary>
    /// A fixed design measured mostly from the lot's south-west corner, with its front to the west;
    /// it needs a lot large enough for those offsets.
    /// </summary>
    static void Hospital(MeshBuilder b, Vector3 lotMin, Vector3 lotMax, List<Collider> colliders)
    {
        var white = new Rgba(0.96f, 0.96f, 0.95f);
        var red = new Rgba(0.85f, 0.08f, 0.08f);
        // Main wing along the west street (where the ambulances arrive), a second wing behind.
        var mainMin = new Vector3(lotMin.X + 14f, K, lotMin.Z + 14f);
        var mainMax = new Vector3(lotMin.X + 34f, K, lotMax.Z - 10f);
        var ground = (mainMin + mainMax) * 0.5f;
        var size = new Vector2(mainMax.X - mainMin.X, mainMax.Z - mainMin.Z);
        BuildingShapes.Add(b, BuildingStyle.Office, ground, size, 24f, -Vector3.UnitX, white, 1);
        colliders.Add(new Collider(ground + new Vector3(0, 12f, 0), new Vector3(size.X, 24f, size.Y), Layers.Default));
        // Begins exactly at the main wing's east wall, so the two join without a gap.
        var wingMin = new Vector3(mainMax.X, K, lotMin.Z + 30f);
        var wingMax = new Vector3(lotMax.X - 8f, K, lotMin.Z + 52f);
        var wg = (wingMin + wingMax) * 0.5f;
        var ws = new Vector2(wingMax.X - wingMin.X, wingMax.Z - wingMin.Z);
        BuildingShapes.Add(b, BuildingStyle.Office, wg, ws, 16f, Vector3.UnitZ, new Rgba(0.85f, 0.9f, 0.95f), 2);
        colliders.Add(new Collider(wg + new Vector3(0, 8f, 0), new Vector3(ws.X, 16f, ws.Y), Layers.Default));

        // Red band and big crosses on the street face and the roof; a helipad.
        float fx = mainMin.X - 0.06f;
        // Spans 1 to 11 cm in front of the west wall, so it never shares a plane with it.
        b.AddBox(new Vector3(fx, K + 21.5f, ground.Z), new Vector3(0.1f, 1.2f, size.Y), red);
        Cross(b, new Vector3(fx - 0.05f, K + 15f, ground.Z), 6f, true, red, white);
        var roof = new Vector3(ground.X, K + 24.05f, ground.Z + size.Y * 0.2f);
        // The discs are stacked, each resting on the one below. The last is 0.4 m smaller in
        // radius than the white one, which leaves a white ring; the letter sits just above them.
        b.AddCylinder(roof + new Vector3(0, 0.05f, 0), 7f, 0.1f, Vector3.UnitY, 20, new Rgba(0.3f, 0.32f, 0.34f));
        b.AddCylinder(roof + new Vector3(0, 0.11f, 0), 6.4f, 0.02f, Vector3.UnitY, 20, white);
        b.AddCylinder(roof + new Vector3(0, 0.13f, 0), 6f, 0.02f, Vector3.UnitY, 20, new Rgba(0.3f, 0.32f, 0.34f));
        // "H" of the helipad.
        b.AddBox(roof + new Vector3(-1.6f, 0.16f, 0), new Vector3(0.7f, 0.02f, 5f), white);
        b.AddBox(roof + new Vector3(1.6f, 0.16f, 0), new Vector3(0.7f, 0.02f, 5f), white);
        b.AddBox(roof + new Vector3(0, 0.16f, 0), new Vector3(2.6f, 0.02f, 0.7f), white);
        Cross(b, new Vector3(ground.X, K + 24.2f, ground.Z - size.Y * 0.25f), 9f, false, red, white);

        // Ambulance bay: a canopy from the entrance to the pavement, bay markings, bollards.
        var bay = new Vector3(lotMin.X + 6f, K, ground.Z);
        // The canopy reaches 2 m over the pavement and 2 m into the main wing. Its underside is at
        // 4.4 m, which is the height of the posts, so move them together.
        b.AddBox(bay + new Vector3(1f, 4.6f, 0), new Vector3(18f, 0.4f, 14f), white);
        b.AddBox(bay + new Vector3(1f, 4.2f, -7f), new Vector3(18f, 0.4f, 0.1f), red);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(bay + new Vector3(-7f, 2.2f, s * 6.5f), new Vector3(0.4f, 4.4f, 0.4f), new Rgba(0.7f, 0.7f, 0.72f));
            // Only the posts block movement; the canopy has no collider.
            colliders.Add(new Collider(bay + new Vector3(-7f, 2.2f, s * 6.5f), new Vector3(0.4f, 4.4f, 0.4f), Layers.Default));
        }
        b.AddPlane(bay with { Y = K + 0.02f }, new Vector2(14f, 12f), new Rgba(0.92f, 0.82f, 0.2f));
        // One metre smaller each way than the yellow plane beneath, so a border half a metre wide
        // shows.
        b.AddPlane(bay with { Y = K + 0.03f }, new Vector2(13f, 11f), new Rgba(0.55f, 0.56f, 0.58f));
        Cross(b, bay with { Y = K + 0.04f }, 5f, false, red, white);
        // A sign by the road.
        var sign = new Vector3(lotMin.X - 1.5f, K, ground.Z - 12f);
        b.AddBox(sign + new Vector3(0, 1.5f, 0), new Vector3(0.15f, 3f, 0.15f), PropShapes.Metal);
        b.AddBox(sign + new Vector3(0, 3.3f, 0), new Vector3(0.2f, 1.6f, 1.6f), AccentBlue);
        Cross(b, sign + new Vector3(-0.12f, 3.3f, 0), 1.1f, true, Rgba.White, AccentBlue);
        // Car park behind, and trees.
        Parking(b, new Vector3(mainMax.X + 4f, K, lotMin.Z + 56f), new Vector3(lotMax.X - 4f, K, lotMax.Z - 4f), new GameRandom(5));
        for (int i = 0; i < 5; i++) PropShapes.Tree(b, new Vector3(lotMin.X + 8f, K, lotMin.Z + 4f + i * 6f), 1.1f, i);
    }

    /// <summary>
    /// Serves as both the sign's board and the backing of the cross on it, so that the backing
    /// blends into the board.
    /// </summary>
    static readonly Rgba AccentBlue = new(0.1f, 0.35f, 0.75f);

    /// <summary>A red cross on a white square, on a wall facing −X (<paramref name="onWall"/>) or lying flat.</summary>
    static void Cross(MeshBuilder b, Vector3 at, float size, bool onWall, Rgba cross, Rgba back)
    {
        // Arm thickness as a share of the overall size: a 5 m cross has 1.6 m arms on a 6.5 m
        // backing.
        float t = size * 0.32f;
        if (onWall)
        {
            b.AddBox(at, new Vector3(0.04f, size * 1.3f, size * 1.3f), back);
            // Pushed 3 cm towards −X, so the bars stand out from the backing. The two bars overlap
            // in the middle, which does not show as they share a colour.
            b.AddBox(at - new Vector3(0.03f, 0, 0), new Vector3(0.04f, t, size), cross);
            b.AddBox(at - new Vector3(0.03f, 0, 0), new Vector3(0.04f, size, t), cross);
        }
        else
        {
            b.AddBox(at, new Vector3(size * 1.3f, 0.02f, size * 1.3f), back);
            b.AddBox(at + new Vector3(0, 0.02f, 0), new Vector3(size, 0.02f, t), cross);
            b.AddBox(at + new Vector3(0, 0.02f, 0), new Vector3(t, 0.02f, size), cross);
        }
    }

    static void Stadium(MeshBuilder b, Vector3 lotMin, Vector3 lotMax, List<Collider> colliders)
    {
        var c = (lotMin + lotMax) * 0.5f;
        // Half-extents of the oval, kept 6 m inside the lot; the pitch, stands and floodlights are
        // all scaled from these.
        float rx = (lotMax.X - lotMin.X) * 0.5f - 6f, rz = (lotMax.Z - lotMin.Z) * 0.5f - 6f;
        b.AddPlane(c with { Y = K + 0.02f }, new Vector2(rx * 1.1f, rz * 1.1f), new Rgba(0.3f, 0.62f, 0.28f));
        // Pitch stripes and lines.
        for (int i = 0; i < 8; i += 2)
            b.AddPlane(new Vector3(c.X - rx * 0.55f + (i + 0.5f) * rx * 1.1f / 8f, K + 0.025f, c.Z), new Vector2(rx * 1.1f / 8f, rz * 1.1f), new Rgba(0.34f, 0.68f, 0.32f));
        // Surfaces rise in 5 mm steps: grass at 0.02, stripes at 0.025, this line at 0.03.
        b.AddPlane(c with { Y = K + 0.03f }, new Vector2(0.2f, rz * 1.1f), Rgba.White);
        b.AddCylinder(c with { Y = K + 0.03f }, 5f, 0.01f, Vector3.UnitY, 20, Rgba.White);
        // Slightly smaller and 2 mm higher than the white disc, which leaves a 0.2 m ring and also
        // hides the halfway line inside it.
        b.AddCylinder(c with { Y = K + 0.032f }, 4.8f, 0.01f, Vector3.UnitY, 20, new Rgba(0.32f, 0.65f, 0.3f));
        // Stands: an oval of sloped seating blocks in team colours.
        int n = 28;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var p = c + new Vector3(dir.X * rx * 0.82f, 0, dir.Z * rz * 0.82f);
            var col = i % 2 == 0 ? new Rgba(0.15f, 0.35f, 0.75f) : new Rgba(0.9f, 0.9f, 0.92f);
            // Arc length of one step on the longer radius. The factor 0.9 is larger than the 0.82
            // used for placing, so neighbouring blocks overlap a little instead of leaving gaps:
            // with a 60 m radius they are about 12.1 m long and 11 m apart.
            float seg = MathF.Tau / n * MathF.Max(rx, rz) * 0.9f;
            // The angle is negated because a positive turn about Y carries +X towards −Z; this way
            // local +X points along dir, outwards.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            // The transform is state held by the builder, so it is put back after each block;
            // otherwise the floodlights would be built in the last block's frame.
            var saved = b.Transform;
            b.SetTransform(p, rot);
            // Centre and height grow together so that each tier starts at ground level: the first
            // is 2 m tall, the fourth 11.6 m tall and 6.6 m further out.
            for (int tier = 0; tier < 4; tier++)
                b.AddBox(new Vector3(tier * 2.2f, 1f + tier * 1.6f, 0), new Vector3(2.4f, 2f + tier * 3.2f, seg), col, BoxFaces.NoBottom);
            b.Transform = saved;
            // A single unrotated 8 m cube stands in for all four tiers.
            colliders.Add(new Collider(p + new Vector3(0, 4f, 0), new Vector3(8f, 8f, 8f), Layers.Default));
        }
        // Floodlights at the corners.
        for (int i = 0; i < 4; i++)
        {
            var p = c + new Vector3((i % 2 == 0 ? -1 : 1) * rx, 0, (i < 2 ? -1 : 1) * rz);
            b.AddCylinder(p + new Vector3(0, 11f, 0), 0.3f, 22f, Vector3.UnitY, 6, PropShapes.Metal);
            b.AddBox(p + new Vector3(0, 22f, 0), new Vector3(3f, 1.6f, 0.5f), new Rgba(1f, 0.98f, 0.85f));
        }
    }

    static void Construction(MeshBuilder b, Vector3 lotMin, Vector3 lotMax, CityLayout layout, List<Collider> colliders)
    {
        var c = (lotMin + lotMax) * 0.5f;
        var fence = new Rgba(0.95f, 0.75f, 0.15f);
        // Hoarding round the site, open on the south side for the trucks.
        b.AddBox(new Vector3(c.X, K + 1.1f, lotMax.Z - 1f), new Vector3(lotMax.X - lotMin.X - 2f, 2.2f, 0.15f), fence);
        b.AddBox(new Vector3(lotMin.X + 1f, K + 1.1f, c.Z), new Vector3(0.15f, 2.2f, lotMax.Z - lotMin.Z - 2f), fence);
        b.AddBox(new Vector3(lotMax.X - 1f, K + 1.1f, c.Z), new Vector3(0.15f, 2.2f, lotMax.Z - lotMin.Z - 2f), fence);
        // The colliders are twice as thick as the visible fence, 0.3 m against 0.15 m.
        colliders.Add(new Collider(new Vector3(c.X, K + 1.1f, lotMax.Z - 1f), new Vector3(lotMax.X - lotMin.X - 2f, 2.2f, 0.3f), Layers.Default));
        colliders.Add(new Collider(new Vector3(lotMin.X + 1f, K + 1.1f, c.Z), new Vector3(0.3f, 2.2f, lotMax.Z - lotMin.Z - 2f), Layers.Default));
        colliders.Add(new Collider(new Vector3(lotMax.X - 1f, K + 1.1f, c.Z), new Vector3(0.3f, 2.2f, lotMax.Z - lotMin.Z - 2f), Layers.Default));
        // A concrete frame going up: slabs on columns.
        var frame = c + new Vector3(-8f, 0, 8f);
        var grey = new Rgba(0.7f, 0.7f, 0.68f);
        for (int level = 0; level < 4; level++)
        {
            // K is added here and taken off again below, so the heights count from the frame's own
            // base. Slab tops come at 3.5 m steps, the last at 14 m.
            float y = K + level * 3.5f;
            b.AddBox(frame + new Vector3(0, y + 3.35f - K, 0), new Vector3(30f, 0.3f, 24f), grey);
            for (int ix = -1; ix <= 1; ix++)
            {
                for (int iz = -1; iz <= 1; iz++)
                    b.AddBox(frame + new Vector3(ix * 14f, y + 1.7f - K, iz * 11f), new Vector3(0.5f, 3.4f, 0.5f), grey);
            }
        }
        // One solid box round the whole frame, so the space between the columns cannot be entered.
        colliders.Add(new Collider(frame + new Vector3(0, 7f, 0), new Vector3(30f, 14f, 24f), Layers.Default));
        // Tower crane.
        var crane = c + new Vector3(18f, 0, -16f);
        var yellow = new Rgba(0.98f, 0.78f, 0.1f);
        b.AddBox(crane + new Vector3(0, 20f, 0), new Vector3(1.6f, 40f, 1.6f), yellow);
        // The jib runs from 32 m west of the mast to 8 m east of it; the dark weight hangs under
        // the short end.
        b.AddBox(crane + new Vector3(-12f, 40.5f, 0), new Vector3(40f, 1f, 1.2f), yellow);
        b.AddBox(crane + new Vector3(5f, 39f, 0), new Vector3(5f, 2.5f, 2.5f), new Rgba(0.3f, 0.3f, 0.32f));
        // The cable spans 28 to 40 m, so its upper end meets the underside of the jib.
        b.AddBox(crane + new Vector3(-22f, 34f, 0), new Vector3(0.1f, 12f, 0.1f), PropShapes.Metal);
        // Only the mast is solid; jib, weight and cable have no colliders.
        colliders.Add(new Collider(crane + new Vector3(0, 20f, 0), new Vector3(1.6f, 40f, 1.6f), Layers.Default));
        // Sand and gravel heaps, a container, cones and barriers at the gate.
        b.AddCone(c + new Vector3(-22f, 0, -22f), 5f, 3.5f, 10, new Rgba(0.86f, 0.76f, 0.5f));
        b.AddCone(c + new Vector3(-12f, 0, -26f), 3.5f, 2.5f, 10, new Rgba(0.6f, 0.6f, 0.58f));
        b.AddBox(c + new Vector3(20f, 1.3f, 14f), new Vector3(12f, 2.6f, 2.5f), new Rgba(0.2f, 0.45f, 0.7f));
        colliders.Add(new Collider(c + new Vector3(20f, 1.3f, 14f), new Vector3(12f, 2.6f, 2.5f), Layers.Default));
        // A line of cones 2 m inside the open south edge, from 20 to 62 m east of the lot's west
        // side, whatever the lot's width.
        for (int i = 0; i < 8; i++) layout.LooseProps.Add(new LooseProp(LoosePropKind.Cone, new Vector3(lotMin.X + 20f + i * 6f, K, lotMin.Z + 2f)));
        layout.LooseProps.Add(new LooseProp(LoosePropKind.Barrier, new Vector3(c.X - 10f, K, lotMin.Z + 4f)));
        layout.LooseProps.Add(new LooseProp(LoosePropKind.Barrier, new Vector3(c.X + 10f, K, lotMin.Z + 4f)));
    }

    static void Market(MeshBuilder b, Vector3 lotMin, Vector3 lotMax, GameRandom random, List<Collider> colliders)
    {
        // Shops on the north and east sides, stalls in the square.
        Row(b, colliders, random, BuildingStyle.Shop, new Vector3(lotMin.X, K, lotMax.Z), Vector3.UnitX, Vector3.UnitZ, lotMax.X - lotMin.X, 14f, 8f, 12f);
        // Shortened by the 14 m depth of the north row, so the two rows do not overlap in the
        // corner.
        Row(b, colliders, random, BuildingStyle.Shop, new Vector3(lotMax.X, K, lotMin.Z), Vector3.UnitZ, Vector3.UnitX, lotMax.Z - lotMin.Z - 14f, 14f, 8f, 12f);
        var min = lotMin + new Vector3(4f, 0, 4f);
        // The 18 m is the 14 m shop depth plus a 4 m gap, matching the 4 m margin on the open
        // sides.
        var max = new Vector3(lotMax.X - 18f, K, lotMax.Z - 18f);
        b.AddPlane(((min + max) * 0.5f) with { Y = K + 0.02f }, new Vector2(max.X - min.X, max.Z - min.Z), new Rgba(0.78f, 0.7f, 0.6f));
        // Runs on across both loops, so successive stalls step through the awning colours and wrap
        // round at the end of the list. The stalls use no random draws and add no colliders.
        int k = 0;
        for (float x = min.X + 4f; x < max.X - 3f; x += 7f)
        {
            for (float z = min.Z + 4f; z < max.Z - 3f; z += 9f)
            {
                var p = new Vector3(x, K, z);
                var canopy = BuildingShapes.Awnings[k++ % BuildingShapes.Awnings.Length];
                b.AddBox(p + new Vector3(0, 0.5f, 0), new Vector3(3.2f, 1f, 2f), PropShapes.Wood);
                for (int s = 0; s < 4; s++)
                    b.AddBox(p + new Vector3((s % 2 == 0 ? -1.5f : 1.5f), 1.25f, (s < 2 ? -0.9f : 0.9f)), new Vector3(0.08f, 2.5f, 0.08f), PropShapes.Metal);
                // Striped canopy.
                for (int i = 0; i < 4; i++)
                    b.AddBox(p + new Vector3(-1.2f + i * 0.8f, 2.6f, 0), new Vector3(0.8f, 0.12f, 2.4f), i % 2 == 0 ? canopy : Rgba.White);
                // Goods on the counter.
                b.AddBox(p + new Vector3(-0.8f, 1.1f, 0), new Vector3(0.9f, 0.2f, 0.7f), new Rgba(0.95f, 0.55f, 0.15f));
                b.AddBox(p + new Vector3(0.6f, 1.1f, 0), new Vector3(0.9f, 0.2f, 0.7f), new Rgba(0.4f, 0.75f, 0.25f));
            }
        }
    }

    /// <summary>
    /// Two warehouses fill the north half and container stacks stand to the south; only the stack
    /// heights are random.
    /// </summary>
    static void Warehouses(MeshBuilder b, Vector3 lotMin, Vector3 lotMax, GameRandom random, List<Collider> colliders)
    {
        var c = (lotMin + lotMax) * 0.5f;
        for (int i = 0; i < 2; i++)
        {
            // Each warehouse gets half the width less 6 m at either end: on an 80 m lot they span
            // 6 to 34 and 46 to 74.
            var min = new Vector3(lotMin.X + 6f + i * (lotMax.X - lotMin.X) * 0.5f, K, c.Z);
            var max = new Vector3(min.X + (lotMax.X - lotMin.X) * 0.5f - 12f, K, lotMax.Z - 6f);
            var g = (min + max) * 0.5f;
            var size = new Vector2(max.X - min.X, max.Z - min.Z);
            var wall = i == 0 ? new Rgba(0.55f, 0.62f, 0.7f) : new Rgba(0.75f, 0.45f, 0.35f);
            b.AddSolidBox(g + new Vector3(0, 5f, 0), new Vector3(size.X, 10f, size.Y), wall);
            // Corrugated look: vertical ribs on the long sides, a shallow roof, big doors.
            for (float x = min.X + 1f; x < max.X; x += 2f)
            {
                // Ribs stand 0.1 m out from the south wall, in the wall's colour darkened to 85%.
                b.AddBox(new Vector3(x, K + 5f, min.Z - 0.05f), new Vector3(0.3f, 10f, 0.1f), new Rgba(wall.R * 0.85f, wall.G * 0.85f, wall.B * 0.85f));
            }
            b.AddBox(g + new Vector3(0, 10.4f, 0), new Vector3(size.X + 0.6f, 0.8f, size.Y + 0.6f), new Rgba(0.5f, 0.5f, 0.52f));
            // The door lies 2 cm in front of the ribs, so they do not show through it.
            b.AddQuad(new Vector3(g.X - 5f, K + 0.01f, min.Z - 0.12f), new Vector3(g.X + 5f, K + 0.01f, min.Z - 0.12f), new Vector3(g.X + 5f, K + 6f, min.Z - 0.12f), new Vector3(g.X - 5f, K + 6f, min.Z - 0.12f), new Rgba(0.35f, 0.36f, 0.38f));
            colliders.Add(new Collider(g + new Vector3(0, 5f, 0), new Vector3(size.X, 10f, size.Y), Layers.Default));
        }
        // Stacks of containers in front.
        Rgba[] containers = { new(0.8f, 0.2f, 0.15f), new(0.15f, 0.4f, 0.7f), new(0.2f, 0.6f, 0.3f), new(0.9f, 0.6f, 0.1f) };
        for (int i = 0; i < 5; i++)
        {
            var p = new Vector3(lotMin.X + 10f + i * 15f, K, lotMin.Z + 12f);
            // One to three containers high. The colour index below adds stack and level, so
            // containers directly on top of each other differ in colour.
            int h = random.Range(1, 4);
            for (int l = 0; l < h; l++)
                b.AddBox(p + new Vector3(0, 1.3f + l * 2.6f, 0), new Vector3(6f, 2.6f, 2.5f), containers[(i + l) % containers.Length]);
            // One box for the whole stack: three containers give 7.8 m, centred at 3.9 m.
            colliders.Add(new Collider(p + new Vector3(0, 1.3f * h, 0), new Vector3(6f, 2.6f * h, 2.5f), Layers.Default));
        }
    }

    /// <summary>
    /// Turns a signed direction into a box extent; sizes built from directions such as −Z would
    /// otherwise come out negative.
    /// </summary>
    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
