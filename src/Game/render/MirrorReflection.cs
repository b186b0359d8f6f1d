using System.Globalization;
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Render;

/// <summary>
/// A flat water surface that mirrors the world: after every frame hook it aims a second camera at the world
/// reflected in the water plane, with the water plane as that camera's near plane so nothing below the
/// surface gets into the picture, and hands the water material the picture and the matrix that maps the
/// water to the viewing camera's screen. The object's up direction is the mirror normal.
/// Matrices are row-vector (p' = p · M) like the rest of the engine; projections handed to the oblique step
/// are in GL clip form (depth −1..1).
/// </summary>
public sealed class MirrorReflection : Component
{
    /// <summary>Layer the reflection never draws (the water itself).</summary>
    public const int WaterLayer = 4;
    public const string ShaderName = "water";

    public int m_TextureSize = 512;
    public float m_ClipPlaneOffset = 0.1f;
    public int m_ReflectLayers = -1;
    public Camera? m_ReflectionCamera;
    static RenderTexture? m_ReflectionTexture { get => World.Own<Shared>().Texture; set => World.Own<Shared>().Texture = value; }
    public Material? oceanMaterial;
    public Camera? cam;
    public bool enableMirrorReflection = true;
    public float alpha = 1f;
    /// <summary>How far the mirror draws anything, metres (0: as far as the viewer). Far things make specks in a mirror.</summary>
    public float m_ReflectDistance;
    static MirrorReflection? _instance { get => World.Instance<MirrorReflection>(); set => World.SetInstance(value); }
    static bool _looked { get => World.Own<Shared>().Looked; set => World.Own<Shared>().Looked = value; }
    bool _camFromMain;

    /// <summary>The first mirror of the scene, looked up once (a miss is remembered too).</summary>
    public static MirrorReflection? instance
    {
        get
        {
            if (_instance == null && !_looked && World.HasCurrent)
            {
                _instance = World.Current.FindObjectOfType<MirrorReflection>();
                _looked = true;
            }
            return _instance;
        }
    }

    /// <summary>The reflection picture all mirrors share (null until a mirror made it, or after one was switched off).</summary>
    public static RenderTexture? SharedTexture => m_ReflectionTexture;

    /// <summary>The water shader's level of detail: 200 with the reflection, 100 without, 50 more when see-through.</summary>
    public static int LevelOfDetail(bool reflection, float alpha) => (reflection ? 200 : 100) + (alpha < 1f ? 50 : 0);

    public override void onCreate()
    {
        if (oceanMaterial == null) oceanMaterial = GetComponent<MeshRenderer>()?.Material;
    }

    public override void onLateFrame()
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        ShaderLevels.SetMaximumLod(oceanMaterial?.Shader ?? ShaderName, LevelOfDetail(enableMirrorReflection, alpha));
        oceanMaterial?.SetFloat("_Alpha", alpha);
        if (!enableMirrorReflection) return;
        // The main camera is remembered; one that has gone (the garage's, once play starts) is looked up again.
        if (cam == null || (_camFromMain && !cam.IsActiveAndEnabled))
        {
            cam = Camera.main;
            _camFromMain = true;
        }
        if (oceanMaterial == null || cam == null) return;

        CreateMirrorObjects(cam, out var rc);
        // PERF: a mirror out of the viewer's sight draws nothing; its camera rests until the water comes into view.
        rc.Enabled = SeenBy(cam);
        if (!rc.Enabled) return;
        var pos = Transform.Position;
        var normal = Transform.Up;
        UpdateCameraModes(cam, rc);

        float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
        var plane = new Vector4(normal, d);
        var reflection = new Matrix4x4();
        CalculateReflectionMatrix(ref reflection, plane);
        var oldpos = cam.Transform.Position;
        var newpos = Vector3.Transform(oldpos, reflection);
        var view = cam.WorldToCamera;
        rc.WorldToCameraOverride = reflection * view;

        var clipPlane = CameraSpacePlane(rc, pos, normal, 1f);
        var projection = ClipSpace.ToGl(cam.Projection);
        CalculateObliqueMatrix(ref projection, clipPlane);
        rc.ProjectionOverride = ClipSpace.FromGl(projection);
        rc.CullingMask = m_ReflectLayers & ~(1 << WaterLayer);

        rc.Transform.Position = newpos;
        var euler = cam.Transform.EulerAngles;
        rc.Transform.EulerAngles = new Vector3(0f, euler.Y, euler.Z);
        rc.Transform.Position = oldpos;

        oceanMaterial.SetTexture("_ReflectionTex", m_ReflectionTexture);
        oceanMaterial.SetMatrix("_ProjMatrix", TextureMatrix(cam, Transform.LossyScale));
        // PERF: the water looks the picture up only where it lies on the viewer's screen.
        rc.SeenArea = SeenArea(cam);
    }

    /// <summary>Share of the picture the waves move a look-up by at most, with the filter's reach beyond.</summary>
    public const float SeenMargin = 0.012f;

    /// <summary>Where the water lay on the viewer's screen at the last frame (normalised device x and y), if it did.</summary>
    Vector2 _lastLo, _lastHi;
    bool _hadLast;

    /// <summary>
    /// The part of the picture the water looks up (shares of it, x and y from the bottom, width, height): where the
    /// surface lies on the viewer's screen, the picture's texels lining up with the screen, and a margin for the
    /// waves. The water reads the picture a frame after it is drawn, so the area reaches as far again as the
    /// surface moved on the screen since the last frame. Null (all of it) without a surface to measure.
    /// </summary>
    public Vector4? SeenArea(Camera viewer)
    {
        var r = GetComponent<MeshRenderer>();
        if (r == null || r.Mesh == null) return null;
        r.GetWorldBounds(out var min, out var max);
        bool seen = ScreenBounds.Of(viewer.WorldToCamera * viewer.Projection, min, max, out var lo, out var hi);
        bool had = _hadLast;
        var (lastLo, lastHi) = (_lastLo, _lastHi);
        (_lastLo, _lastHi, _hadLast) = (lo, hi, seen);
        if (!seen) return null;
        if (had)
        {
            lo = Vector2.Min(lo, lo + (lo - lastLo));
            hi = Vector2.Max(hi, hi + (hi - lastHi));
        }
        var a = Vector2.Max((lo + Vector2.One) * 0.5f - new Vector2(SeenMargin), Vector2.Zero);
        var b = Vector2.Min((hi + Vector2.One) * 0.5f + new Vector2(SeenMargin), Vector2.One);
        return new Vector4(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>
    /// Object to reflection-picture coordinates: scale taken out, then the viewing camera's own view and
    /// projection, then clip space −1..1 moved to 0..1.
    /// </summary>
    public static Matrix4x4 TextureMatrix(Camera viewer, Vector3 lossyScale)
    {
        var o = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        var k = Matrix4x4.CreateScale(Inverse(lossyScale.X), Inverse(lossyScale.Y), Inverse(lossyScale.Z));
        return k * viewer.WorldToCamera * ClipSpace.ToGl(viewer.Projection) * o;
    }

    readonly System.Numerics.Plane[] _planes = new System.Numerics.Plane[6];

    /// <summary>Whether the water surface is inside the viewer's frustum (true when it has no renderer to measure).</summary>
    bool SeenBy(Camera viewer)
    {
        var r = GetComponent<MeshRenderer>();
        if (r == null || r.Mesh == null) return true;
        r.GetWorldBounds(out var min, out var max);
        Frustum.Fill(viewer.WorldToCamera * viewer.Projection, _planes);
        return Frustum.Intersects(_planes, min, max);
    }

    static float Inverse(float v) => MathF.Abs(v) > 1e-8f ? 1f / v : 0f;

    public override void onDeactivate()
    {
        m_ReflectionTexture = null;
        if (m_ReflectionCamera != null)
        {
            var obj = m_ReflectionCamera.Object;
            m_ReflectionCamera = null;
            if (!obj.WasDestroyed && obj.World != null) DestroyImmediate(obj);
        }
    }

    public override void onDestroy()
    {
        if (_instance == this) { _instance = null; _looked = false; }
    }

    /// <summary>Makes the shared picture and this mirror's camera when missing; aims the camera for this frame.</summary>
    public void CreateMirrorObjects(Camera currentCamera, out Camera reflectionCamera)
    {
        int id = InstanceIds.Of(this);
        if (m_ReflectionTexture == null)
        {
            m_ReflectionTexture = new RenderTexture(m_TextureSize, m_TextureSize)
            {
                Name = "__MirrorReflection" + id.ToString(CultureInfo.InvariantCulture),
                DepthBits = 16,
                IsPowerOfTwo = true,
                DontSave = true,
            };
        }
        if (m_ReflectionCamera == null || m_ReflectionCamera.WasDestroyed)
        {
            var go = new SceneObject("Mirror Refl Camera id" + id.ToString(CultureInfo.InvariantCulture) + " for " +
                InstanceIds.Of(currentCamera).ToString(CultureInfo.InvariantCulture));
            m_ReflectionCamera = go.AddComponent<Camera>();
            m_ReflectionCamera.Enabled = true;
            go.AddComponent<ReflectionCameraControl>();
            (Object.World ?? World.Current).Add(go);
        }
        var rc = m_ReflectionCamera;
        rc.Depth = currentCamera.Depth - 1f;
        rc.FieldOfView = currentCamera.FieldOfView;
        rc.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        reflectionCamera = rc;
    }

    /// <summary>Gives <paramref name="dest"/> the clearing, sky and lens of <paramref name="src"/>.</summary>
    public void UpdateCameraModes(Camera? src, Camera? dest)
    {
        if (dest == null || src == null) return;
        dest.ClearMode = src.ClearMode;
        dest.BackgroundColor = src.BackgroundColor;
        if (src.ClearMode == CameraClear.Skybox) dest.Skybox = src.Skybox;
        dest.FarClip = src.FarClip;
        dest.NearClip = src.NearClip;
        dest.Orthographic = src.Orthographic;
        dest.FieldOfView = src.FieldOfView;
        // The aspect rides in the explicit projection (a camera with a target takes the target's otherwise).
        dest.OrthographicSize = src.OrthographicSize;
        // PERF: the mirror need not draw a layer farther than the viewer does.
        int n = Math.Min(src.LayerCullDistances.Length, dest.LayerCullDistances.Length);
        Array.Copy(src.LayerCullDistances, dest.LayerCullDistances, n);
        dest.LayerCullSpherical = src.LayerCullSpherical;
        if (m_ReflectDistance > 0f)
        {
            // Measured from the viewer, whichever way the mirror looks.
            dest.LayerCullSpherical = true;
            for (int i = 0; i < n; i++)
                dest.LayerCullDistances[i] = dest.LayerCullDistances[i] > 0f ? MathF.Min(dest.LayerCullDistances[i], m_ReflectDistance) : m_ReflectDistance;
        }
    }

    /// <summary>The mirror through <paramref name="plane"/> (a, b, c, d with a unit normal), as a row-vector matrix.</summary>
    public static void CalculateReflectionMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        reflectionMat.M11 = 1f - 2f * a * a;
        reflectionMat.M21 = -2f * a * b;
        reflectionMat.M31 = -2f * a * c;
        reflectionMat.M41 = -2f * a * d;

        reflectionMat.M12 = -2f * b * a;
        reflectionMat.M22 = 1f - 2f * b * b;
        reflectionMat.M32 = -2f * b * c;
        reflectionMat.M42 = -2f * b * d;

        reflectionMat.M13 = -2f * c * a;
        reflectionMat.M23 = -2f * c * b;
        reflectionMat.M33 = 1f - 2f * c * c;
        reflectionMat.M43 = -2f * c * d;

        reflectionMat.M14 = 0f;
        reflectionMat.M24 = 0f;
        reflectionMat.M34 = 0f;
        reflectionMat.M44 = 1f;
    }

    /// <summary>The plane through <paramref name="pos"/> (moved out by the clip offset) in <paramref name="cam"/>'s space, facing <paramref name="sideSign"/>.</summary>
    public Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * m_ClipPlaneOffset;
        var w = cam.WorldToCamera;
        var cpos = Vector3.Transform(offsetPos, w);
        var cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, w)) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>
    /// Replaces the near plane of a GL-form projection by <paramref name="clipPlane"/> (camera space), keeping
    /// the far corner of the view where it was. In row-vector storage the clip row of depth is column 3.
    /// </summary>
    public static void CalculateObliqueMatrix(ref Matrix4x4 projection, Vector4 clipPlane)
    {
        Matrix4x4.Invert(projection, out var inverse);
        var q = Vector4.Transform(new Vector4(sgn(clipPlane.X), sgn(clipPlane.Y), 1f, 1f), inverse);
        var c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        projection.M13 = c.X - projection.M14;
        projection.M23 = c.Y - projection.M24;
        projection.M33 = c.Z - projection.M34;
        projection.M43 = c.W - projection.M44;
    }

    public static float sgn(float a) => a > 0f ? 1f : a < 0f ? -1f : 0f;

    /// <summary>What a world's mirrors share: the reflection picture and whether the first mirror was looked for.</summary>
    sealed class Shared
    {
        public RenderTexture? Texture;
        public bool Looked;
    }
}
