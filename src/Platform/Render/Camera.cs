using System.Numerics;

namespace SirenCity.Platform;

public enum CameraClear { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>A view of the world. Cameras draw in order of <see cref="Depth"/>, lowest first.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public CameraClear ClearMode = CameraClear.Skybox;
    public Rgba BackgroundColor = new(0.45f, 0.62f, 0.85f);
    public Skybox? Skybox;
    /// <summary>Bit per layer: what this camera draws.</summary>
    public int CullingMask = -1;
    /// <summary>Per-layer draw distances in metres; 0 means the far clip.</summary>
    public float[] LayerCullDistances = new float[32];
    /// <summary>Measure per-layer distances spherically (from the camera) rather than along the view axis.</summary>
    public bool LayerCullSpherical;
    public float Depth;
    public RenderTexture? TargetTexture;
    /// <summary>Explicit view matrix (world to camera); null derives it from the transform.</summary>
    public Matrix4x4? WorldToCameraOverride;
    /// <summary>Explicit projection; null derives it from the field of view and clip planes.</summary>
    public Matrix4x4? ProjectionOverride;
    /// <summary>Normalised viewport rectangle (x, y, w, h) on the screen.</summary>
    public Vector4 Viewport = new(0, 0, 1, 1);
    /// <summary>
    /// The part of the picture anything looks at (x, y from the bottom, width, height, as shares of the viewport):
    /// the whole picture is cleared, but drawn only there. Null: all of it.
    /// </summary>
    public Vector4? SeenArea;
    public bool Orthographic;
    public float OrthographicSize = 5f;

    /// <summary>The camera tagged "MainCamera", else the first active one.</summary>
    public static Camera? main
    {
        get
        {
            if (!World.HasCurrent) return null;
            var all = World.Current.All<Camera>();
            Camera? first = null;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.Object.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public float Aspect => TargetTexture != null ? (float)TargetTexture.Width / TargetTexture.Height
        : (float)Math.Max(1, Screen.Current.Width) * Viewport.Z / Math.Max(1f, Screen.Current.Height * Viewport.W);

    /// <summary>World to camera: the camera looks along its +Z; the matrix maps into a right-handed view space looking down −Z.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            if (WorldToCameraOverride is { } m) return m;
            var p = Transform.Position;
            var f = Transform.Forward;
            var u = Transform.Up;
            return Matrix4x4.CreateLookAt(p, p + f, u) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    public Matrix4x4 Projection
    {
        get
        {
            if (ProjectionOverride is { } m) return m;
            if (Orthographic)
                return Matrix4x4.CreateOrthographic(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClip, FarClip);
            return Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);
        }
    }

    /// <summary>Projects a world point to screen pixels (y down); false when it is behind the camera.</summary>
    public bool WorldToScreenPoint(Vector3 world, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), WorldToCamera * Projection);
        if (clip.W <= 1e-5f) { screen = default; return false; }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        var display = Screen.Current;
        float w = display.Width * Viewport.Z, h = display.Height * Viewport.W;
        screen = new Vector2(display.Width * Viewport.X + (x * 0.5f + 0.5f) * w, display.Height * (1f - Viewport.Y - Viewport.W) + (0.5f - y * 0.5f) * h);
        return true;
    }

    /// <summary>Whether a world box is inside this camera's view frustum.</summary>
    public bool Sees(Vector3 min, Vector3 max)
    {
        var planes = Frustum.FromMatrix(WorldToCamera * Projection);
        return Frustum.Intersects(planes, min, max);
    }
}

/// <summary>Frustum planes from a view-projection matrix.</summary>
public static class Frustum
{
    public static Plane[] FromMatrix(Matrix4x4 m)
    {
        var planes = new Plane[6];
        Fill(m, planes);
        return planes;
    }

    public static void Fill(Matrix4x4 m, Plane[] planes)
    {
        // Row-vector convention: clip = v * M; planes from the columns.
        planes[0] = Plane.Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
        planes[1] = Plane.Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
        planes[2] = Plane.Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
        planes[3] = Plane.Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
        planes[4] = Plane.Normalize(new Plane(m.M13, m.M23, m.M33, m.M43));
        planes[5] = Plane.Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
    }

    public static bool Intersects(Plane[] planes, Vector3 min, Vector3 max)
    {
        foreach (var p in planes)
        {
            var positive = new Vector3(p.Normal.X >= 0 ? max.X : min.X, p.Normal.Y >= 0 ? max.Y : min.Y, p.Normal.Z >= 0 ? max.Z : min.Z);
            if (Vector3.Dot(p.Normal, positive) + p.D < 0) return false;
        }
        return true;
    }
}
