using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;
using Texture2D = Raylib_cs.Texture2D;

namespace SirenCity.Desktop;

/// <summary>
/// Soft round shadows under the things that move: vehicles, people and loose props. Each object (the highest
/// ancestor on one of those layers with every renderer under it, so a car with its wheels is one) gets a
/// dark, soft-edged patch on the ground
/// under its footprint, drawn after the opaque surfaces without writing depth. Near the camera only.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    /// <summary>Metres from the camera beyond which no blob is drawn.</summary>
    public const float MaxDistance = 70f;
    const float Lift = 0.04f;
    const byte Darkness = 150;
    /// <summary>Metres the blob reaches past the footprint: its soft edge.</summary>
    const float Margin = 0.7f;
    const int TextureSize = 64;
    /// <summary>Height above the ground at which a blob has faded away (a car in the air casts less).</summary>
    const float MaxHeight = 3f;
    static readonly int GroundLayers = Platform.Layers.MaskOf(Platform.Layers.Default) | Platform.Layers.MaskOf(Platform.Layers.Road);

    static readonly int Layers = Platform.Layers.MaskOf(Platform.Layers.Player) | Platform.Layers.MaskOf(Platform.Layers.AI)
        | Platform.Layers.MaskOf(Platform.Layers.Walker) | Platform.Layers.MaskOf(Platform.Layers.Prop);

    readonly Texture2D _soft;
    readonly Dictionary<SceneObject, (Vector3 Min, Vector3 Max)> _owners = new(ReferenceEqualityComparer.Instance);

    public BlobShadows()
    {
        // Full strength over the middle, fading to nothing at the rim (where the margin lies).
        var img = Raylib.GenImageColor(TextureSize, TextureSize, new Color(0, 0, 0, 0));
        for (int y = 0; y < TextureSize; y++)
        {
            for (int x = 0; x < TextureSize; x++)
            {
                float u = (x + 0.5f) / TextureSize * 2f - 1f, v = (y + 0.5f) / TextureSize * 2f - 1f;
                float t = Math.Clamp((1f - MathF.Sqrt(u * u + v * v)) / 0.45f, 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * t * t * (3f - 2f * t))));
            }
        }
        _soft = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }

    public void Dispose() => Raylib.UnloadTexture(_soft);

    /// <summary>Which object a renderer's shadow belongs to: its highest ancestor (or itself) on a shadow layer; null when none is.</summary>
    public static SceneObject? OwnerOf(MeshRenderer r)
    {
        SceneObject? owner = null;
        for (var t = r.Transform; t != null; t = t.Parent)
            if ((Layers & (1 << t.Object.Layer)) != 0) owner = t.Object;
        return owner;
    }

    public static bool Casts(MeshRenderer r, int cullingMask) =>
        r.CastShadows && !r.Static && r.Mesh != null && r.IsActiveAndEnabled && CullMath.InMask(cullingMask, r.Object.Layer);

    /// <summary>Draws the blobs one camera sees; returns how many.</summary>
    public int Draw(List<MeshRenderer> renderers, Matrix4x4 viewProjGl, Vector3 camPos, int cullingMask, Plane[] frustum)
    {
        _owners.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Casts(r, cullingMask)) continue;
            r.GetWorldBounds(out var min, out var max);
            if (Vector3.DistanceSquared(camPos, Vector3.Clamp(camPos, min, max)) > MaxDistance * MaxDistance) continue;
            var owner = OwnerOf(r);
            if (owner == null) continue;
            _owners[owner] = _owners.TryGetValue(owner, out var b) ? (Vector3.Min(b.Min, min), Vector3.Max(b.Max, max)) : (min, max);
        }
        if (_owners.Count == 0) return 0;

        WorldQuads.Begin(viewProjGl);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        int drawn = 0;
        foreach (var (_, (min, max)) in _owners)
        {
            var lo = new Vector3(min.X, min.Y, min.Z);
            var hi = new Vector3(max.X, min.Y + 0.1f, max.Z);
            if (!Frustum.Intersects(frustum, lo, hi)) continue;
            // On the ground under the middle (wheels and feet may dip into it); nothing when there is none near.
            var c = new Vector3((min.X + max.X) * 0.5f, max.Y, (min.Z + max.Z) * 0.5f);
            if (!Physics.Raycast(c, -Vector3.UnitY, out var hit, max.Y - min.Y + MaxHeight, GroundLayers)) continue;
            float above = MathF.Max(0f, min.Y - hit.Point.Y);
            byte alpha = (byte)(Darkness * Math.Clamp(1f - above / MaxHeight, 0f, 1f));
            if (alpha == 0) continue;
            c.Y = hit.Point.Y + Lift;
            float hx = (max.X - min.X) * 0.5f + Margin, hz = (max.Z - min.Z) * 0.5f + Margin;
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - hx, c.Y, c.Z - hz);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - hx, c.Y, c.Z + hz);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + hx, c.Y, c.Z + hz);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + hx, c.Y, c.Z - hz);
            drawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        WorldQuads.End();
        return drawn;
    }
}
