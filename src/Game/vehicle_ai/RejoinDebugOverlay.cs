using System.Globalization;
using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.VehicleAi;

/// <summary>
/// Beside the traffic overlay (shown and hidden with it): over every knocked-off car its health and the stage of
/// its way back, and the way itself drawn in the world (waypoints still to come, the path to the current one).
/// </summary>
public sealed class RejoinDebugOverlay : Component
{
    /// <summary>A car back on its lane keeps its label this long, seconds.</summary>
    public float RejoinedLabelSeconds = 3f;

    TrafficDebugOverlay? _traffic;

    static readonly Rgba PanelColor = new(0f, 0f, 0f, 0.55f);
    static readonly Rgba WaypointColor = new(0.3f, 0.85f, 1f);
    static readonly Rgba CornerColor = new(1f, 0.9f, 0.3f);
    static readonly Rgba HealthColor = new(1f, 0.55f, 0.45f);
    static readonly string[] StageText = { "on lane", "waiting", "planning", "following", "rejoined" };
    static readonly string[] HealthText = new string[301];
    static readonly string[,] FollowText = new string[64, 64];

    public override void onCreate()
    {
        _traffic = GetComponent<TrafficDebugOverlay>();
    }

    public override void onOverlay(Overlay overlay)
    {
        TrafficLaneManager? m = TrafficLaneManager.Instance;
        if (_traffic == null || !_traffic.Visible || m == null)
        {
            return;
        }
        List<VehicleTrafficData> cars = m.CarObjects;
        for (int i = 0; i < cars.Count; i++)
        {
            VehicleTrafficData car = cars[i];
            AICarHandler? ai = AICarHandler.Of(car);
            if (ai == null || car.VehicleObj == null || car.VehicleObj.WasDestroyed || !Shown(car, ai))
            {
                continue;
            }
            DrawWay(overlay, ai);
            DrawLabel(overlay, car, ai);
        }
    }

    bool Shown(VehicleTrafficData car, AICarHandler ai) =>
        !car.IsOnRoad || (ai.Stage == AICarHandler.RejoinStage.Rejoined && Time.time - ai.RejoinedAt < RejoinedLabelSeconds);

    static void DrawWay(Overlay overlay, AICarHandler ai)
    {
        AICarVehicleData data = ai.PathData;
        if (!data.HasPathGenerated)
        {
            return;
        }
        Vector3 from = ai.Transform.Position;
        NavMeshPath? path = data.Path;
        if (path != null && data.CornerId < path.corners.Count)
        {
            for (int c = data.CornerId; c < path.corners.Count; c++)
            {
                Segment(overlay, from, path.corners[c], CornerColor, 2f);
                from = path.corners[c];
            }
        }
        for (int w = Math.Max(0, data.CurPathId); w < data.GeneratedPath.Count; w++)
        {
            Segment(overlay, from, data.GeneratedPath[w], WaypointColor, 3f);
            from = data.GeneratedPath[w];
        }
    }

    static void Segment(Overlay overlay, Vector3 a, Vector3 b, Rgba color, float thickness)
    {
        Vector3 lift = new(0f, 0.3f, 0f);
        if (overlay.WorldToScreen(a + lift, out Vector2 sa) && overlay.WorldToScreen(b + lift, out Vector2 sb))
        {
            overlay.Line(sa, sb, color, thickness);
        }
    }

    static void DrawLabel(Overlay overlay, VehicleTrafficData car, AICarHandler ai)
    {
        // Beside the traffic overlay's label of the same car (same anchor, to its right).
        if (!overlay.WorldToScreen(car.VehicleObj!.Transform.Position + new Vector3(0f, 3f, 0f), out Vector2 at))
        {
            return;
        }
        at.X += 136f;
        overlay.Box(at.X - 4f, at.Y - 4f, 200f, 40f, PanelColor);
        overlay.Label(at.X, at.Y, Health(ai.VehicleHealth), 15f, HealthColor);
        overlay.Label(at.X, at.Y + 17f, StageLabel(ai), 15f, Rgba.White);
    }

    /// <summary>The stage as the overlay writes it; texts are made once per value (nothing allocated per frame).</summary>
    public static string StageLabel(AICarHandler ai)
    {
        if (ai.Stage != AICarHandler.RejoinStage.Following)
        {
            return StageText[(int)ai.Stage];
        }
        int k = Math.Clamp(ai.PathData.CurPathId + 1, 0, 63);
        int n = Math.Clamp(ai.PathData.GeneratedPath.Count, 0, 63);
        return FollowText[k, n] ??= "following waypoint " + k.ToString(CultureInfo.InvariantCulture) + " of "
            + n.ToString(CultureInfo.InvariantCulture);
    }

    static string Health(float health)
    {
        int i = Math.Clamp((int)MathF.Round((health + 2f) * 100f), 0, HealthText.Length - 1);
        return HealthText[i] ??= "health " + ((i - 200) / 100f).ToString("0.00", CultureInfo.InvariantCulture);
    }
}
