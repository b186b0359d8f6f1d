using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>Small helpers for the renderer's own scenes: objects with meshes, and UI widgets under a canvas.</summary>
internal static class SceneKit
{
    public static SceneObject Mesh(string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, bool isStatic = false, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = isStatic;
        return o;
    }

    public static SceneObject Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>A widget anchored at a point of its parent (0..1, y up), placed and sized in reference units.</summary>
    public static SceneObject Widget(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        parent.AddChild(o);
        return o;
    }

    public static Image Panel(SceneObject o, Rgba color, float rounded = 14f, Rgba? gradientBottom = null)
    {
        var img = o.AddComponent<Image>();
        img.color = color;
        img.Rounded = rounded;
        img.GradientBottom = gradientBottom;
        return img;
    }

    public static TextLabel Label(SceneObject o, string text, float size, TextAlign align = TextAlign.MiddleCenter, bool bold = false, Rgba? color = null)
    {
        var l = o.AddComponent<TextLabel>();
        l.text = text;
        l.FontSize = size;
        l.Alignment = align;
        l.Bold = bold;
        l.Color = color ?? Rgba.White;
        return l;
    }

    public static Image Icon(SceneObject o, IconShape icon, Rgba color)
    {
        var img = o.AddComponent<Image>();
        img.Icon = icon;
        img.color = color;
        return img;
    }
}

/// <summary>Turns its object about an axis at a steady rate (degrees per second of game time).</summary>
internal sealed class Spin : Component
{
    public Vector3 DegreesPerSecond = new(0f, 45f, 0f);

    public override void onFrame() => Transform.Rotate(DegreesPerSecond * Time.deltaTime, Space.World);
}

/// <summary>Circles its object round a point, looking at it (the benchmark's flying camera).</summary>
internal sealed class Orbit : Component
{
    public Vector3 Center;
    public float Radius = 60f;
    public float Height = 40f;
    public float DegreesPerSecond = 10f;
    public float StartDegrees;

    public override void onLateFrame()
    {
        float a = (StartDegrees + (float)Time.time * DegreesPerSecond) * MathF.PI / 180f;
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Center);
    }
}

/// <summary>Shows the frame rate in a label, rewritten only when the whole number changes.</summary>
internal sealed class FrameRateLabel : Component
{
    public TextLabel? Target;
    float _time;
    int _frames;
    int _shown = -1;

    public override void onFrame()
    {
        _time += Time.unscaledDeltaTime;
        _frames++;
        if (_time < 0.5f || Target == null) return;
        int fps = (int)MathF.Round(_frames / _time);
        _time = 0f;
        _frames = 0;
        if (fps == _shown) return;
        _shown = fps;
        Target.text = fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps";
    }
}

/// <summary>A small immediate-mode tuning panel, as the water scene's overlay draws one: a label, a slider, a toggle, a button.</summary>
internal sealed class TuningOverlay : Component
{
    public float Value = 0.7f;
    public bool Switch = true;
    public int Presses;
    string _valueText = "";
    float _shown = -1f;

    public override void onOverlay(Overlay o)
    {
        // Overlay drawing is in plain pixels; keep clear of the scaled HUD's minimap above.
        float x = 20f, y = 352f * Object.World!.Context.Screen.Height / 720f;
        o.Box(x, y, 240f, 150f, new Rgba(0.08f, 0.1f, 0.14f, 0.7f));
        o.Label(x + 12f, y + 8f, "overlay: tuning", 18f);
        Value = o.Slider(x + 12f, y + 40f, 200f, Value, 0f, 1f);
        if (Value != _shown)
        {
            _shown = Value;
            _valueText = "alpha: " + Value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        }
        o.Label(x + 12f, y + 62f, _valueText, 16f, new Rgba(0.8f, 0.9f, 1f));
        Switch = o.Toggle(x + 12f, y + 88f, 200f, 22f, Switch, "Mirror reflection");
        if (o.Button(x + 12f, y + 116f, 120f, 26f, "Press me")) Presses++;
    }
}
