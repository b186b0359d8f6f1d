using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Roads;

// The city's road graph: a grid of junctions joined by straight road stretches.
//
// Coordinates: metres, y up, the road surface at y = 0. North is +Z, east is +X. The south-west junction
// (column 0, row 0) stands at the world origin; columns grow east, rows grow north. Column and row gaps are
// `blockSpacing` each, jittered by the seed within ±9 % (100–120 m for a spacing of 110 m).
//
// Cross-section of every road: 2 lanes each way, LaneWidth 3.5 m, so RoadWidth 14 m between the kerbs (the road
// surface quads are exactly that wide); traffic drives on the right, so a northbound lane lies east of the
// centre line. The inner lane's centre is 1.75 m from the centre line, the kerb lane's 5.25 m. Pavements
// (PavementWidth 3 m) are not part of the graph: they run along both kerbs, from 7 m to 10 m off the centre line.
//
// Junctions: a 14 m × 14 m square around the junction centre. Lanes of a road stretch end at the stop lines,
// StopLine 13 m from the junction centre (6 m before the square, room for a crossing); the turning lanes through
// a junction run from stop line to stop line: straight across (a straight lane), or a cubic Bezier curve. Left
// turns are quarter circles (radius 14.75 m from the inner lane); right turns from the kerb lane keep to their
// lane until close to the kerb corner and turn there, passing about 0.7 m inside the corner of the square, so
// that even they are longer than the traffic's stopping distance (10 m). The kerb lane turns right (or goes
// straight on where there is no right turn); the inner lane goes straight on and turns left. At the city's
// edge (junctions with two or three arms) a lane with a single way out leads into both lanes of that exit.
//
// Surfaces: one convex quad per road stretch (kerb to kerb, from one junction square to the next) and one per
// junction square; a stretch's end edge is the junction square's side, with identical corner values.
public sealed class RoadGraph
{
    public const float LaneWidth = 3.5f;
    public const int LanesPerDirection = 2;
    public const float RoadWidth = LaneWidth * LanesPerDirection * 2f;
    public const float PavementWidth = 3f;
    public const float JunctionHalfSize = RoadWidth * 0.5f;
    public const float StopLine = 13f;
    /// <summary>Lateral room a car needs: junction lanes closer than this may not carry vehicles together.</summary>
    public const float ConflictClearance = 2.5f;
    const float CircleHandle = 0.5522848f;
    /// <summary>Handle length of a kerb lane's right turn, as a share of its turning radius.</summary>
    const float KerbRightHandle = 0.9f;
    const float SpacingJitter = 0.09f;

    public int Columns { get; private set; }
    public int Rows { get; private set; }
    public float BlockSpacing { get; private set; }
    public readonly List<RoadJunction> Junctions = new();
    public readonly List<RoadSegment> Segments = new();
    public readonly List<LaneCurve> Lanes = new();
    public readonly List<RoadPolygon> Polygons = new();
    /// <summary>X of each junction column, west to east.</summary>
    public readonly List<float> ColumnX = new();
    /// <summary>Z of each junction row, south to north.</summary>
    public readonly List<float> RowZ = new();

    /// <summary>Centre of the grid (between the outermost junctions), on the ground.</summary>
    public Vector3 Center => new((ColumnX[0] + ColumnX[^1]) * 0.5f, 0f, (RowZ[0] + RowZ[^1]) * 0.5f);

    /// <summary>South-west and north-east corners of the road surface.</summary>
    public Vector3 Min => new(ColumnX[0] - JunctionHalfSize, 0f, RowZ[0] - JunctionHalfSize);
    public Vector3 Max => new(ColumnX[^1] + JunctionHalfSize, 0f, RowZ[^1] + JunctionHalfSize);

    public RoadJunction JunctionAt(int column, int row) => Junctions[row * (Columns + 1) + column];

    /// <summary>
    /// A grid of <paramref name="columns"/> × <paramref name="rows"/> blocks, so (columns + 1) × (rows + 1)
    /// junctions. The same arguments give the same graph.
    /// </summary>
    public static RoadGraph BuildGrid(int columns, int rows, float blockSpacing, int seed)
    {
        if (columns < 1 || rows < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(columns), "A road grid needs at least one block each way.");
        }
        if (blockSpacing < 2f * StopLine + 10f)
        {
            throw new ArgumentOutOfRangeException(nameof(blockSpacing), "Blocks must be longer than two junctions.");
        }
        var graph = new RoadGraph { Columns = columns, Rows = rows, BlockSpacing = blockSpacing };
        var random = new GameRandom(seed);
        graph.ColumnX.Add(0f);
        for (int c = 0; c < columns; c++)
        {
            graph.ColumnX.Add(graph.ColumnX[c] + blockSpacing * (1f + random.Range(-SpacingJitter, SpacingJitter)));
        }
        graph.RowZ.Add(0f);
        for (int r = 0; r < rows; r++)
        {
            graph.RowZ.Add(graph.RowZ[r] + blockSpacing * (1f + random.Range(-SpacingJitter, SpacingJitter)));
        }
        graph.AddJunctions();
        graph.AddSegments();
        for (int j = 0; j < graph.Junctions.Count; j++)
        {
            graph.AddTurningLanes(graph.Junctions[j]);
        }
        return graph;
    }

    void AddJunctions()
    {
        const float h = JunctionHalfSize;
        for (int r = 0; r <= Rows; r++)
        {
            for (int c = 0; c <= Columns; c++)
            {
                var junction = new RoadJunction
                {
                    Id = Junctions.Count,
                    Column = c,
                    Row = r,
                    Position = new Vector3(ColumnX[c], 0f, RowZ[r]),
                };
                float x = ColumnX[c];
                float z = RowZ[r];
                junction.Corners[0] = new Vector3(x - h, 0f, z - h);
                junction.Corners[1] = new Vector3(x + h, 0f, z - h);
                junction.Corners[2] = new Vector3(x + h, 0f, z + h);
                junction.Corners[3] = new Vector3(x - h, 0f, z + h);
                var polygon = new RoadPolygon { IsJunction = true, OwnerId = junction.Id };
                Array.Copy(junction.Corners, polygon.Corners, 4);
                junction.PolygonId = Polygons.Count;
                Polygons.Add(polygon);
                Junctions.Add(junction);
            }
        }
    }

    void AddSegments()
    {
        for (int r = 0; r <= Rows; r++)
        {
            for (int c = 0; c <= Columns; c++)
            {
                if (c < Columns)
                {
                    AddSegment(JunctionAt(c, r), JunctionAt(c + 1, r), northSouth: false);
                }
                if (r < Rows)
                {
                    AddSegment(JunctionAt(c, r), JunctionAt(c, r + 1), northSouth: true);
                }
            }
        }
    }

    void AddSegment(RoadJunction a, RoadJunction b, bool northSouth)
    {
        var segment = new RoadSegment
        {
            Id = Segments.Count,
            JunctionA = a.Id,
            JunctionB = b.Id,
            IsNorthSouth = northSouth,
            Direction = northSouth ? Vector3.UnitZ : Vector3.UnitX,
        };
        a.Arms[(int)(northSouth ? Compass.North : Compass.East)] = segment.Id;
        b.Arms[(int)(northSouth ? Compass.South : Compass.West)] = segment.Id;

        // The quad reuses the junction corners so the shared edges match exactly.
        var polygon = new RoadPolygon { IsJunction = false, OwnerId = segment.Id };
        if (northSouth)
        {
            polygon.Corners[0] = a.Corners[3];
            polygon.Corners[1] = a.Corners[2];
            polygon.Corners[2] = b.Corners[1];
            polygon.Corners[3] = b.Corners[0];
        }
        else
        {
            polygon.Corners[0] = a.Corners[1];
            polygon.Corners[1] = b.Corners[0];
            polygon.Corners[2] = b.Corners[3];
            polygon.Corners[3] = a.Corners[2];
        }
        segment.PolygonId = Polygons.Count;
        Polygons.Add(polygon);

        Vector3 dir = segment.Direction;
        for (int k = 0; k < 4; k++)
        {
            bool forward = k < 2;
            int laneIndex = k & 1;
            Vector3 heading = forward ? dir : -dir;
            Vector3 offset = CompassDirections.RightOf(heading) * LaneOffset(laneIndex);
            Vector3 from = forward ? a.Position : b.Position;
            Vector3 to = forward ? b.Position : a.Position;
            var lane = new LaneCurve
            {
                Id = Lanes.Count,
                Turn = RoadTurn.Road,
                SegmentId = segment.Id,
                Forward = forward,
                LaneIndex = laneIndex,
                P0 = from + heading * StopLine + offset,
                P3 = to - heading * StopLine + offset,
            };
            segment.Lanes[k] = lane.Id;
            Lanes.Add(lane);
        }
        Segments.Add(segment);
    }

    /// <summary>Distance of a lane's centre from the road's centre line.</summary>
    public static float LaneOffset(int laneIndex) => LaneWidth * (laneIndex + 0.5f);

    /// <summary>The lane of the stretch on <paramref name="arm"/> of the junction that drives into the junction.</summary>
    public LaneCurve ApproachLane(RoadJunction junction, Compass arm, int laneIndex)
    {
        RoadSegment segment = Segments[junction.Arms[(int)arm]];
        bool forward = segment.JunctionB == junction.Id;
        return Lanes[segment.Lanes[(forward ? 0 : 2) + laneIndex]];
    }

    /// <summary>The lane of the stretch on <paramref name="arm"/> of the junction that drives away from it.</summary>
    public LaneCurve ExitLane(RoadJunction junction, Compass arm, int laneIndex)
    {
        RoadSegment segment = Segments[junction.Arms[(int)arm]];
        bool forward = segment.JunctionA == junction.Id;
        return Lanes[segment.Lanes[(forward ? 0 : 2) + laneIndex]];
    }

    void AddTurningLanes(RoadJunction junction)
    {
        Span<int> inner = stackalloc int[2];
        for (int from = 0; from < 4; from++)
        {
            if (junction.Arms[from] < 0)
            {
                continue;
            }
            var fromArm = (Compass)from;
            Vector3 heading = -CompassDirections.Of(fromArm);
            Vector3 right = CompassDirections.RightOf(heading);
            int straight = -1;
            int leftTurn = -1;
            int rightTurn = -1;
            for (int to = 0; to < 4; to++)
            {
                if (to == from || junction.Arms[to] < 0)
                {
                    continue;
                }
                Vector3 exit = CompassDirections.Of((Compass)to);
                if (Vector3.Dot(exit, heading) > 0.5f)
                {
                    straight = to;
                }
                else if (Vector3.Dot(exit, right) > 0.5f)
                {
                    rightTurn = to;
                }
                else
                {
                    leftTurn = to;
                }
            }

            // The inner lane goes straight on and turns left; the kerb lane turns right (or takes what there is).
            // At a junction with fewer than four arms a lane with a single way out gets it twice, into either
            // lane of the exit: traffic waits at such junctions, and a lane with two ways out can only be entered
            // while the other is free, so two vehicles never follow each other into a junction lane unspaced.
            bool split = junction.ArmCount < 4;
            int innerCount = 0;
            if (straight >= 0)
            {
                inner[innerCount++] = straight;
            }
            if (leftTurn >= 0)
            {
                inner[innerCount++] = leftTurn;
            }
            if (innerCount == 0)
            {
                inner[innerCount++] = rightTurn;
            }
            for (int k = 0; k < innerCount; k++)
            {
                AddMovements(junction, fromArm, (Compass)inner[k], 0, split && innerCount == 1);
            }
            int kerb = rightTurn >= 0 ? rightTurn : straight >= 0 ? straight : leftTurn;
            AddMovements(junction, fromArm, (Compass)kerb, 1, split);
        }
    }

    void AddMovements(RoadJunction junction, Compass fromArm, Compass toArm, int laneIndex, bool bothExitLanes)
    {
        AddTurningLane(junction, fromArm, toArm, laneIndex, laneIndex);
        if (bothExitLanes)
        {
            AddTurningLane(junction, fromArm, toArm, laneIndex, 1 - laneIndex);
        }
    }

    static RoadTurn TurnOf(Compass fromArm, Compass toArm)
    {
        Vector3 heading = -CompassDirections.Of(fromArm);
        Vector3 exit = CompassDirections.Of(toArm);
        if (Vector3.Dot(exit, heading) > 0.5f)
        {
            return RoadTurn.Straight;
        }
        return Vector3.Dot(exit, CompassDirections.RightOf(heading)) > 0.5f ? RoadTurn.Right : RoadTurn.Left;
    }

    void AddTurningLane(RoadJunction junction, Compass fromArm, Compass toArm, int laneIndex, int exitLaneIndex)
    {
        LaneCurve approach = ApproachLane(junction, fromArm, laneIndex);
        LaneCurve exit = ExitLane(junction, toArm, exitLaneIndex);
        RoadTurn turn = TurnOf(fromArm, toArm);
        var lane = new LaneCurve
        {
            Id = Lanes.Count,
            Turn = turn,
            JunctionId = junction.Id,
            LaneIndex = laneIndex,
            ExitLaneIndex = exitLaneIndex,
            FromArm = fromArm,
            ToArm = toArm,
            P0 = approach.P3,
            P3 = exit.P0,
        };
        Vector3 inHeading = -CompassDirections.Of(fromArm);
        Vector3 outHeading = CompassDirections.Of(toArm);
        if (turn == RoadTurn.Straight && laneIndex != exitLaneIndex)
        {
            // Changing lanes on the way across: a gentle S.
            float third = Vector3.Distance(lane.P0, lane.P3) / 3f;
            lane.ControlPointCount = 2;
            lane.P1 = lane.P0 + inHeading * third;
            lane.P2 = lane.P3 - outHeading * third;
        }
        else if (turn != RoadTurn.Straight)
        {
            // Quarter circles (or ellipses when changing lanes): handles along the headings at both ends. A kerb
            // lane's right turn would cut across the pavement corner; long handles keep it on the road.
            float inLeg = MathF.Abs(Vector3.Dot(lane.P3 - lane.P0, inHeading));
            float outLeg = MathF.Abs(Vector3.Dot(lane.P3 - lane.P0, outHeading));
            float handle = turn == RoadTurn.Right && (laneIndex == 1 || exitLaneIndex == 1) ? KerbRightHandle : CircleHandle;
            lane.ControlPointCount = 2;
            lane.P1 = lane.P0 + inHeading * (inLeg * handle);
            lane.P2 = lane.P3 - outHeading * (outLeg * handle);
        }
        approach.Next.Add(lane.Id);
        lane.Next.Add(exit.Id);
        junction.Lanes.Add(lane.Id);
        Lanes.Add(lane);
    }
}
