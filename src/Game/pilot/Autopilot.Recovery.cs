using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Pilot;

// A drive that makes no headway for a long while (wedged on a wall, or locked in with traffic) is ended the way a
// player ends it: the reset control sets the van on the nearest free lane.
public sealed partial class Autopilot
{
    /// <summary>Seconds of driving within <see cref="WedgedMetres"/> of one spot before the pilot resets the van.</summary>
    public float WedgedSeconds = 8f;
    const float WedgedMetres = 4f;

    Vector3 _headwayFrom;
    float _noHeadwayFor;

    bool Wedged()
    {
        if (_car == null || _car.WasDestroyed) return false;
        var p = _car.Transform.Position;
        bool driving = Stage == AutopilotStage.DrivingToScene || Stage == AutopilotStage.DrivingToGoal;
        float dx = p.X - _headwayFrom.X, dz = p.Z - _headwayFrom.Z;
        if (!driving || dx * dx + dz * dz > WedgedMetres * WedgedMetres)
        {
            _headwayFrom = p;
            _noHeadwayFor = 0f;
            return false;
        }
        // Backing off for a car that waits for us is a way out of the jam: it gets its chance before the reset.
        if (_driving.GivingWay) return false;
        _noHeadwayFor += Time.deltaTime;
        if (_noHeadwayFor < WedgedSeconds) return false;
        _noHeadwayFor = 0f;
        return true;
    }
}
