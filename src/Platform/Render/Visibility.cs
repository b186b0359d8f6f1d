using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// Tells renderers' objects when they come into and go out of any camera's view. Works headless from the
/// camera frusta, so the same hooks fire with or without a window.
/// </summary>
internal static class Visibility
{
    // PERF: the frustum of each active camera is worked out once a frame, not once per renderer.
    // Scratch, one per thread: worlds on other threads test their own cameras.
    [ThreadStatic] static Plane[][]? _frusta;
    [ThreadStatic] static int[]? _masks;

    public static void Update(World world)
    {
        var renderers = world.VisibilityListeners();
        if (renderers.Count == 0) return;
        var cameras = world.All<Camera>();
        _frusta ??= [];
        _masks ??= [];
        if (_frusta.Length < cameras.Count)
        {
            var grown = new Plane[cameras.Count][];
            for (int i = 0; i < grown.Length; i++) grown[i] = i < _frusta.Length ? _frusta[i] : new Plane[6];
            _frusta = grown;
            _masks = new int[cameras.Count];
        }
        int views = 0;
        for (int c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            if (!cam.IsActiveAndEnabled) continue;
            Frustum.Fill(cam.WorldToCamera * cam.Projection, _frusta[views]);
            _masks[views] = cam.CullingMask;
            views++;
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool seen = false;
            if (views > 0 && r.IsActiveAndEnabled && r.Mesh != null)
            {
                r.GetWorldBounds(out var min, out var max);
                int layerBit = 1 << r.Object.Layer;
                for (int c = 0; c < views && !seen; c++)
                    if ((_masks[c] & layerBit) != 0) seen = Frustum.Intersects(_frusta[c], min, max);
            }
            if (seen == r.IsVisible) continue;
            r.IsVisible = seen;
            world.SendVisibility(r.Object, seen);
        }
    }
}
