using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;
using PCamera = SirenCity.Platform.Camera;
using PMaterial = SirenCity.Platform.Material;
using Texture2D = Raylib_cs.Texture2D;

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
    public int Shadows;
    /// <summary>Static chunks and batches and dynamic meshes in view left out as hidden behind buildings.</summary>
    public int Occluded;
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
    readonly WaterShader _water = new();
    readonly StaticBatcher _batcher = new();
    readonly SceneLights _lights = new();
    readonly ParticleRenderer _particles;
    readonly BlobShadows _shadows;
    readonly UiRenderer _ui;
    readonly RaylibPainter _painter;
    readonly FontLibrary _fonts;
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
    SurfaceProgram? _program;
    RenderTexture2D _scaledTarget;
    Stretch? _stretch;
    bool _inScaledView;
    bool _intoTexture;
    Vector4 _fogParams;
    float _fogFree2;
    Matrix4x4 _viewProj;
    Vector3 _camPos;
    Vector3 _skyColor;

    readonly struct Transparent(float distance, MeshRenderer? renderer, StaticBatcher.Batch? batch)
    {
        public readonly float Distance = distance;
        public readonly MeshRenderer? Renderer = renderer;
        public readonly StaticBatcher.Batch? Batch = batch;
    }

    // Sorted through cached delegates: a list sorted by an IComparer makes a new delegate on every call.
    static readonly Comparison<Transparent> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    static readonly Comparison<Transparent> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    public RaylibRenderer(FontLibrary fonts)
    {
        _batcher.Released += b => { (b.Gpu as GpuBuffer)?.Dispose(); b.Gpu = null; };
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _glow = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_glow, TextureFilter.Bilinear);
        _particles = new ParticleRenderer(_glow);
        _shadows = new BlobShadows();
        _fonts = fonts;
        _painter = new RaylibPainter(fonts, _gpu);
        _ui = new UiRenderer(_painter);
        _overlay = new RaylibOverlay(fonts);
    }

    public RenderStats Stats;
    /// <summary>Parts of the frame left out (the render benchmark's breakdown); none in play.</summary>
    public RenderLayer Off;
    /// <summary>Where to save the picture, and at which frame (the host sets these).</summary>
    public string? ScreenshotPath;
    public int ScreenshotFrame = -1;
    public bool ScreenshotTaken { get; private set; }

    // ------------------------------------------------------------------ IRenderBackend

    public void RenderCameras(World world)
    {
        Raylib.BeginDrawing();
        Stats = default;
        _frame++;
        _gpu.BeginFrame();
        if (_frame % 600 == 0) _gpu.Sweep();

        var renderers = world.All<MeshRenderer>();
        // PERF: batches are baked when a camera first draws them, so the first frame waits only for what it shows.
        _batcher.Sync(renderers, bake: false);
        Stats.StaticBatches = _batcher.Batches.Count;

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
        MergeBackdrop(world);
        // PERF: one clear of the window a frame: the first screen camera's own when it fills the window, none
        // when a scaled view is stretched over all of it.
        if (!FirstScreenCameraClearsWindow())
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            GlClear.All();
        }
        bool scaled = false;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if ((Off & RenderLayer.Scene) != 0 || (Off & RenderLayer.Mirror) != 0 && cam.TargetTexture != null) continue;
            if (cam.TargetTexture == null && !scaled) _inScaledView = scaled = BeginScaledView();
            HooksBefore(cam);
            RenderCamera(world, cam, renderers, lights);
            HooksAfter(cam);
        }
        if (scaled) EndScaledView();
        _inScaledView = false;
        // The rest of the city a batch a frame, so a camera turning to it later finds it ready; from the second
        // frame on, so the first picture waits only for what it shows.
        if (_frame > 1 && _batcher.BakeOne()) UploadBaked();
    }

    /// <summary>The batch baked and on the GPU (after its first bake or a change).</summary>
    void Ready(StaticBatcher.Batch b)
    {
        _batcher.EnsureBaked(b);
        if (b.NeedsUpload) Upload(b);
    }

    void UploadBaked()
    {
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++) if (batches[i].NeedsUpload) Upload(batches[i]);
    }

    static void Upload(StaticBatcher.Batch b)
    {
        var buf = b.Gpu as GpuBuffer ?? new GpuBuffer();
        buf.Upload(b.Vertices, b.VertexCount, b.IndexCount > 0 ? b.Indices : null, b.IndexCount, false);
        b.Gpu = buf;
        b.NeedsUpload = false;
    }

    /// <summary>
    /// PERF: the UI's see-through layers over the whole window (the menus' vignette, the dimming under a dialog) are
    /// drawn by the UI as one layer when there are two or more of them (<see cref="UiRenderer.Merge"/>).
    /// </summary>
    void MergeBackdrop(World world)
    {
        _ui.Unfold();
        if ((Off & RenderLayer.Ui) == 0) _ui.Merge(world);
    }

    bool FirstScreenCameraClearsWindow()
    {
        if ((Off & RenderLayer.Scene) != 0) return false;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.TargetTexture != null) continue;
            if (ScaledViewWanted()) return true;
            var v = cam.Viewport;
            return v.X <= 0f && v.Y <= 0f && v.Z >= 1f && v.W >= 1f && cam.ClearMode is CameraClear.Skybox or CameraClear.SolidColor;
        }
        return false;
    }

    static void HooksBefore(PCamera cam)
    {
        Rlgl.DrawRenderBatchActive();
        CameraDrawHooks.BeforeDraw(cam);
    }

    static void HooksAfter(PCamera cam) => CameraDrawHooks.AfterDraw(cam);

    /// <summary>
    /// PERF: with a render scale below 1 the screen cameras draw into a smaller picture that is stretched over
    /// the window afterwards (software GL pays per pixel); the UI is drawn after, at full size. False at scale 1.
    /// </summary>
    static bool ScaledViewWanted() => RenderSettings.RenderScale < 0.999f && Raylib.GetRenderWidth() > 0 && Raylib.GetRenderHeight() > 0;

    bool BeginScaledView()
    {
        float scale = RenderSettings.RenderScale;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (!ScaledViewWanted()) return false;
        int sw = Math.Max(1, (int)MathF.Round(w * scale)), sh = Math.Max(1, (int)MathF.Round(h * scale));
        if (_scaledTarget.Id == 0 || _scaledTarget.Texture.Width != sw || _scaledTarget.Texture.Height != sh)
        {
            if (_scaledTarget.Id != 0) Raylib.UnloadRenderTexture(_scaledTarget);
            _scaledTarget = Raylib.LoadRenderTexture(sw, sh);
            Raylib.SetTextureFilter(_scaledTarget.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_scaledTarget.Texture, TextureWrap.Clamp);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_scaledTarget);
        Rlgl.ClearColor(0, 0, 0, 255);
        GlClear.All();
        return true;
    }

    void EndScaledView()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        var t = _scaledTarget.Texture;
        if ((Off & RenderLayer.Stretch) != 0) { Rlgl.EnableColorBlend(); return; }
        // 50 %: each pixel doubled; other shares filtered by the blit.
        _stretch ??= new Stretch();
        if (_stretch.Draw(t, Raylib.GetRenderWidth(), Raylib.GetRenderHeight())) { Rlgl.EnableColorBlend(); return; }
        if (GlBlit.ToWindow(_scaledTarget, Raylib.GetRenderWidth(), Raylib.GetRenderHeight())) { Rlgl.EnableColorBlend(); return; }
        // Without a blit: render targets are stored bottom row first, so the source is drawn flipped.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Size of what screen cameras draw into this frame: the scaled picture, or the window.</summary>
    (int W, int H) ScreenTargetSize() => _inScaledView
        ? (_scaledTarget.Texture.Width, _scaledTarget.Texture.Height)
        : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>The view a watcher of a replay looks through instead of the game's main camera; null: the game's own.</summary>
    public Func<(Matrix4x4 View, Vector3 Eye, Vector3 Forward)?>? ViewOverride;

    /// <summary>What the renderer holds on the GPU, for the memory log.</summary>
    public string MemoryFigures()
    {
        var (meshes, uploaded, textures, targets) = _gpu.Counts;
        return $"meshes {meshes} ({uploaded} on the GPU), textures {textures}, targets {targets}, static batches {_batcher.Batches.Count}";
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
        if ((Off & RenderLayer.Ui) == 0)
        {
            _ui.Draw(world);
            _overlay.Replay();
        }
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

    /// <summary>Where one camera draws this frame and what it sees from there.</summary>
    readonly struct CameraPass
    {
        public readonly int FbW, FbH, Vx, Vy, Vw, Vh;
        public readonly bool ToTexture;
        public readonly Matrix4x4 View, ViewProj;
        public readonly Vector3 CamPos, CamFwd;

        public CameraPass(int fbW, int fbH, int vx, int vy, int vw, int vh, bool toTexture, Matrix4x4 view, Matrix4x4 viewProj, Vector3 camPos, Vector3 camFwd)
        {
            FbW = fbW; FbH = fbH; Vx = vx; Vy = vy; Vw = vw; Vh = vh;
            ToTexture = toTexture;
            View = view; ViewProj = viewProj;
            CamPos = camPos; CamFwd = camFwd;
        }

        public bool Partial => Vx != 0 || Vy != 0 || Vw != FbW || Vh != FbH;
    }

    void RenderCamera(World world, PCamera cam, List<MeshRenderer> renderers, List<Light> lights)
    {
        var pass = BeginCamera(cam, lights);
        bool sky = Clear(cam);
        ClipToSeenArea(cam, pass);
        BeginOpaqueState();
        SetCameraUniforms(cam, pass);
        _transparent.Clear();
        DrawStaticBatches(cam, pass);
        DrawDynamicMeshes(cam, pass, renderers);
        // PERF: the sky goes in after the opaque surfaces, only where they left the far plane showing.
        if (sky && (Off & RenderLayer.Sky) == 0) DrawSky(cam, pass);
        DrawShadows(cam, pass, renderers);
        DrawTransparent();
        DrawParticles(cam, pass);
        EndCamera(world, cam, pass);
    }

    /// <summary>Binds the camera's target and viewport, works out its view and gathers the lights near it.</summary>
    CameraPass BeginCamera(PCamera cam, List<Light> lights)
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
            (fbW, fbH) = ScreenTargetSize();
            var v = cam.Viewport;
            vx = (int)(v.X * fbW); vy = (int)(v.Y * fbH);
            vw = Math.Max(1, (int)(v.Z * fbW)); vh = Math.Max(1, (int)(v.W * fbH));
        }
        Rlgl.Viewport(vx, vy, vw, vh);
        bool partial = vx != 0 || vy != 0 || vw != fbW || vh != fbH;
        _clip = (vx, vy, vw, vh);
        _clipped = partial;
        if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(vx, vy, vw, vh); }

        // A watched replay may look through a camera of the watcher's own; the game's camera stays where it was.
        var watcher = !toTexture && cam == PCamera.main ? ViewOverride?.Invoke() : null;
        var view = watcher?.View ?? cam.WorldToCamera;
        var proj = cam.Projection;
        var viewProj = view * CullMath.ToGlDepth(proj);
        Frustum.Fill(view * proj, _planes);
        // The eye of the view matrix: a mirror camera's explicit view puts it below the water, not at its transform.
        var camPos = watcher?.Eye ?? (cam.WorldToCameraOverride != null && Matrix4x4.Invert(view, out var eye) ? eye.Translation : cam.Transform.Position);
        var camFwd = watcher?.Forward ?? cam.Transform.Forward;
        _lights.Gather(lights, camPos);
        return new CameraPass(fbW, fbH, vx, vy, vw, vh, toTexture, view, viewProj, camPos, camFwd);
    }

    /// <summary>Depth on, back faces culled (the mirror's turned inside out), no blending: the opaque pass's state.</summary>
    void BeginOpaqueState()
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(Graphics.InvertCulling ? CullBack : CullFront);
        Rlgl.DisableColorBlend();
        _boundBlend = false;
        _boundMaterial = null;
    }

    /// <summary>The camera's view, lights and fog into every surface program it may draw with.</summary>
    void SetCameraUniforms(PCamera cam, in CameraPass pass)
    {
        var viewProj = pass.ViewProj;
        var camPos = pass.CamPos;
        _fogParams = new Vector4(Graphics.FogStart, Graphics.FogEnd, Graphics.Fog ? 1f : 0f, 0f);
        _viewProj = viewProj;
        _camPos = camPos;
        _skyColor = Rgb((cam.Skybox ?? _defaultSky).Horizon);
        SetFrameUniforms(_shaders.PerVertex, viewProj, camPos);
        SetFrameUniforms(_shaders.PerVertexPlain, viewProj, camPos);
        SetFrameUniforms(_shaders.PerPixel.Instanced!, viewProj, camPos);
        SetFrameUniforms(_shaders.PerVertex.Instanced!, viewProj, camPos);
        SetFrameUniforms(_shaders.PerVertexPlain.Instanced!, viewProj, camPos);
        SetFrameUniforms(_shaders.PerPixel, viewProj, camPos);
        SetFrameUniforms(_shaders.PerVertexNear, viewProj, camPos);
        SetFrameUniforms(_shaders.PerVertexNear.Instanced!, viewProj, camPos);
        SetFrameUniforms(_shaders.PerVertexPlainNear, viewProj, camPos);
        SetFrameUniforms(_shaders.PerVertexPlainNear.Instanced!, viewProj, camPos);
        // Within this many metres nothing is fogged (squared; no fog at all, or none within the view's reach: everything).
        _fogFree2 = Graphics.Fog && Reach(cam) >= Graphics.FogStart ? Graphics.FogStart * MathF.Max(Graphics.FogStart, 0f) : float.MaxValue;
        _intoTexture = pass.ToTexture;
        if (pass.ToTexture)
        {
            SetFrameUniforms(_shaders.Reflected, viewProj, camPos);
            SetFrameUniforms(_shaders.Reflected.Instanced!, viewProj, camPos);
            SetFrameUniforms(_shaders.ReflectedTextured, viewProj, camPos);
            SetFrameUniforms(_shaders.ReflectedTextured.Instanced!, viewProj, camPos);
        }
        _program = null;
        Use(_shaders.PerVertex);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Metres from the eye to the farthest point the camera can see: a corner of its far plane.</summary>
    static float Reach(PCamera cam)
    {
        if (cam.Orthographic) return float.MaxValue;
        float up = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        return cam.FarClip * MathF.Sqrt(1f + up * up * (1f + cam.Aspect * cam.Aspect));
    }

    /// <summary>Static batches in view: opaque ones drawn near to far at once, see-through ones kept for later.</summary>
    void DrawStaticBatches(PCamera cam, in CameraPass pass)
    {
        var mask = cam.CullingMask;
        var cull = cam.LayerCullDistances;
        bool spherical = cam.LayerCullSpherical;
        var camPos = pass.CamPos;
        var camFwd = pass.CamFwd;
        bool toTexture = pass.ToTexture;
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!CullMath.InMask(mask, b.Layer)) continue;
            if (!CullMath.WithinLayerDistance(cull, b.Layer, spherical, camPos, camFwd, b.BoundsMin, b.BoundsMax)) continue;
            if (!Frustum.Intersects(_planes, b.BoundsMin, b.BoundsMax)) continue;
            // PERF: a picture drawn for a texture (the mirror) leaves out see-through batches (baked ground
            // shadows, glass): flat on the ground or thin, they do not show in a small wobbled reflection.
            if (b.Transparent && toTexture) continue;
            if (b.Transparent && (Off & RenderLayer.Shadows) != 0 && b.Material.Name == BakedShadowName) continue;
            Ready(b);
            if (b.Gpu is not GpuBuffer buf || buf.VertexCount == 0) continue;
            float d = Vector3.DistanceSquared(camPos, Vector3.Clamp(camPos, b.BoundsMin, b.BoundsMax));
            if (b.Transparent) _transparent.Add(new Transparent(Vector3.DistanceSquared(camPos, (b.BoundsMin + b.BoundsMax) * 0.5f), null, b));
            else _opaque.Add(new Transparent(d, null, b));
        }
        // PERF: near to far, so the depth test rejects hidden pixels before they are shaded (software GL is fill bound).
        _opaque.Sort(NearFirst);
        LayOccluders(cam, pass);
        // PERF: a picture drawn for a texture (the water's mirror, wobbled and small) keeps detail only close by.
        float farDetail = toTexture ? FarDetailDistance * TextureDetailShare : FarDetailDistance;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var b = _opaque[i].Batch!;
            var buf = (GpuBuffer)b.Gpu!;
            if (_occlusion.Hidden(b.BoundsMin, b.BoundsMax)) { Stats.Occluded++; continue; }
            BindMaterial(b.Material, false, true, near: FogFree(camPos, b.BoundsMin, b.BoundsMax));
            SetModel(Matrix4x4.Identity, Matrix4x4.Identity);
            if (b.ChunkCount > 1 && buf.IndexCount == b.IndexCount)
            {
                DrawChunks(b, buf, cull, spherical, camPos, camFwd, toTexture ? farDetail : ChunkFarDetailDistance);
                continue;
            }
            // PERF: far away a batch draws without its small detail (software GL pays per triangle).
            bool far = b.FarIndexCount > 0 && _opaque[i].Distance > farDetail * farDetail;
            int indices = far ? b.FarIndexCount : buf.IndexCount;
            buf.Draw(indices);
            Stats.DrawCalls++;
            Stats.Triangles += buf.IndexCount > 0 ? indices / 3 : buf.TriangleCount;
            Stats.StaticBatchesDrawn++;
        }
        _opaque.Clear();
    }

    readonly OcclusionCuller _occlusion = new();

    /// <summary>
    /// PERF: the solid boxes of the opaque batches this view draws, laid for the culler. Only boxes drawn whole are
    /// laid: within their layer's distance to their far corner, so every chunk holding one of their faces is drawn.
    /// A picture for a texture (the mirror, turned inside out and small) is left to the depth test.
    /// </summary>
    void LayOccluders(PCamera cam, in CameraPass pass)
    {
        bool on = !pass.ToTexture && !cam.Orthographic && (Off & RenderLayer.Occlusion) == 0;
        _occlusion.Begin(pass.View * cam.Projection, pass.CamPos, cam.NearClip, pass.Vw, pass.Vh, on);
        if (!on) return;
        var cull = cam.LayerCullDistances;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var b = _opaque[i].Batch!;
            var list = b.Occluders;
            for (int k = 0; k < list.Count; k++)
            {
                var o = list[k];
                if (!Frustum.Intersects(_planes, o.Min, o.Max)) continue;
                if (!CullMath.WhollyWithinLayerDistance(cull, b.Layer, cam.LayerCullSpherical, pass.CamPos, pass.CamFwd, o.Min, o.Max)) continue;
                _occlusion.AddOccluder(o.Min, o.Max);
            }
        }
    }

    /// <summary>Dynamic meshes in view: uploaded once per version, opaque ones drawn (instanced where shared), see-through ones kept.</summary>
    void DrawDynamicMeshes(PCamera cam, in CameraPass pass, List<MeshRenderer> renderers)
    {
        var mask = cam.CullingMask;
        var cull = cam.LayerCullDistances;
        bool spherical = cam.LayerCullSpherical;
        var camPos = pass.CamPos;
        var camFwd = pass.CamFwd;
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
            Queue(r, mat, min, max);
        }
        DrawQueued();
    }

    /// <summary>Soft shadows under what moves, over the ground and under anything see-through.</summary>
    void DrawShadows(PCamera cam, in CameraPass pass, List<MeshRenderer> renderers)
    {
        Rlgl.DisableShader();
        if ((Off & RenderLayer.Shadows) == 0) Stats.Shadows += _shadows.Draw(renderers, pass.ViewProj, pass.CamPos, cam.CullingMask, _planes);
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(Graphics.InvertCulling ? CullBack : CullFront);
        _boundBlend = false;
        _program = null;
        Use(_shaders.PerVertex);
    }

    /// <summary>See-through surfaces, far to near, without writing depth.</summary>
    void DrawTransparent()
    {
        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var t = _transparent[i];
                if (t.Batch != null)
                {
                    BindMaterial(t.Batch.Material, true, true, near: FogFree(_camPos, t.Batch.BoundsMin, t.Batch.BoundsMax));
                    SetModel(Matrix4x4.Identity, Matrix4x4.Identity);
                    var buf = (GpuBuffer)t.Batch.Gpu!;
                    DrawSeeThrough(t.Batch, buf);
                    Stats.StaticBatchesDrawn++;
                }
                else
                {
                    DrawDynamic(t.Renderer!, t.Renderer!.Materials[0]);
                }
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();
    }

    void DrawParticles(PCamera cam, in CameraPass pass)
    {
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Stats.Particles += _particles.Draw(cam, pass.View, pass.ViewProj, cam.CullingMask);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Lens flares over a screen camera's picture, then back to the window (or the scaled view).</summary>
    void EndCamera(World world, PCamera cam, in CameraPass pass)
    {
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        if (_clipped) Rlgl.DisableScissorTest();
        _clipped = false;
        Rlgl.Viewport(0, 0, pass.FbW, pass.FbH);
        if (!pass.ToTexture) LensFlares.Draw(world, cam, pass.ViewProj, pass.CamPos, pass.CamFwd, _lights, _glow, pass.Vx, pass.FbH - pass.Vy - pass.Vh, pass.Vw, pass.Vh);
        Rlgl.DrawRenderBatchActive();
        if (pass.ToTexture)
        {
            Raylib.EndTextureMode();
            // Leaving a target drops back to the window; a scaled view goes on in its own picture.
            if (_inScaledView) Raylib.BeginTextureMode(_scaledTarget);
        }
    }

    readonly ChunkRanges _ranges = new();

    /// <summary>
    /// PERF: a see-through batch (the city's baked ground shadows lie in one) drawn through only its chunks in
    /// the frustum, each in full and in the batch's own order, so what blends over what is as before; with one
    /// program throughout, its pixels are those of the whole batch drawn.
    /// </summary>
    void DrawSeeThrough(StaticBatcher.Batch b, GpuBuffer buf)
    {
        if (b.ChunkCount <= 1 || buf.IndexCount != b.IndexCount)
        {
            buf.Draw();
            Count(buf);
            return;
        }
        // What lies behind a building fails the depth test anyway: it is left out too.
        int ranges = _ranges.Plan(b, _planes, Array.Empty<float>(), false, _camPos, Vector3.UnitZ, float.MaxValue, 0f, _occlusion);
        Stats.Occluded += _ranges.Occluded;
        for (int r = 0; r < ranges; r++)
        {
            buf.DrawRange(_ranges.Starts[r], _ranges.Counts[r]);
            Stats.DrawCalls++;
            Stats.Triangles += _ranges.Counts[r] / 3;
        }
    }

    /// <summary>PERF: a batch drawn chunk by chunk: only what the view sees, far chunks in their far form.</summary>
    void DrawChunks(StaticBatcher.Batch b, GpuBuffer buf, float[] cull, bool spherical, Vector3 camPos, Vector3 camFwd, float farDetail)
    {
        // A picture for a texture fogs at the vertices whatever the distance: nothing to split there. A view that
        // cannot see as far as the fog starts has nothing fogged.
        float fogFree = _intoTexture ? 0f : _fogFree2 == float.MaxValue ? float.MaxValue : Graphics.FogStart;
        int ranges = _ranges.Plan(b, _planes, cull, spherical, camPos, camFwd, farDetail, fogFree, _occlusion);
        Stats.Occluded += _ranges.Occluded;
        for (int r = 0; r < ranges; r++)
        {
            // PERF: the chunks nearer than the fog's start go out without the fog's work per pixel.
            var before = _program;
            BindMaterial(b.Material, false, true, near: _ranges.Near[r]);
            if (!ReferenceEquals(before, _program)) SetModel(Matrix4x4.Identity, Matrix4x4.Identity);
            buf.DrawRange(_ranges.Starts[r], _ranges.Counts[r]);
            Stats.DrawCalls++;
            Stats.Triangles += _ranges.Counts[r] / 3;
        }
        if (ranges > 0) Stats.StaticBatchesDrawn++;
    }

    /// <summary>The pass's scissor: its part of the target, or of the viewport that anything looks at.</summary>
    (int X, int Y, int W, int H) _clip;
    bool _clipped;

    /// <summary>
    /// PERF: a picture only partly looked at (the mirror, where the water lies on the screen) is drawn only there,
    /// after a clear of all of it.
    /// </summary>
    void ClipToSeenArea(PCamera cam, in CameraPass pass)
    {
        if (cam.SeenArea is not { } a) return;
        int x0 = pass.Vx + (int)MathF.Floor(Math.Clamp(a.X, 0f, 1f) * pass.Vw), y0 = pass.Vy + (int)MathF.Floor(Math.Clamp(a.Y, 0f, 1f) * pass.Vh);
        int x1 = pass.Vx + (int)MathF.Ceiling(Math.Clamp(a.X + a.Z, 0f, 1f) * pass.Vw), y1 = pass.Vy + (int)MathF.Ceiling(Math.Clamp(a.Y + a.W, 0f, 1f) * pass.Vh);
        _clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clipped = true;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_clip.X, _clip.Y, _clip.W, _clip.H);
    }

    /// <summary>
    /// PERF: the rows of the pass the sky can show on (see <see cref="SkyRows"/>) within its scissor; false when
    /// none. Without a ground floor, an orthographic view or one that cannot see past it: all of the pass.
    /// </summary>
    bool SkyScissor(PCamera cam, in CameraPass pass, in Matrix4x4 inv, out (int X, int Y, int W, int H) rows)
    {
        var clip = _clipped ? _clip : (X: pass.Vx, Y: pass.Vy, W: pass.Vw, H: pass.Vh);
        rows = clip;
        if (Graphics.GroundFloor is not { } floor || cam.Orthographic) return clip.W > 0 && clip.H > 0;
        if (!SkyRows.Find(inv, pass.CamPos, floor, cam.FarClip, pass.Vw, pass.Vh, out int first, out int count)) return false;
        int y0 = Math.Max(clip.Y, pass.Vy + first), y1 = Math.Min(clip.Y + clip.H, pass.Vy + first + count);
        rows = (clip.X, y0, clip.W, y1 - y0);
        return rows.W > 0 && rows.H > 0;
    }

    /// <summary>The camera's sky.</summary>
    void DrawSky(PCamera cam, in CameraPass pass)
    {
        var box = cam.Skybox ?? _defaultSky;
        var camPos = pass.CamPos;
        Matrix4x4.Invert(pass.ViewProj, out var inv);
        if (!SkyScissor(cam, pass, inv, out var rows)) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rows.X, rows.Y, rows.W, rows.H);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var sun = _lights.HasSun ? new Vector3(box.SunColor.R, box.SunColor.G, box.SunColor.B) : Vector3.Zero;
        _shaders.DrawSky(inv, camPos, Rgb(box.Top), Rgb(box.Horizon), Rgb(box.Bottom), _lights.SunDirection, sun);
        if (_clipped) Rlgl.Scissor(_clip.X, _clip.Y, _clip.W, _clip.H);
        else Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(Graphics.InvertCulling ? CullBack : CullFront);
        _boundBlend = false;
        _boundMaterial = null;
        var p = _program!;
        _program = null;
        Use(p);
    }

    /// <summary>Clears as the camera asks; true when the sky still has to be drawn.</summary>
    bool Clear(PCamera cam)
    {
        switch (cam.ClearMode)
        {
            case CameraClear.Skybox:
            {
                // The sky covers whatever the clear leaves, so a frame never shows another's colour; where it is
                // not drawn (under the ground's floor, outside what is looked at) the clear shows its haze below
                // the horizon.
                var (r, g, b, _) = (cam.Skybox ?? _defaultSky).Bottom.ToBytes();
                Rlgl.ClearColor(r, g, b, 255);
                GlClear.All();
                return true;
            }
            case CameraClear.SolidColor:
            {
                var (r, g, b, a) = cam.BackgroundColor.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                GlClear.All();
                break;
            }
            case CameraClear.DepthOnly:
                Rlgl.EnableDepthMask();
                GlClear.Depth();
                break;
        }
        return false;
    }

    static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    static bool IsTransparent(PMaterial m) =>
        m.Shader is "transparent" or "water" or "glow" || m.Color.A < 0.99f;

    void DrawDynamic(MeshRenderer r, PMaterial mat)
    {
        if (mat.Shader == MirrorWaterShader) { DrawWater(r, mat); return; }
        var buf = _gpu.Mesh(r.Mesh!);
        if (buf.VertexCount == 0) return;
        var model = r.Transform.LocalToWorld;
        var normal = Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        r.GetWorldBounds(out var min, out var max);
        BindMaterial(mat, IsTransparent(mat), false, near: FogFree(_camPos, min, max));
        SetModel(model, normal);
        buf.Draw();
        Count(buf);
        Stats.DynamicDrawn++;
    }

    /// <summary>Metres from the camera to a static batch's nearest point beyond which it draws in its far form.</summary>
    public const float FarDetailDistance = 120f;
    /// <summary>
    /// Metres from the camera to a chunk's nearest point beyond which it draws in its far form. A chunk goes by
    /// its own distance, not its whole batch's, so it keeps detail a little further: a batch within
    /// <see cref="FarDetailDistance"/> drew its far side, 30–40 m on, in full; lamp posts and trees there stay.
    /// </summary>
    public const float ChunkFarDetailDistance = 160f;
    /// <summary>Share of <see cref="FarDetailDistance"/> that cameras drawing into textures keep full detail for.</summary>
    public const float TextureDetailShare = 0.1f;

    const string MirrorWaterShader = "water";
    /// <summary>The baked ground shadows' material (the benchmark leaves them out with the other shadows).</summary>
    const string BakedShadowName = "ground shadow";
    static readonly int[] WaterLevels = WaterShader.Levels;

    /// <summary>A water surface with the variant its shader's level of detail allows; the mirror picture when it has one.</summary>
    void DrawWater(MeshRenderer r, PMaterial mat)
    {
        var buf = _gpu.Mesh(r.Mesh!);
        if (buf.VertexCount == 0) return;
        int level = ShaderLevels.Pick(MirrorWaterShader, WaterLevels);
        float alpha = Math.Clamp(mat.GetFloat("_Alpha", mat.Color.A), 0f, 1f);
        var proj = mat.GetMatrix("_ProjMatrix");
        uint reflection = WaterShader.Reflects(level) && proj != null ? _gpu.AnyTexture(mat.GetTexture("_ReflectionTex")) : 0;
        // Without a picture yet (the mirror's first frame), the same look without the mirror.
        if (reflection == 0 && WaterShader.Reflects(level)) level -= 100;
        var v = _water.For(level);
        Rlgl.EnableShader(v.Shader.Id);
        _program = null;
        _boundMaterial = null;
        SceneShaders.Set(v.Model, r.Transform.LocalToWorld);
        SceneShaders.Set(v.ViewProj, _viewProj);
        SceneShaders.Set(v.ObjectScale, r.Transform.LossyScale);
        if (proj is { } m) SceneShaders.Set(v.ProjMatrix, m);
        SceneShaders.Set(v.CamPos, _camPos);
        SceneShaders.Set(v.Fog, _fogParams);
        SceneShaders.Set(v.FogColor, new Vector3(Graphics.FogColor.R, Graphics.FogColor.G, Graphics.FogColor.B));
        SceneShaders.Set(v.Color, new Vector4(mat.Color.R, mat.Color.G, mat.Color.B, 1f));
        SceneShaders.Set(v.SunDir, _lights.SunDirection);
        SceneShaders.Set(v.SunColor, _lights.SunColor);
        SceneShaders.Set(v.Ambient, _lights.Ambient);
        SceneShaders.Set(v.SkyColor, _skyColor);
        WaterShader.Set(v.Alpha, alpha);
        WaterShader.Set(v.ShoreLine, mat.GetFloat("_ShoreLineIntensity", 2f));
        WaterShader.Set(v.ReflectionIntensity, mat.GetFloat("_ReflectionIntensity", 0.5f));
        WaterShader.Set(v.Time, (float)Time.time);
        r.GetWorldBounds(out var min, out var max);
        SceneShaders.Set(v.Edges, new Vector4(min.X, min.Z, max.X, max.Z));
        SceneShaders.Set(v.ReflectionTex, 0);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(reflection != 0 ? reflection : _gpu.WhiteTexture);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _boundBlend = true;
        buf.Draw();
        Count(buf);
        Stats.DynamicDrawn++;
        Rlgl.DisableShader();
        Use(_shaders.PerVertex);
    }

    /// <summary>Opaque dynamic meshes that share a mesh and a material: drawn in one instanced call when there are several.</summary>
    sealed class InstanceGroup
    {
        public Matrix4x4[] Models = new Matrix4x4[8];
        public int Count;
        /// <summary>Instances queued, drawn or hidden: what decides between one instanced call and a plain one.</summary>
        public int Queued;
        public bool FirstHidden;
        public MeshRenderer First = null!;
        public PMaterial Material = null!;
        public GpuBuffer Buffer = null!;
        /// <summary>Whether every instance is nearer than the fog's start.</summary>
        public bool Near;
    }

    readonly Dictionary<(GpuBuffer, PMaterial), InstanceGroup> _groups = new();
    readonly List<InstanceGroup> _queued = new();
    readonly Stack<InstanceGroup> _spareGroups = new();

    void Queue(MeshRenderer r, PMaterial mat, Vector3 min, Vector3 max)
    {
        if (mat.Shader == MirrorWaterShader) { DrawDynamic(r, mat); return; }
        var buf = _gpu.Mesh(r.Mesh!);
        if (buf.VertexCount == 0) return;
        if (!_groups.TryGetValue((buf, mat), out var g))
        {
            g = _spareGroups.Count > 0 ? _spareGroups.Pop() : new InstanceGroup();
            g.Count = 0;
            g.Queued = 0;
            g.First = r;
            g.Material = mat;
            g.Buffer = buf;
            g.Near = true;
            _groups[(buf, mat)] = g;
            _queued.Add(g);
        }
        if (g.Near) g.Near = FogFree(_camPos, min, max);
        if (g.Count == g.Models.Length) Array.Resize(ref g.Models, g.Models.Length * 2);
        // PERF: a car behind a building is not drawn. It stays counted in its group, so what shows is drawn by
        // the same call as with it, to the pixel.
        bool hidden = _occlusion.Hidden(min, max);
        if (g.Queued++ == 0) g.FirstHidden = hidden;
        if (hidden) { Stats.Occluded++; return; }
        g.Models[g.Count++] = r.Transform.LocalToWorld;
    }

    /// <summary>PERF: traffic of a few templates draws in a few calls, not one per part of every vehicle.</summary>
    void DrawQueued()
    {
        for (int i = 0; i < _queued.Count; i++)
        {
            var g = _queued[i];
            if (g.Queued == 1)
            {
                if (!g.FirstHidden) DrawDynamic(g.First, g.Material);
            }
            else if (g.Count > 0)
            {
                BindMaterial(g.Material, false, false, true, g.Near);
                g.Buffer.DrawInstanced(g.Models, g.Count);
                Stats.DrawCalls++;
                Stats.Triangles += g.Buffer.TriangleCount * g.Count;
                Stats.DynamicDrawn += g.Count;
            }
            g.First = null!;
            g.Material = null!;
            g.Buffer = null!;
            _spareGroups.Push(g);
        }
        _queued.Clear();
        _groups.Clear();
    }

    void Count(GpuBuffer buf)
    {
        Stats.DrawCalls++;
        Stats.Triangles += buf.TriangleCount;
    }

    /// <summary>The program a material draws with: matte static geometry lit at its vertices, glossy things per pixel.</summary>
    SurfaceProgram ProgramFor(PMaterial m, bool staticBatch, bool near)
    {
        bool plain = m.Texture == null && m.GetTexture("_MainTex") == null;
        // PERF: a picture for a texture (the mirror: small, wobbled) is lit and fogged at the vertices, glossy things too.
        if (_intoTexture && m.Shader != "water") return plain ? _shaders.Reflected : _shaders.ReflectedTextured;
        if (!staticBatch && m.Smoothness >= 0.5f || m.Shader == "water") return _shaders.PerPixel;
        // PERF: no texture, no texture read per pixel.
        if (near) return plain ? _shaders.PerVertexPlainNear : _shaders.PerVertexNear;
        return plain ? _shaders.PerVertexPlain : _shaders.PerVertex;
    }

    void Use(SurfaceProgram p)
    {
        if (ReferenceEquals(p, _program)) return;
        _program = p;
        _boundMaterial = null;
        Rlgl.EnableShader(p.Id);
    }

    void SetFrameUniforms(SurfaceProgram p, Matrix4x4 viewProj, Vector3 camPos)
    {
        Rlgl.EnableShader(p.Id);
        SceneShaders.Set(p.ViewProj, viewProj);
        SceneShaders.Set(p.CamPos, camPos);
        SceneShaders.Set(p.SunDir, _lights.SunDirection);
        SceneShaders.Set(p.SunColor, _lights.SunColor);
        SceneShaders.Set(p.Ambient, _lights.Ambient);
        SceneShaders.Set(p.Fog, _fogParams);
        SceneShaders.Set(p.FogColor, new Vector3(Graphics.FogColor.R, Graphics.FogColor.G, Graphics.FogColor.B));
        SceneShaders.Set(p.PointCount, _lights.PointCount);
        SceneShaders.Set(p.PointPos, _lights.PointPos, _lights.PointCount);
        SceneShaders.Set(p.PointColor, _lights.PointColor, _lights.PointCount);
        SceneShaders.Set(p.Tex, 0);
    }

    void SetModel(in Matrix4x4 model, in Matrix4x4 normal)
    {
        SceneShaders.Set(_program!.Model, model);
        SceneShaders.Set(_program.NormalMat, normal);
    }

    /// <summary>Whether the box lies wholly nearer the eye than the fog's start (its farthest corner within it).</summary>
    bool FogFree(Vector3 eye, Vector3 min, Vector3 max)
    {
        var far = Vector3.Max(Vector3.Abs(min - eye), Vector3.Abs(max - eye));
        return far.LengthSquared() < _fogFree2;
    }

    void BindMaterial(PMaterial m, bool blend, bool staticBatch, bool instanced = false, bool near = false)
    {
        var program = ProgramFor(m, staticBatch, near);
        Use(instanced ? program.Instanced ?? program : program);
        if (ReferenceEquals(m, _boundMaterial)) return;
        _boundMaterial = m;
        var sh = _program!;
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
        _painter.Dispose();
        _water.Dispose();
        _shadows.Dispose();
        _gpu.Dispose();
        if (_scaledTarget.Id != 0) Raylib.UnloadRenderTexture(_scaledTarget);
        _stretch?.Dispose();
        Raylib.UnloadTexture(_glow);
    }
}
