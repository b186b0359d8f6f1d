using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;
using Texture2D = Raylib_cs.Texture2D;
using PCamera = SirenCity.Platform.Camera;
using PMaterial = SirenCity.Platform.Material;

namespace SirenCity.Desktop;

/// <summary>Counts of one frame's drawing (the render benchmark reports them).</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int StaticBatches;
    public int StaticBatchesDrawn;
    public int DynamicDrawn;
    public int Particles;
}

/// <summary>
/// The window's renderer: every active camera in depth order (render-target cameras first), sky, static
/// batches and dynamic meshes with the surface shader, transparent surfaces back to front, particles and
/// lens flares, then the UI canvases and the immediate-mode overlay on top.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    const int CullFront = 0, CullBack = 1;

    readonly GpuResources _gpu = new();
    readonly SceneShaders _shaders = new();
    readonly StaticBatcher _batcher = new();
    readonly SceneLights _lights = new();
    readonly ParticleRenderer _particles;
    readonly UiRenderer _ui;
    readonly RaylibOverlay _overlay;
    readonly List<PCamera> _cameras = new();
    readonly Plane[] _planes = new Plane[6];
    readonly List<Transparent> _transparent = new();
    readonly List<Transparent> _opaque = new();
    readonly Skybox _defaultSky = new();
    readonly Texture2D _glow;
    int _frame;
    PMaterial? _boundMaterial;
    bool _boundBlend;

    readonly struct Transparent(float distance, MeshRenderer? renderer, StaticBatcher.Batch? batch)
    {
        public readonly float Distance = distance;
        public readonly MeshRenderer? Renderer = renderer;
        public readonly StaticBatcher.Batch? Batch = batch;
    }

    sealed class FarFirst : IComparer<Transparent>
    {
        public static readonly FarFirst Instance = new();
        public int Compare(Transparent a, Transparent b) => b.Distance.CompareTo(a.Distance);
    }

    sealed class NearFirst : IComparer<Transparent>
    {
        public static readonly NearFirst Instance = new();
        public int Compare(Transparent a, Transparent b) => a.Distance.CompareTo(b.Distance);
    }

    public RaylibRenderer(FontLibrary fonts)
    {
        _batcher.Released += b => { (b.Gpu as GpuBuffer)?.Dispose(); b.Gpu = null; };
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _glow = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_glow, TextureFilter.Bilinear);
        _particles = new ParticleRenderer(_glow);
        _ui = new UiRenderer(new RaylibPainter(fonts, _gpu));
        _overlay = new RaylibOverlay(fonts);
    }

    public RenderStats Stats;
    /// <summary>Where to save the picture, and at which frame (the host sets these).</summary>
    public string? ScreenshotPath;
    public int ScreenshotFrame = -1;
    public bool ScreenshotTaken { get; private set; }

    // ------------------------------------------------------------------ IRenderBackend

    public void RenderCameras(World world)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Stats = default;
        _frame++;
        if (_frame % 600 == 0) _gpu.Sweep();

        var renderers = world.All<MeshRenderer>();
        _batcher.Sync(renderers);
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.NeedsUpload) continue;
            var buf = b.Gpu as GpuBuffer ?? new GpuBuffer();
            buf.Upload(b.Vertices, b.VertexCount, b.IndexCount > 0 ? b.Indices : null, b.IndexCount, false);
            b.Gpu = buf;
            b.NeedsUpload = false;
        }
        Stats.StaticBatches = batches.Count;

        _particles.Simulate(world, Time.deltaTime);

        _cameras.Clear();
        var all = world.All<PCamera>();
        for (int i = 0; i < all.Count; i++) if (all[i].IsActiveAndEnabled) _cameras.Add(all[i]);
        // Cameras that draw into textures go first, so screen cameras see this frame's pictures.
        _cameras.Sort(static (a, b) =>
        {
            int ta = a.TargetTexture != null ? 0 : 1, tb = b.TargetTexture != null ? 0 : 1;
            return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
        });
        var lights = world.All<Light>();
        for (int i = 0; i < _cameras.Count; i++) RenderCamera(world, _cameras[i], renderers, lights);
    }

    public Overlay BeginOverlay()
    {
        _overlay.BeginFrame();
        return _overlay;
    }

    public void EndOverlay(World world)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _ui.Draw(world);
        _overlay.Replay();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        if (ScreenshotPath != null && !ScreenshotTaken && Time.frameCount >= ScreenshotFrame) SaveScreenshot(ScreenshotPath);
        Raylib.EndDrawing();
    }

    void SaveScreenshot(string path)
    {
        ScreenshotTaken = true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"screenshot saved to {path} at frame {Time.frameCount}");
            else Log.Error($"could not save the screenshot to {path}");
        }
        catch (IOException e) { Log.Error($"could not save the screenshot to {path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Error($"could not save the screenshot to {path}: {e.Message}"); }
    }

    // ------------------------------------------------------------------ one camera

    void RenderCamera(World world, PCamera cam, List<MeshRenderer> renderers, List<Light> lights)
    {
        Rlgl.DrawRenderBatchActive();
        int fbW, fbH;
        bool toTexture = cam.TargetTexture != null;
        int vx, vy, vw, vh;
        if (toTexture)
        {
            var target = _gpu.Target(cam.TargetTexture!);
            Raylib.BeginTextureMode(target);
            fbW = target.Texture.Width;
            fbH = target.Texture.Height;
            vx = 0; vy = 0; vw = fbW; vh = fbH;
        }
        else
        {
            fbW = Raylib.GetRenderWidth();
            fbH = Raylib.GetRenderHeight();
            var v = cam.Viewport;
            vx = (int)(v.X * fbW); vy = (int)(v.Y * fbH);
            vw = Math.Max(1, (int)(v.Z * fbW)); vh = Math.Max(1, (int)(v.W * fbH));
        }
        Rlgl.Viewport(vx, vy, vw, vh);
        bool partial = vx != 0 || vy != 0 || vw != fbW || vh != fbH;
        if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(vx, vy, vw, vh); }

        var view = cam.WorldToCamera;
        var proj = cam.Projection;
        var viewProj = view * CullMath.ToGlDepth(proj);
        Frustum.Fill(view * proj, _planes);
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        _lights.Gather(lights, camPos);

        bool sky = Clear(cam);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(Graphics.InvertCulling ? CullBack : CullFront);
        Rlgl.DisableColorBlend();
        _boundBlend = false;
        _boundMaterial = null;

        var sh = _shaders;
        Rlgl.EnableShader(sh.Surface.Id);
        SceneShaders.Set(sh.ViewProj, viewProj);
        SceneShaders.Set(sh.CamPos, camPos);
        SceneShaders.Set(sh.SunDir, _lights.SunDirection);
        SceneShaders.Set(sh.SunColor, _lights.SunColor);
        SceneShaders.Set(sh.Ambient, _lights.Ambient);
        SceneShaders.Set(sh.Fog, new Vector4(Graphics.FogStart, Graphics.FogEnd, Graphics.Fog ? 1f : 0f, 0f));
        SceneShaders.Set(sh.FogColor, new Vector3(Graphics.FogColor.R, Graphics.FogColor.G, Graphics.FogColor.B));
        SceneShaders.Set(sh.PointCount, _lights.PointCount);
        SceneShaders.Set(sh.PointPos, _lights.PointPos, _lights.PointCount);
        SceneShaders.Set(sh.PointColor, _lights.PointColor, _lights.PointCount);
        SceneShaders.Set(sh.Tex, 0);
        Rlgl.ActiveTextureSlot(0);

        var mask = cam.CullingMask;
        var cull = cam.LayerCullDistances;
        bool spherical = cam.LayerCullSpherical;
        _transparent.Clear();

        // Static batches: one call each.
        var identity = Matrix4x4.Identity;
        SceneShaders.Set(sh.Model, identity);
        SceneShaders.Set(sh.NormalMat, identity);
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Gpu is not GpuBuffer buf || buf.VertexCount == 0) continue;
            if (!CullMath.InMask(mask, b.Layer)) continue;
            if (!CullMath.WithinLayerDistance(cull, b.Layer, spherical, camPos, camFwd, b.BoundsMin, b.BoundsMax)) continue;
            if (!Frustum.Intersects(_planes, b.BoundsMin, b.BoundsMax)) continue;
            float d = Vector3.DistanceSquared(camPos, Vector3.Clamp(camPos, b.BoundsMin, b.BoundsMax));
            if (b.Transparent) _transparent.Add(new Transparent(Vector3.DistanceSquared(camPos, (b.BoundsMin + b.BoundsMax) * 0.5f), null, b));
            else _opaque.Add(new Transparent(d, null, b));
        }
        // PERF: near to far, so the depth test rejects hidden pixels before they are shaded (software GL is fill bound).
        _opaque.Sort(NearFirst.Instance);
        for (int i = 0; i < _opaque.Count; i++)
        {
            var b = _opaque[i].Batch!;
            var buf = (GpuBuffer)b.Gpu!;
            BindMaterial(b.Material, false);
            buf.Draw();
            Count(buf);
            Stats.StaticBatchesDrawn++;
        }
        _opaque.Clear();

        // Dynamic meshes: uploaded once per version, drawn with their transform.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !r.IsActiveAndEnabled || r.Materials.Length == 0) continue;
            if (r.Static && StaticBatcher.Wants(r)) continue;
            int layer = r.Object.Layer;
            if (!CullMath.InMask(mask, layer)) continue;
            r.GetWorldBounds(out var min, out var max);
            if (!CullMath.WithinLayerDistance(cull, layer, spherical, camPos, camFwd, min, max)) continue;
            if (!Frustum.Intersects(_planes, min, max)) continue;
            var mat = r.Materials[0];
            if (mat == null) continue;
            if (IsTransparent(mat))
            {
                _transparent.Add(new Transparent(Vector3.DistanceSquared(camPos, (min + max) * 0.5f), r, null));
                continue;
            }
            DrawDynamic(r, mat);
        }

        // PERF: the sky goes in after the opaque surfaces, only where they left the far plane showing.
        if (sky) DrawSky(cam, viewProj, camPos);

        // Transparent surfaces, far to near, without writing depth.
        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst.Instance);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var t = _transparent[i];
                if (t.Batch != null)
                {
                    SceneShaders.Set(sh.Model, identity);
                    SceneShaders.Set(sh.NormalMat, identity);
                    BindMaterial(t.Batch.Material, true);
                    var buf = (GpuBuffer)t.Batch.Gpu!;
                    buf.Draw();
                    Count(buf);
                    Stats.StaticBatchesDrawn++;
                }
                else { DrawDynamic(t.Renderer!, t.Renderer!.Materials[0]); }
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Stats.Particles += _particles.Draw(cam, view, viewProj, mask);
        Rlgl.DrawRenderBatchActive();

        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        if (partial) Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
        if (!toTexture) LensFlares.Draw(world, cam, viewProj, camPos, camFwd, _lights, _glow, vx, fbH - vy - vh, vw, vh);
        Rlgl.DrawRenderBatchActive();
        if (toTexture) Raylib.EndTextureMode();
    }

    void DrawSky(PCamera cam, Matrix4x4 viewProj, Vector3 camPos)
    {
        var sky = cam.Skybox ?? _defaultSky;
        Matrix4x4.Invert(viewProj, out var inv);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var sun = _lights.HasSun ? new Vector3(sky.SunColor.R, sky.SunColor.G, sky.SunColor.B) : Vector3.Zero;
        _shaders.DrawSky(inv, camPos, Rgb(sky.Top), Rgb(sky.Horizon), Rgb(sky.Bottom), _lights.SunDirection, sun);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(Graphics.InvertCulling ? CullBack : CullFront);
        _boundBlend = false;
        _boundMaterial = null;
        Rlgl.EnableShader(_shaders.Surface.Id);
    }

    /// <summary>Clears as the camera asks; true when the sky still has to be drawn.</summary>
    bool Clear(PCamera cam)
    {
        switch (cam.ClearMode)
        {
            case CameraClear.Skybox:
                Rlgl.ClearScreenBuffers();
                return true;
            case CameraClear.SolidColor:
            {
                var (r, g, b, a) = cam.BackgroundColor.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                break;
            }
            case CameraClear.DepthOnly:
                Rlgl.EnableDepthMask();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        return false;
    }

    static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    static bool IsTransparent(PMaterial m) =>
        m.Shader is "transparent" or "water" or "glow" || m.Color.A < 0.99f;

    void DrawDynamic(MeshRenderer r, PMaterial mat)
    {
        var buf = _gpu.Mesh(r.Mesh!);
        if (buf.VertexCount == 0) return;
        var model = r.Transform.LocalToWorld;
        var normal = Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        SceneShaders.Set(_shaders.Model, model);
        SceneShaders.Set(_shaders.NormalMat, normal);
        BindMaterial(mat);
        buf.Draw();
        Count(buf);
        Stats.DynamicDrawn++;
    }

    void Count(GpuBuffer buf)
    {
        Stats.DrawCalls++;
        Stats.Triangles += buf.TriangleCount;
    }

    void BindMaterial(PMaterial m) => BindMaterial(m, IsTransparent(m));

    void BindMaterial(PMaterial m, bool blend)
    {
        if (ReferenceEquals(m, _boundMaterial)) return;
        _boundMaterial = m;
        var sh = _shaders;
        SceneShaders.Set(sh.Color, new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A));
        bool glow = m.Shader == "glow";
        bool unlit = glow || m.Shader == "unlit";
        float smooth = m.Shader == "water" ? MathF.Max(m.Smoothness, 0.85f) : m.Smoothness;
        SceneShaders.Set(sh.SurfaceParams, new Vector4(Math.Clamp(m.Emissive, 0f, 1f), Math.Clamp(smooth, 0f, 1f), unlit ? 0f : 1f, glow ? 1f : 0f));
        SceneShaders.Set(sh.UvTransform, new Vector4(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y));
        uint tex = m.Texture != null ? _gpu.Texture(m.Texture) : 0;
        if (tex == 0) tex = _gpu.AnyTexture(m.GetTexture("_MainTex"));
        if (tex == 0) tex = _gpu.WhiteTexture;
        Rlgl.EnableTexture(tex);
        if (blend != _boundBlend)
        {
            if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
            _boundBlend = blend;
        }
        if (blend) Rlgl.SetBlendMode(glow ? BlendMode.Additive : BlendMode.Alpha);
    }

    public void Dispose()
    {
        foreach (var b in _batcher.Batches) (b.Gpu as GpuBuffer)?.Dispose();
        _shaders.Dispose();
        _gpu.Dispose();
        Raylib.UnloadTexture(_glow);
    }
}
