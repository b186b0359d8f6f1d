using System.Globalization;
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

/// <summary>
/// Traffic debug overlay, toggled by <see cref="ToggleKey"/>: mode, blockage reason and lane over every vehicle
/// that is drawn (modes 0 to 2), and the mode counters and ground ray casts of the frame in a corner.
/// </summary>
public sealed class TrafficDebugOverlay : Component
{
    public Key ToggleKey = Key.F9;
    public bool Visible;
    /// <summary>Labels are drawn only for vehicles nearer than this to the camera's view (metres, squared test).</summary>
    public float LabelDistance = 150f;

    TrafficLaneManager? _manager;

    static readonly string[] ModeText = { "mode 0", "mode 1", "mode 2", "mode 3", "mode -" };
    static readonly string[] BlockText = { "Player", "AI", "PlayerSiren", "None" };
    static readonly Rgba[] ModeColor =
    {
        new(0.3f, 1f, 0.3f), new(1f, 0.9f, 0.3f), new(1f, 0.55f, 0.2f), new(0.6f, 0.6f, 0.6f), new(1f, 0.3f, 1f),
    };
    static readonly Rgba PanelColor = new(0f, 0f, 0f, 0.55f);
    /// <summary>A car making way for the siren shows in the siren's blue.</summary>
    static readonly Rgba SirenColor = new(0.35f, 0.65f, 1f);
    static readonly string[] Numbers = new string[4096];

    public override void onCreate()
    {
        _manager = GetComponent<TrafficLaneManager>();
    }

    public override void onFrame()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            Visible = !Visible;
        }
    }

    public override void onOverlay(Overlay overlay)
    {
        TrafficLaneManager? m = _manager ?? TrafficLaneManager.Instance;
        if (!Visible || m == null)
        {
            return;
        }
        var screen = (Object.World ?? World.Current).Context.Screen;
        // The HUD scales from its 1280 x 720 layout; the panel keeps below its top row of buttons at any size.
        float scale = MathF.Sqrt(MathF.Max(1f, screen.Width) / 1280f * (MathF.Max(1f, screen.Height) / 720f));
        DrawCounters(overlay, m, MathF.Max(8f, screen.Width - PanelWidth - 12f), 160f * scale);
        _labels = 0;
        MapTrafficData? map = m.ActiveMapTrafficData;
        if (map == null || m.TotalAIVehicles <= 0)
        {
            return;
        }
        for (int r = 0; r < map.RoadData.Count; r++)
        {
            List<TrafficLaneData> lanes = map.RoadData[r].Lanes;
            for (int l = 0; l < lanes.Count; l++)
            {
                TrafficLaneData lane = lanes[l];
                for (int v = 0; v < lane.ActiveAIVehicles.Count; v++)
                {
                    DrawVehicle(overlay, m, lane, r, l, lane.ActiveAIVehicles[v]);
                }
            }
        }
    }

    const float PanelWidth = 250f, LabelWidth = 130f, LabelHeight = 58f;
    /// <summary>Vehicle labels drawn this frame, so a label that would land on another is left out.</summary>
    readonly Vector2[] _drawn = new Vector2[64];
    int _labels;

    static void DrawCounters(Overlay overlay, TrafficLaneManager m, float x, float y)
    {
        // Right-hand side, under the top buttons of the play screen.
        overlay.Box(x - 6f, y - 6f, PanelWidth, 118f, PanelColor);
        overlay.Label(x, y, "Traffic", 18f, Rgba.White);
        Row(overlay, x, y + 22f, "vehicles", m.TotalAIVehicles, Rgba.White);
        Row(overlay, x, y + 40f, "mode 0", m.CalcMode0Count, ModeColor[0]);
        Row(overlay, x + 120f, y + 40f, "mode 1", m.CalcMode1Count, ModeColor[1]);
        Row(overlay, x, y + 58f, "mode 2", m.CalcMode2Count, ModeColor[2]);
        Row(overlay, x + 120f, y + 58f, "mode 3", m.CalcMode3Count, ModeColor[3]);
        Row(overlay, x, y + 76f, "ray casts", m.RaycastsThisFrame, Rgba.White);
        Row(overlay, x + 120f, y + 76f, "budget", m.MaxRaycastsPerFrame, Rgba.White);
        Row(overlay, x, y + 94f, "watched", m.CachedTrafficMonitoredTransformCount, Rgba.White);
    }

    static Rgba BlockColor(TrafficLaneManager.BlockageType reason) => reason switch
    {
        TrafficLaneManager.BlockageType.None => Rgba.White,
        TrafficLaneManager.BlockageType.PlayerSiren => SirenColor,
        _ => ModeColor[2],
    };

    /// <summary>
    /// The value starts 70 right of its label, which leaves 50 before the second column at x + 120.
    /// </summary>
    static void Row(Overlay overlay, float x, float y, string label, int value, Rgba color)
    {
        overlay.Label(x, y, label, 15f, color);
        overlay.Label(x + 70f, y, Number(value), 15f, color);
    }

    void DrawVehicle(Overlay overlay, TrafficLaneManager m, TrafficLaneData lane, int road, int laneId, AIVehicleLaneData e)
    {
        if (e.CalculationMode >= 3 || e.VehicleID >= m.CarObjects.Count)
        {
            return;
        }
        VehicleTrafficData car = m.CarObjects[e.VehicleID];
        SceneObject? obj = car.VehicleObj;
        if (obj == null || obj.WasDestroyed)
        {
            return;
        }
        Vector3 above = obj.Transform.Position + new Vector3(0f, 3f, 0f);
        if (m.CachedTrafficMonitoredTransformCount > 0
            && Vector3.DistanceSquared(above, m.TrafficMonitoredTransforms[0].Transform.Position) > LabelDistance * LabelDistance)
        {
            return;
        }
        if (!overlay.WorldToScreen(above, out Vector2 at))
        {
            return;
        }
        // Cars close together in the picture: the first drawn keeps its label, the rest go without.
        for (int i = 0; i < _labels; i++)
        {
            if (MathF.Abs(_drawn[i].X - at.X) < LabelWidth && MathF.Abs(_drawn[i].Y - at.Y) < LabelHeight) return;
        }
        if (_labels < _drawn.Length) _drawn[_labels++] = at;
        int mode = Math.Clamp(e.CalculationMode, 0, 4);
        lane.DebugLabel ??= "road " + road.ToString(CultureInfo.InvariantCulture) + " lane " + laneId.ToString(CultureInfo.InvariantCulture);
        overlay.Box(at.X - 4f, at.Y - 4f, LabelWidth, LabelHeight, PanelColor);
        overlay.Label(at.X, at.Y, ModeText[mode], 15f, ModeColor[mode]);
        overlay.Label(at.X, at.Y + 17f, BlockText[(int)e.LastBlockageReason & 3], 15f, BlockColor(e.LastBlockageReason));
        overlay.Label(at.X, at.Y + 34f, lane.DebugLabel, 15f, Rgba.White);
        if (!car.IsOnRoad)
        {
            overlay.Label(at.X + 70f, at.Y, "off lane", 15f, ModeColor[4]);
        }
    }

    /// <summary>Text of a small whole number, made once per value (the overlay allocates nothing per frame).</summary>
    static string Number(int value)
    {
        // Values outside 0 to 4095 get a fixed text, which keeps the index in range and bounds the
        // cache.
        if (value < 0 || value >= Numbers.Length)
        {
            return value < 0 ? "-" : "many";
        }
        return Numbers[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
