using System.Numerics;

namespace SirenCity.Platform;

/// <summary>A straight stroke of the minimap's background (a road), in world metres on the ground plane.</summary>
public readonly record struct MinimapLine(Vector2 From, Vector2 To, float Width);

/// <summary>
/// A top-down map drawn in the overlay pass inside a widget's rectangle: the background strokes (roads), a route,
/// a destination marker and an arrow for the target at the centre. The map turns with the target's heading.
/// Set <see cref="target"/> to move the centre; the game sets it at start and whenever the player gets in or out.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>The object at the map's centre (the player's vehicle, or the driver on foot).</summary>
    public SceneObject? target;
    /// <summary>Asked while no target is set (at start, and until the object it names exists).</summary>
    public Func<SceneObject?>? DefaultTarget;
    /// <summary>The rectangle the map is drawn in.</summary>
    public RectTransform? Frame;
    /// <summary>The map is drawn only while this canvas is enabled (the game hides the map by switching it).</summary>
    public Canvas? ViewCanvas;
    /// <summary>Metres of the world across the frame's width.</summary>
    public float MetresAcross = 360f;
    /// <summary>Heading-up (true) or north-up.</summary>
    public bool RotateWithTarget = true;
    /// <summary>Roads and other strokes, world metres (x east, y north).</summary>
    public readonly List<MinimapLine> Background = new();
    /// <summary>The route to drive, world positions in order; empty for none.</summary>
    public readonly List<Vector3> Route = new();
    /// <summary>The marker drawn at the destination (kept at the frame's edge when off the map); null for none.</summary>
    public SceneObject? Destination;

    /// <summary>A second marker for the vehicle the player left while the map follows the driver on foot; null for none.</summary>
    public SceneObject? Vehicle;

    // Colours that stay apart for the common colour-vision deficiencies (blue against orange and yellow, never
    // red against green), and each marker has its own shape as well: the destination a diamond, the vehicle a
    // square, the player an arrow.
    public Rgba BackgroundColor = new(0.16f, 0.2f, 0.17f, 0.88f);
    public Rgba RoadColor = new(0.55f, 0.57f, 0.6f, 1f);
    public Rgba RouteColor = new(0.34f, 0.71f, 0.91f, 1f);
    public Rgba DestinationColor = new(0.9f, 0.38f, 0f, 1f);
    public Rgba VehicleColor = new(0.95f, 0.9f, 0.25f, 1f);
    public Rgba TargetColor = new(1f, 1f, 1f, 1f);
    static readonly Rgba Edge = new(0f, 0f, 0f, 0.85f);

    Vector3 _centre;
    float _heading;

    /// <summary>The world point at the map's centre in the last frame.</summary>
    public Vector3 Centre => _centre;

    public override void onBegin()
    {
        if (target == null && DefaultTarget != null) target = DefaultTarget();
        ViewCanvas ??= Object.GetComponentInChildren<Canvas>(true);
        Follow();
    }

    /// <summary>Sets the object the map follows.</summary>
    public void SetTarget(SceneObject? newTarget)
    {
        target = newTarget;
        Follow();
    }

    public override void onLateFrame() => Follow();

    void Follow()
    {
        if (target == null && DefaultTarget != null) target = DefaultTarget();
        if (target == null || target.WasDestroyed) return;
        _centre = target.Transform.Position;
        var f = target.Transform.Forward;
        if (f.X * f.X + f.Z * f.Z > 1e-6f) _heading = MathF.Atan2(f.X, f.Z);
    }

    /// <summary>
    /// A world point as map pixels from the frame's centre (x right, y down) for a frame <paramref name="pixelsWide"/>
    /// pixels wide.
    /// </summary>
    public Vector2 WorldToMap(Vector3 world, float pixelsWide)
    {
        float scale = pixelsWide / MathF.Max(1f, MetresAcross);
        float dx = world.X - _centre.X, dz = world.Z - _centre.Z;
        if (!RotateWithTarget) return new Vector2(dx * scale, -dz * scale);
        float s = MathF.Sin(_heading), c = MathF.Cos(_heading);
        // Right of the heading is (cos, -sin); ahead is (sin, cos).
        return new Vector2((dx * c - dz * s) * scale, -(dx * s + dz * c) * scale);
    }

    public override void onOverlay(Overlay overlay)
    {
        if (Frame == null || (ViewCanvas != null && !ViewCanvas.IsActiveAndEnabled) || !Frame.IsActiveAndEnabled) return;
        var r = Ui.GetScreenRect(Frame);
        if (r.Width < 2f || r.Height < 2f) return;
        var mid = r.Center;
        float px = r.Width / MathF.Max(1f, MetresAcross);
        overlay.Box(r.X, r.Y, r.Width, r.Height, BackgroundColor);

        for (int i = 0; i < Background.Count; i++)
        {
            var line = Background[i];
            var a = mid + WorldToMap(new Vector3(line.From.X, 0f, line.From.Y), r.Width);
            var b = mid + WorldToMap(new Vector3(line.To.X, 0f, line.To.Y), r.Width);
            if (ClipToRect(ref a, ref b, r)) overlay.Line(a, b, RoadColor, MathF.Max(1f, line.Width * px));
        }

        for (int i = 1; i < Route.Count; i++)
        {
            var a = mid + WorldToMap(Route[i - 1], r.Width);
            var b = mid + WorldToMap(Route[i], r.Width);
            if (ClipToRect(ref a, ref b, r)) overlay.Line(a, b, RouteColor, MathF.Max(3f, 5f * px));
        }

        if (Destination != null && !Destination.WasDestroyed && Destination.ActiveInHierarchy)
        {
            var d = mid + WorldToMap(Destination.Transform.Position, r.Width);
            d = Vector2.Clamp(d, new Vector2(r.X + 8f, r.Y + 8f), new Vector2(r.X + r.Width - 8f, r.Y + r.Height - 8f));
            Diamond(overlay, d, 9f, Edge);
            Diamond(overlay, d, 7f, DestinationColor);
        }

        if (Vehicle != null && !Vehicle.WasDestroyed && Vehicle != target)
        {
            var v = mid + WorldToMap(Vehicle.Transform.Position, r.Width);
            v = Vector2.Clamp(v, new Vector2(r.X + 8f, r.Y + 8f), new Vector2(r.X + r.Width - 8f, r.Y + r.Height - 8f));
            overlay.Box(v.X - 8f, v.Y - 8f, 16f, 16f, Edge);
            overlay.Box(v.X - 6f, v.Y - 6f, 12f, 12f, VehicleColor);
            overlay.Box(v.X - 2.5f, v.Y - 2.5f, 5f, 5f, Edge);
        }

        DrawArrow(overlay, mid, RotateWithTarget ? 0f : _heading, MathF.Max(8f, r.Width * 0.05f));
    }

    /// <summary>A filled diamond of half-width <paramref name="r"/> pixels, drawn as horizontal strokes.</summary>
    static void Diamond(Overlay overlay, Vector2 at, float r, Rgba color)
    {
        for (float y = -r; y <= r; y += 1f)
        {
            float half = r - MathF.Abs(y);
            overlay.Line(new Vector2(at.X - half, at.Y + y), new Vector2(at.X + half, at.Y + y), color, 1.5f);
        }
    }

    void DrawArrow(Overlay overlay, Vector2 at, float angle, float size)
    {
        float s = MathF.Sin(angle), c = MathF.Cos(angle);
        Vector2 Turn(float x, float y) => at + new Vector2(x * c - y * s, x * s + y * c);
        var tip = Turn(0f, -size);
        var left = Turn(-size * 0.6f, size * 0.6f);
        var right = Turn(size * 0.6f, size * 0.6f);
        var tail = Turn(0f, size * 0.25f);
        overlay.Line(tip, left, TargetColor, 2f);
        overlay.Line(left, tail, TargetColor, 2f);
        overlay.Line(tail, right, TargetColor, 2f);
        overlay.Line(right, tip, TargetColor, 2f);
    }

    /// <summary>Cuts the segment a–b to the rectangle (Liang–Barsky); false when nothing of it is inside.</summary>
    public static bool ClipToRect(ref Vector2 a, ref Vector2 b, ScreenRect r)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        if (!Clip(-d.X, a.X - r.X, ref t0, ref t1)) return false;
        if (!Clip(d.X, r.X + r.Width - a.X, ref t0, ref t1)) return false;
        if (!Clip(-d.Y, a.Y - r.Y, ref t0, ref t1)) return false;
        if (!Clip(d.Y, r.Y + r.Height - a.Y, ref t0, ref t1)) return false;
        var start = a;
        b = start + d * t1;
        a = start + d * t0;
        return true;
    }

    static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f) return q >= 0f;
        float t = q / p;
        if (p < 0f)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }
}
