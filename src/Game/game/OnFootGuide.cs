using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// On foot, points at what comes next: the patient until they are on the stretcher, then the loading zone behind
/// the ambulance, otherwise the ambulance itself. A pointer hangs over it in the view (at the window's edge when
/// it is behind or beside the driver) with its name and distance, and the minimap marks the ambulance while the
/// map follows the driver.
/// </summary>
public sealed class OnFootGuide : Component
{
    public GameManager Gm = null!;
    /// <summary>Metres above the top of the target where the pointer's tip hangs.</summary>
    public float Height = 0.4f;

    static readonly Rgba PointerColor = new(0.95f, 0.9f, 0.25f, 1f);
    static readonly Rgba Edge = new(0f, 0f, 0f, 0.85f);

    /// <summary>What the pointer shows now (null: not on foot).</summary>
    public SceneObject? Target { get; private set; }
    public string TargetName { get; private set; } = "";
    /// <summary>Where the pointer and its label are drawn this frame over the target (null: at the window's edge or none).</summary>
    public ScreenRect? MarkerRect { get; private set; }

    // The target's height above its origin, found once per target from what is drawn under it.
    SceneObject? _measured;
    float _top;
    readonly List<MeshRenderer> _renderers = new();
    bool _onScreen, _hidden;
    /// <summary>Metres within which a target in view needs no pointer.</summary>
    public float NearMetres = 10f;
    /// <summary>Pixels from the window's side that its buttons or the minimap take.</summary>
    const float SideColumn = 240f;
    Vector2 _tip;

    Minimap? _map;
    string _label = "";
    int _shownMetres = -1;

    public override void onBegin() => _map = Gm.MiniMap.GetComponent<Minimap>();

    public override void onLateFrame()
    {
        bool onFoot = Gm.fps_Object.ActiveInHierarchy && Gm.GamePlay.ActiveInHierarchy;
        var player = Gm.Player != null && !Gm.Player.WasDestroyed ? Gm.Player : null;
        if (_map != null) _map.Vehicle = onFoot ? player : null;
        Target = null;
        MarkerRect = null;
        if (!onFoot || player == null) return;
        var mission = Gm.CurrentMission;
        SceneObject target;
        if (player.GetChild(0).ActiveInHierarchy) (target, TargetName) = (player.GetChild(0), "Loading zone");
        else if (mission != null && !mission.WasDestroyed && mission.Transform.ChildCount > 2 && mission.GetChild(2).ActiveInHierarchy) (target, TargetName) = (mission.GetChild(2), "Patient");
        else (target, TargetName) = (player, "Ambulance");
        Target = target;
        int metres = (int)Vector3.Distance(Gm.fps_Object.Transform.Position, target.Transform.Position);
        if (metres != _shownMetres)
        {
            _shownMetres = metres;
            _label = TargetName + " " + metres + " m";
        }
        var cam = Camera.main;
        if (cam == null) return;
        if (_measured != target) Measure(target);
        // Just over the target itself, not a fixed height: close to a patient on the ground a pointer high above
        // them would float up among the banners.
        var at = target.Transform.Position + new Vector3(0f, _top + Height, 0f);
        var screen = (Object.World ?? World.Current).Context.Screen;
        float w = screen.Width, h = screen.Height, margin = 40f;
        bool ahead = cam.WorldToScreenPoint(at, out var p);
        _onScreen = ahead && p.X >= margin && p.X <= w - margin && p.Y >= margin && p.Y <= h - margin;
        _tip = p;
        // Near and in view, the target speaks for itself (with its ring on the ground): no pointer over the banners.
        if (_onScreen && metres < NearMetres) _onScreen = false;
        else if (_onScreen) MarkerRect = new ScreenRect(p.X - 60f, p.Y - 58f, MathF.Max(120f, TextMetrics.Width(_label, 18f, false)), 58f);
        _hidden = !_onScreen && ahead && p.X >= 0f && p.X <= w && p.Y >= 0f && p.Y <= h;
    }

    void Measure(SceneObject target)
    {
        _measured = target;
        _renderers.Clear();
        target.GetComponentsInChildren(_renderers, false);
        float top = 0f;
        foreach (var r in _renderers)
        {
            r.GetWorldBounds(out _, out var max);
            top = MathF.Max(top, max.Y - target.Transform.Position.Y);
        }
        _renderers.Clear();
        // The ambulance and the loading zone by it: over the roof.
        _top = target == Gm.Player ? MathF.Max(top, 2.6f) : top;
    }

    public override void onOverlay(Overlay overlay)
    {
        if (Target == null || Target.WasDestroyed) return;
        var cam = Camera.main;
        if (cam == null) return;
        var at = Target.Transform.Position + new Vector3(0f, _top + Height, 0f);
        var screen = (Object.World ?? World.Current).Context.Screen;
        float w = screen.Width, h = screen.Height, margin = 40f;
        if (_onScreen)
        {
            var p = _tip;
            float bob = 6f * MathF.Sin((float)Time.unscaledTime * 4f);
            DownArrow(overlay, p + new Vector2(0f, bob), 16f);
            overlay.Label(p.X - 60f, p.Y - 52f + bob, _label, 18f, PointerColor);
            return;
        }
        if (_hidden) return;
        // Behind or beside the driver: an arrow at the window's edge on the side to turn to.
        var local = Vector3.Transform(at - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        var dir = new Vector2(local.X, -local.Y);
        if (local.Z < 0f) dir = new Vector2(MathF.Sign(local.X == 0f ? 1f : local.X), 0f);
        if (dir.LengthSquared() < 1e-6f) dir = new Vector2(1f, 0f);
        dir = Vector2.Normalize(dir);
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        float k = MathF.Min((w * 0.5f - margin) / MathF.Max(1e-3f, MathF.Abs(dir.X)), (h * 0.5f - margin) / MathF.Max(1e-3f, MathF.Abs(dir.Y)));
        var edge = centre + dir * k;
        SideArrow(overlay, edge, dir, 18f);
        // The side columns hold the on-foot buttons (right) and the minimap (left): the name stands inside them.
        float labelX = edge.X - 60f;
        if (dir.X > 0.5f) labelX = MathF.Min(labelX, w - SideColumn - TextMetrics.Width(_label, 18f, false));
        else if (dir.X < -0.5f) labelX = MathF.Max(labelX, SideColumn + 30f);
        overlay.Label(Math.Clamp(labelX, 8f, w - 160f), Math.Clamp(edge.Y + 24f, 8f, h - 30f), _label, 18f, PointerColor);
    }

    static void DownArrow(Overlay overlay, Vector2 tip, float size)
    {
        // A filled chevron with a dark edge: the shape reads without its colour.
        for (float y = 0f; y <= size; y += 1f)
        {
            float half = y * 0.75f;
            overlay.Line(new Vector2(tip.X - half - 2f, tip.Y - y - 1f), new Vector2(tip.X + half + 2f, tip.Y - y - 1f), Edge, 1.5f);
        }
        for (float y = 1f; y <= size - 1f; y += 1f)
        {
            float half = y * 0.75f;
            overlay.Line(new Vector2(tip.X - half, tip.Y - y), new Vector2(tip.X + half, tip.Y - y), PointerColor, 1.5f);
        }
        overlay.Box(tip.X - 4f, tip.Y - size - 12f, 8f, 12f, PointerColor);
    }

    static void SideArrow(Overlay overlay, Vector2 at, Vector2 dir, float size)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var tip = at + dir * size * 0.5f;
        var back = at - dir * size * 0.5f;
        overlay.Line(tip, back + side * size * 0.6f, Edge, 7f);
        overlay.Line(tip, back - side * size * 0.6f, Edge, 7f);
        overlay.Line(tip, back + side * size * 0.6f, PointerColor, 4f);
        overlay.Line(tip, back - side * size * 0.6f, PointerColor, 4f);
    }
}
