namespace SirenCity.Game.Traffic;

// Far roads take turns, once the city holds many far vehicles. A road with no vehicle near the monitored objects
// (none in modes 0 to 2, none waiting for its first mode) then moves its vehicles on one step in FarRoadInterval,
// through each step it missed in turn; the roads' turns fall on different steps, so each step visits a share of the
// far city. Going over one road's vehicles again while they are fresh in memory costs little next to fetching
// them, so a big city's far traffic costs a fraction of what it did, and every vehicle still keeps its distance
// and checks the way ahead step by step. Far vehicles are parked out of sight: no one sees them move a few steps
// late. Near roads move every step, as they always did; and a city with fewer far vehicles than
// FarRoadTurnsFrom moves every road every step, its far traffic costing little.
public sealed partial class TrafficLaneManager
{
    /// <summary>Steps between two moves of a road that holds no near vehicle; 1 moves every road every step.</summary>
    public int FarRoadInterval = 1;
    /// <summary>Vehicles in mode 3 from which far roads take turns.</summary>
    public int FarRoadTurnsFrom = 1000;

    /// <summary>The longest interval, steps: the times of that many latest steps are kept.</summary>
    const int MaxFarRoadInterval = 16;

    /// <summary>The time of each of the latest steps, by step number modulo its length.</summary>
    readonly float[] _recentSteps = new float[MaxFarRoadInterval];
    int _laneStep;
    /// <summary>Whether far roads take turns in this step.</summary>
    bool _farTurns;
    /// <summary>For each road, the step it last moved in.</summary>
    int[] _roadMovedAt = Array.Empty<int>();
    /// <summary>Roads that hold a vehicle not yet sorted into a mode: they move at the next step, near or far.</summary>
    ulong[] _freshRoads = Array.Empty<ulong>();

    int FarInterval => Math.Clamp(FarRoadInterval, 1, MaxFarRoadInterval);

    /// <summary>Counts a step of lane following of <paramref name="stepTime"/> seconds.</summary>
    void BeginLaneStep(float stepTime)
    {
        _laneStep++;
        _recentSteps[_laneStep % MaxFarRoadInterval] = stepTime;
        _farTurns = FarInterval > 1 && CalcMode3Count >= FarRoadTurnsFrom;
    }

    /// <summary>
    /// How many steps road <paramref name="roadId"/> moves by now: none for a far road off its turn, else the steps
    /// since it last moved (one for a road that moved in the last step, at most one interval); one while far roads
    /// do not take turns.
    /// </summary>
    int RoadStepsNow(int roadId)
    {
        int interval = FarInterval;
        bool near = IsMarked(_nearRoads, roadId) || IsMarked(_freshRoads, roadId);
        if (_farTurns && !near && (uint)(_laneStep + roadId) % (uint)interval != 0)
        {
            return 0;
        }
        int since = _laneStep - _roadMovedAt[roadId];
        _roadMovedAt[roadId] = _laneStep;
        _freshRoads[roadId >> 6] &= ~(1UL << (roadId & 63));
        return _farTurns ? Math.Clamp(since, 1, interval) : 1;
    }

    /// <summary>Moves a road's vehicles through the <paramref name="steps"/> latest steps, one at a time, oldest first.</summary>
    void MoveRoad(int roadId, TrafficRoadData road, int steps)
    {
        for (int ago = steps - 1; ago >= 0; ago--)
        {
            UpdateAIMovement(road, roadId, _recentSteps[(_laneStep - ago) % MaxFarRoadInterval]);
        }
    }

    bool IsNearRoad(int roadId) => IsMarked(_nearRoads, roadId);

    static bool IsMarked(ulong[] marks, int roadId) => (marks[roadId >> 6] & (1UL << (roadId & 63))) != 0;

    void MarkFreshRoad(int roadId)
    {
        if ((uint)(roadId >> 6) < (uint)_freshRoads.Length)
        {
            _freshRoads[roadId >> 6] |= 1UL << (roadId & 63);
        }
    }
}
