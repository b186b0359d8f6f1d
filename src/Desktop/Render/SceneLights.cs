/*
 * Picks the lights a frame is drawn with out of the scene's light list. Gather starts over on each
 * call and leaves its result in the public fields, which hold until the next call. The point
 * arrays run in parallel, nearest light first, and only their first PointCount entries are
 * current; entries past that are leftovers.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>The lights one frame draws with: the sun (first active directional light) and the nearest point lights.</summary>
internal sealed class SceneLights
{
    /// <summary>
    /// Points the way the light travels. Gather leaves the last value here when it finds no sun,
    /// with SunColor at zero.
    /// </summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    public Vector3 SunColor;
    public Vector3 Ambient = new(0.5f, 0.52f, 0.58f);
    public bool HasSun;
    public readonly Vector4[] PointPos = new Vector4[SceneShaders.MaxPointLights];
    public readonly Vector4[] PointColor = new Vector4[SceneShaders.MaxPointLights];
    public int PointCount;
    readonly float[] _pointDist = new float[SceneShaders.MaxPointLights];

    public void Gather(List<Light> lights, Vector3 viewer)
    {
        HasSun = false;
        SunColor = Vector3.Zero;
        Ambient = new Vector3(0.5f, 0.52f, 0.58f);
        PointCount = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            if (l.Kind == LightKind.Directional)
            {
                if (HasSun) continue;
                HasSun = true;
                var d = l.Direction;
                // A near-zero vector would normalise to NaN or noise, so it becomes straight down.
                SunDirection = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : -Vector3.UnitY;
                SunColor = c;
                Ambient = new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B);
                continue;
            }
            // The shaders divide by the range, and a black light would take up a slot for nothing.
            if (l.Range <= 0f || c == Vector3.Zero) continue;
            var p = l.Transform.Position;
            float dist = Vector3.DistanceSquared(p, viewer);
            // Keep the nearest few: insert in order, dropping the farthest.
            int at = PointCount;
            while (at > 0 && _pointDist[at - 1] > dist) at--;
            if (at >= PointPos.Length) continue;
            // With four lights kept at squared distances 1, 4, 9 and 16, a new 5 gets at = 2 and
            // last = 3: 9 moves over 16, and 5 takes slot 2.
            int last = Math.Min(PointCount, PointPos.Length - 1);
            for (int k = last; k > at; k--)
            {
                PointPos[k] = PointPos[k - 1];
                PointColor[k] = PointColor[k - 1];
                _pointDist[k] = _pointDist[k - 1];
            }
            PointPos[at] = new Vector4(p, l.Range);
            PointColor[at] = new Vector4(c, 0f);
            _pointDist[at] = dist;
            if (PointCount < PointPos.Length) PointCount++;
        }
    }
}
