using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// Tells renderers' objects when they come into and go out of any camera's view. Works headless from the
/// camera frusta, so the same hooks fire with or without a window.
/// </summary>
internal static class Visibility
{
    static readonly Plane[] Planes = new Plane[6];

    public static void Update(World world)
    {
        var renderers = world.All<MeshRenderer>();
        if (renderers.Count == 0) return;
        var cameras = world.All<Camera>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.ListensForVisibility) continue;
            bool seen = false;
            if (r.IsActiveAndEnabled && r.Mesh != null)
            {
                r.GetWorldBounds(out var min, out var max);
                for (int c = 0; c < cameras.Count && !seen; c++)
                {
                    var cam = cameras[c];
                    if (!cam.IsActiveAndEnabled || (cam.CullingMask & (1 << r.Object.Layer)) == 0) continue;
                    Frustum.Fill(cam.WorldToCamera * cam.Projection, Planes);
                    seen = Frustum.Intersects(Planes, min, max);
                }
            }
            if (seen == r.IsVisible) continue;
            r.IsVisible = seen;
            world.SendVisibility(r.Object, seen);
        }
    }
}
