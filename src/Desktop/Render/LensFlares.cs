/*
 * Draws additive sprites over a camera's view, one for each active flare the camera's mask admits
 * and whose centre falls on or near the screen. Draw projects the flare into viewport pixels,
 * derives strength and size, then passes them to Sprite, which centres the texture there. The
 * first visible flare switches blending on and the end of the loop restores it, so a view without
 * any leaves the render state alone.
 */
using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;
using Texture2D = Raylib_cs.Texture2D;
using PCamera = SirenCity.Platform.Camera;

namespace SirenCity.Desktop;

/// <summary>
/// Glows where light sources are: a soft additive sprite at the source's place on screen, brighter the more
/// the camera looks at it, with faint ghosts towards the screen centre for the sun. A flare on a directional
/// light sits far along the light's reverse direction.
/// </summary>
internal static class LensFlares
{
    /// <summary>Draws the glows.</summary>
    public static void Draw(World world, PCamera cam, Matrix4x4 viewProjGl, Vector3 camPos, Vector3 camFwd, SceneLights lights, Texture2D glow, int vx, int vy, int vw, int vh)
    {
        var flares = world.All<LensFlare>();
        if (flares.Count == 0) return;
        bool any = false;
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (!f.IsActiveAndEnabled || f.Brightness <= 0f || !CullMath.InMask(cam.CullingMask, f.Object.Layer)) continue;
            var light = f.Object.GetComponent<Light>();
            bool sun = light is { Kind: LightKind.Directional };
            var pos = sun ? camPos - light!.Direction * (cam.FarClip * 0.9f) : f.Transform.Position;
            var clip = Vector4.Transform(new Vector4(pos, 1f), viewProjGl);
            // At or behind the eye the divide by W would blow up or mirror the point onto the
            // screen.
            if (clip.W <= 1e-4f) continue;
            float nx = clip.X / clip.W, ny = clip.Y / clip.W;
            // The margin past ±1 lets a glow centred just outside still spill over the edge.
            if (nx < -1.2f || nx > 1.2f || ny < -1.2f || ny > 1.2f) continue;
            var sx = vx + (nx * 0.5f + 0.5f) * vw;
            var sy = vy + (0.5f - ny * 0.5f) * vh;
            var dir = Vector3.Normalize(pos - camPos);
            float facing = MathF.Max(0f, Vector3.Dot(dir, camFwd));
            // Cubing narrows the peak: facing 1 gives the full brightness, 0.5 about 43% and 0
            // still 35%.
            float strength = Math.Clamp(f.Brightness, 0f, 4f) * (0.35f + 0.65f * facing * facing * facing);
            float px;
            if (sun) { px = vh * 0.35f * strength; }
            else
            {
                float dist = MathF.Max(0.5f, Vector3.Distance(pos, camPos));
                // Pixels per world unit at this distance; dividing by 360 halves the angle and
                // converts degrees to radians. With 60°, 720 pixels and distance 10, one unit
                // spans about 62.
                px = f.Size * f.Brightness * vh / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * dist);
                px = Math.Clamp(px, 2f, vh * 0.5f);
            }
            // Flushed first, so sprites already queued keep their own blend mode.
            if (!any) { Rlgl.DrawRenderBatchActive(); Raylib.BeginBlendMode(BlendMode.Additive); any = true; }
            var (r, g, b, _) = f.Color.ToBytes();
            byte a = (byte)Math.Clamp(255f * MathF.Min(1f, strength), 0f, 255f);
            Sprite(glow, sx, sy, px, new Color(r, g, b, a));
            if (sun)
            {
                float cx = vx + vw * 0.5f, cy = vy + vh * 0.5f;
                for (int k = 1; k <= 3; k++)
                {
                    float t = k * 0.45f;
                    // The factors 0.9, 1.8 and 2.7 put the first ghost just short of the centre
                    // and the others beyond it.
                    float gx = sx + (cx - sx) * t * 2f, gy = sy + (cy - sy) * t * 2f, gs = px * (0.22f / k + 0.08f);
                    Sprite(glow, gx, gy, gs, new Color(r, g, b, (byte)(a / (3 + k))));
                }
            }
        }
        if (!any) return;
        Raylib.EndBlendMode();
    }

    static void Sprite(Texture2D tex, float x, float y, float size, Color c)
    {
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var dst = new Rectangle(x - size * 0.5f, y - size * 0.5f, size, size);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, c);
    }
}
