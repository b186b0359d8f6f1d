using SirenCity.Game.Roads;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Points the minimap at the running mission: the route along the roads from whoever the map follows to the
/// scene's stopping zone, then (once the patient is on the stretcher) to the goal. Recomputed twice a second.
/// </summary>
public sealed class MissionGuide : Component
{
    /// <summary>Seconds of game time between route updates.</summary>
    public const float UpdatePeriod = 0.5f;

    public Minimap? Map;
    public RoadGraph? Roads;

    RoadRoute? _route;
    float _untilUpdate;

    /// <summary>Where the route leads now; null with no mission.</summary>
    public SceneObject? Destination { get; private set; }

    public override void onBegin()
    {
        Map ??= GetComponent<Minimap>();
        if (Roads != null) _route = new RoadRoute(Roads);
    }

    public override void onFrame()
    {
        _untilUpdate -= Time.deltaTime;
        if (_untilUpdate > 0f) return;
        _untilUpdate = UpdatePeriod;
        Refresh();
    }

    /// <summary>Works out the destination and the route now.</summary>
    public void Refresh()
    {
        if (Map == null) return;
        var gm = GameManager.Instance;
        var mission = gm?.CurrentMission;
        if (gm == null || mission == null || mission.WasDestroyed || !GameManager.mission_continue || mission.Transform.ChildCount <= MissionChildren.StopZoneChild)
        {
            Destination = null;
            Map.Destination = null;
            Map.Route.Clear();
            return;
        }
        var goal = mission.GetChild(MissionChildren.GoalChild);
        bool onFoot = gm.fps_Object != null && gm.fps_Object.ActiveSelf;
        if (goal.ActiveSelf) Destination = goal;
        else if (onFoot) Destination = mission.GetChild(MissionChildren.PatientChild);
        else Destination = mission.GetChild(MissionChildren.StopZoneChild);
        Map.Destination = Destination;
        var from = Map.target;
        // On foot at the scene the patient is a few steps away: a road route would only mislead.
        if (_route == null || from == null || from.WasDestroyed || (onFoot && !goal.ActiveSelf))
        {
            Map.Route.Clear();
            return;
        }
        _route.Find(from.Transform.Position, Destination.Transform.Position, Map.Route);
    }
}
