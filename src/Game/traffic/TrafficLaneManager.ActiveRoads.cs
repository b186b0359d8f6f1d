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
// frame pass places vehicles on those roads only, and roads outside them take turns (see the far roads).
public sealed partial class TrafficLaneManager
{
    ulong[] _activeRoads = Array.Empty<ulong>();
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
        }
        Array.Clear(_activeRoads);
        Array.Clear(_nearRoads);
        Array.Clear(_freshRoads);
        for (int r = 0; r < map.RoadCount; r++)
        {
            if (!RoadIsEmpty(map.RoadData[r]))
            {
                _activeRoads[r >> 6] |= 1UL << (r & 63);
            }
            if (RoadHoldsNearVehicle(map.RoadData[r]))
            {
                _nearRoads[r >> 6] |= 1UL << (r & 63);
            }
            if (RoadHoldsUnsortedVehicle(map.RoadData[r]))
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

    void MarkRoad(int roadId)
    {
        if ((uint)(roadId >> 6) < (uint)_activeRoads.Length)
        {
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

    /// <summary>A vehicle was spawned onto a road: marked, fresh, and the count the marks stand for moves with it.</summary>
    void NoteSpawnedOn(int roadId)
    {
        MarkFreshRoad(roadId);
        if (_activeRoadsMap == ActiveMapTrafficData && _activeRoadsVehicles == TotalAIVehicles - 1)
        {
            _activeRoadsVehicles = TotalAIVehicles;
            MarkRoad(roadId);
        }
    }

    /// <summary>Clears a road's mark once a pass has found no vehicle on it.</summary>
    void ForgetRoadIfEmpty(int roadId, TrafficRoadData road)
    {
        if (RoadIsEmpty(road))
        {
            _activeRoads[roadId >> 6] &= ~(1UL << (roadId & 63));
        }
    }

    static bool RoadHoldsNearVehicle(TrafficRoadData road)
    {
        List<TrafficLaneData> lanes = road.Lanes;
        for (int l = 0; l < lanes.Count; l++)
        {
            List<AIVehicleLaneData> vehicles = lanes[l].ActiveAIVehicles;
            for (int v = 0; v < vehicles.Count; v++)
            {
                if (vehicles[v].CalculationMode < 3)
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
