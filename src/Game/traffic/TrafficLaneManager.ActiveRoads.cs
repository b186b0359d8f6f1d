using System.Numerics;

namespace SirenCity.Game.Traffic;

// The roads that hold vehicles, as one bit per road: the frame and physics passes visit only those, in road
// order, so a big city with little traffic costs little. A road is marked when a vehicle enters it and cleared
// when a pass finds it empty; anything that puts vehicles on lanes behind the manager's back changes the
// vehicle count, and a count that does not match makes the marks be taken again from the lanes.
//
// A second set marks the roads that may hold a vehicle in calculation modes 0 to 2, the only ones the physics
// pass works on: set when such a vehicle is sorted onto or drives onto a road, cleared when the physics pass
// finds none there. A city of thousands of parked vehicles then costs the physics step next to nothing. The
// frame pass places vehicles on those roads only, and with many far vehicles the roads outside them take turns
// (see the far roads).
//
// Within a road, one bit per lane marks the lanes that may hold a vehicle: set when one enters the lane, cleared
// when a pass finds it empty. Most lanes of a busy city are empty (the turning lanes of every junction), and the
// passes then skip them without reading them.
public sealed partial class TrafficLaneManager
{
    /// <summary>Lanes of a road beyond this many are always looked at.</summary>
    const int MarkedLanes = 64;

    ulong[] _activeRoads = Array.Empty<ulong>();
    /// <summary>For each road, a bit for each of its lanes that may hold a vehicle.</summary>
    ulong[] _heldLanes = Array.Empty<ulong>();
    ulong[] _nearRoads = Array.Empty<ulong>();
    MapTrafficData? _activeRoadsMap;
    int _activeRoadsVehicles = -1;

    /// <summary>Makes the marks match the lanes of the active map when they may not.</summary>
    void EnsureActiveRoads()
    {
        MapTrafficData map = ActiveMapTrafficData!;
        if (_activeRoadsMap == map && _activeRoadsVehicles == TotalAIVehicles)
        {
            return;
        }
        int words = (map.RoadCount + 63) >> 6;
        if (_activeRoads.Length != words)
        {
            _activeRoads = new ulong[words];
            _nearRoads = new ulong[words];
            _freshRoads = new ulong[words];
        }
        if (_roadMovedAt.Length != map.RoadCount)
        {
            _roadMovedAt = new int[map.RoadCount];
            _heldLanes = new ulong[map.RoadCount];
        }
        Array.Clear(_activeRoads);
        Array.Clear(_nearRoads);
        Array.Clear(_freshRoads);
        for (int r = 0; r < map.RoadCount; r++)
        {
            _heldLanes[r] = LanesHeld(map.RoadData[r]);
            if (!RoadIsEmpty(map.RoadData[r]))
            {
                _activeRoads[r >> 6] |= 1UL << (r & 63);
            }
            if (RoadHoldsModes(map.RoadData[r], int.MinValue, 2))
            {
                _nearRoads[r >> 6] |= 1UL << (r & 63);
            }
            if (RoadHoldsModes(map.RoadData[r], 4, int.MaxValue))
            {
                _freshRoads[r >> 6] |= 1UL << (r & 63);
            }
        }
        _activeRoadsMap = map;
        _activeRoadsVehicles = TotalAIVehicles;
    }

    /// <summary>All traffic went: the marks are taken afresh from the lanes at the next pass.</summary>
    void ForgetActiveRoads()
    {
        _activeRoadsMap = null;
        _activeRoadsVehicles = -1;
    }

    /// <summary>The first marked road after <paramref name="after"/>, or -1. Marks set during a pass are seen.</summary>
    int NextActiveRoad(int after) => NextMarked(_activeRoads, after);

    /// <summary>The first road after <paramref name="after"/> that may hold a vehicle in modes 0 to 2, or -1.</summary>
    int NextNearRoad(int after) => NextMarked(_nearRoads, after);

    int NextMarked(ulong[] marks, int after)
    {
        int count = ActiveMapTrafficData!.RoadCount;
        for (int r = after + 1; r < count;)
        {
            int word = r >> 6;
            ulong bits = marks[word] >> (r & 63);
            if (bits != 0)
            {
                int found = r + BitOperations.TrailingZeroCount(bits);
                return found < count ? found : -1;
            }
            r = (word + 1) << 6;
        }
        return -1;
    }

    /// <summary>Marks a vehicle's new lane, and its road.</summary>
    void MarkLane(int roadId, int laneId)
    {
        if ((uint)roadId < (uint)_heldLanes.Length && (uint)laneId < MarkedLanes)
        {
            _heldLanes[roadId] |= 1UL << laneId;
        }
        MarkRoad(roadId);
    }

    /// <summary>
    /// The first lane after <paramref name="after"/>, of a road's first <paramref name="laneCount"/>, that may hold
    /// a vehicle, or -1. Marks set during a pass are seen; a road id of -1 looks at every lane.
    /// </summary>
    int NextHeldLane(int roadId, int laneCount, int after)
    {
        int from = after + 1;
        if (from >= laneCount)
        {
            return -1;
        }
        if (laneCount > MarkedLanes || (uint)roadId >= (uint)_heldLanes.Length)
        {
            return from;
        }
        ulong bits = _heldLanes[roadId] >> from;
        int found = from + BitOperations.TrailingZeroCount(bits);
        return bits != 0 && found < laneCount ? found : -1;
    }

    /// <summary>Clears a lane's mark if it holds no vehicle; returns whether it holds none.</summary>
    bool ForgetLaneIfEmpty(int roadId, int laneId, TrafficLaneData lane)
    {
        if (lane.TotalActiveAIVehicles > 0 || lane.ActiveAIVehicles.Count > 0)
        {
            return false;
        }
        if ((uint)roadId < (uint)_heldLanes.Length && (uint)laneId < MarkedLanes)
        {
            _heldLanes[roadId] &= ~(1UL << laneId);
        }
        return true;
    }

    static ulong LanesHeld(TrafficRoadData road)
    {
        ulong bits = 0;
        List<TrafficLaneData> lanes = road.Lanes;
        for (int l = 0; l < lanes.Count && l < MarkedLanes; l++)
        {
            if (lanes[l].TotalActiveAIVehicles > 0 || lanes[l].ActiveAIVehicles.Count > 0)
            {
                bits |= 1UL << l;
            }
        }
        return bits;
    }

    void MarkRoad(int roadId)
    {
        if ((uint)(roadId >> 6) < (uint)_activeRoads.Length)
        {
            // A road that held no vehicle has no steps to catch up on.
            if ((uint)roadId < (uint)_roadMovedAt.Length && !IsMarked(_activeRoads, roadId))
            {
                _roadMovedAt[roadId] = _laneStep;
            }
            _activeRoads[roadId >> 6] |= 1UL << (roadId & 63);
        }
    }

    void MarkNearRoad(int roadId)
    {
        if ((uint)(roadId >> 6) < (uint)_nearRoads.Length)
        {
            _nearRoads[roadId >> 6] |= 1UL << (roadId & 63);
        }
    }

    void ForgetNearRoad(int roadId) => _nearRoads[roadId >> 6] &= ~(1UL << (roadId & 63));

    /// <summary>A vehicle was spawned onto a lane: marked, its road fresh, and the count the marks stand for moves with it.</summary>
    void NoteSpawnedOn(int roadId, int laneId)
    {
        MarkFreshRoad(roadId);
        if (_activeRoadsMap == ActiveMapTrafficData && _activeRoadsVehicles == TotalAIVehicles - 1)
        {
            _activeRoadsVehicles = TotalAIVehicles;
            MarkLane(roadId, laneId);
        }
    }

    /// <summary>Clears a road's mark once a pass has found no vehicle on it, and the marks of its lanes found empty.</summary>
    void ForgetRoadIfEmpty(int roadId, TrafficRoadData road)
    {
        List<TrafficLaneData> lanes = road.Lanes;
        for (int l = NextHeldLane(roadId, lanes.Count, -1); l >= 0; l = NextHeldLane(roadId, lanes.Count, l))
        {
            if (!ForgetLaneIfEmpty(roadId, l, lanes[l]))
            {
                return;
            }
        }
        _activeRoads[roadId >> 6] &= ~(1UL << (roadId & 63));
    }

    /// <summary>Whether a vehicle of the road is in a calculation mode from <paramref name="lowest"/> to <paramref name="highest"/>.</summary>
    static bool RoadHoldsModes(TrafficRoadData road, int lowest, int highest)
    {
        List<TrafficLaneData> lanes = road.Lanes;
        for (int l = 0; l < lanes.Count; l++)
        {
            List<AIVehicleLaneData> vehicles = lanes[l].ActiveAIVehicles;
            for (int v = 0; v < vehicles.Count; v++)
            {
                int mode = vehicles[v].CalculationMode;
                if (mode >= lowest && mode <= highest)
                {
                    return true;
                }
            }
        }
        return false;
    }

    static bool RoadIsEmpty(TrafficRoadData road)
    {
        List<TrafficLaneData> lanes = road.Lanes;
        for (int l = 0; l < lanes.Count; l++)
        {
            if (lanes[l].TotalActiveAIVehicles > 0 || lanes[l].ActiveAIVehicles.Count > 0)
            {
                return false;
            }
        }
        return true;
    }
}
