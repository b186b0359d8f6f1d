using System.Numerics;
using Raylib_cs;

namespace SirenCity.Desktop;

/// <summary>
/// The renderer's GLSL 330 programs: the lit surface shader (sun, soft sky ambient, up to four point lights,
/// distance fog, vertex colour × material colour × texture, emissive) lit per pixel or per vertex, and the sky gradient.
/// Matrices are uploaded as System.Numerics stores them and multiplied row-vector style (v * M).
/// </summary>
internal sealed unsafe class SceneShaders : IDisposable
{
    /// <summary>
    /// Sizes the arrays in SceneLights. The GLSL spells the same 4 out in uPointPos and
    /// uPointColor, in both the vertex and the fragment source, so all of them have to change
    /// together.
    /// </summary>
    public const int MaxPointLights = 4;

    // One source, two programs: PER_PIXEL lights each pixel (glossy surfaces, where the highlight matters);
    // without it the light is worked out at the vertices and the pixels only multiply and fog, which is what
    // software GL can afford for the city's matte walls, roads and ground.
    const string SurfaceVs = """
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec2 aUv;
        layout(location = 3) in vec4 aColor;
        uniform mat4 uModel;
        uniform mat4 uNormalMat;
        uniform mat4 uViewProj;
        uniform vec4 uUvTransform;
        uniform vec3 uCamPos;
        uniform vec4 uFog;
        #ifdef TEXTURED
        out vec2 vUv;
        #endif
        out vec4 vColor;
        #ifdef PER_PIXEL
        out vec3 vWorld;
        out vec3 vNormal;
        #else
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec4 uSurface;
        uniform vec4 uPointPos[4];
        uniform vec4 uPointColor[4];
        uniform int uPointCount;
        // Sky light: the sky from above, less from below, and the sunlit street and walls lighting what faces
        // away from the sun, so a white van reads white on its shaded sides too.
        vec3 SkyLight(vec3 n) {
            vec3 away = vec3(uSunDir.x, 0.0, uSunDir.z);
            float reach = length(away);
            float fill = reach > 1e-4 ? max(dot(n, away / reach), 0.0) : 0.0;
            return uAmbient * (0.8 + 0.2 * n.y) + uSunColor * (0.35 * fill);
        }
        #ifdef VERTEX_FOG
        uniform vec4 uColor;
        uniform vec3 uFogColor;
        #elif !defined(NO_FOG)
        out vec3 vWorld;
        #endif
        #endif
        #ifdef INSTANCED
        // One world matrix per instance (row-vector storage: the columns GL reads are its rows).
        layout(location = 4) in mat4 aInstance;
        vec4 ToWorld(vec3 p) { return aInstance * vec4(p, 1.0); }
        // Instances are moved, turned and evenly scaled: the normal goes through the same matrix.
        vec3 NormalToWorld(vec3 n) { return (aInstance * vec4(n, 0.0)).xyz; }
        #else
        vec4 ToWorld(vec3 p) { return vec4(p, 1.0) * uModel; }
        vec3 NormalToWorld(vec3 n) { return (vec4(n, 0.0) * uNormalMat).xyz; }
        #endif
        void main() {
            vec4 w = ToWorld(aPos);
        #ifdef TEXTURED
            vUv = aUv * uUvTransform.xy + uUvTransform.zw;
        #endif
            vColor = aColor;
            gl_Position = w * uViewProj;
        #ifdef PER_PIXEL
            vWorld = w.xyz;
            vNormal = NormalToWorld(aNormal);
        #else
            vec3 n = normalize(NormalToWorld(aNormal));
            vec3 light = vec3(1.0);
            if (uSurface.z > 0.5) {
                light = SkyLight(n) + uSunColor * max(dot(n, -uSunDir), 0.0);
                // The ground's quads are metres wide: a lamp worked out at their corners would smear a tinted
                // patch across a whole junction, so at the vertices point lights reach only what is not floor.
                float walls = 1.0 - smoothstep(0.7, 0.9, n.y);
                for (int i = 0; i < uPointCount; i++) {
                    vec3 d = uPointPos[i].xyz - w.xyz;
                    float dl = length(d);
                    float fall = clamp(1.0 - dl / uPointPos[i].w, 0.0, 1.0);
                    light += uPointColor[i].rgb * (fall * fall * walls) * max(dot(n, d / max(dl, 1e-4)), 0.0);
                }
                light = mix(light, vec3(1.0), uSurface.x);
            }
            // PERF: the light rides in the vertex colour: fewer values for software GL to set up and interpolate.
            vColor.rgb *= light;
        #ifdef VERTEX_FOG
            // Fog at the vertices too: the pixels only pass the colour on (pictures drawn into textures).
            float fog = uFog.z * clamp((length(uCamPos - w.xyz) - uFog.x) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0);
            vColor = vec4(mix(vColor.rgb * uColor.rgb, uFogColor, fog), vColor.a * uColor.a);
        #elif !defined(NO_FOG)
            vWorld = w.xyz;
        #endif
        #endif
        }
        """;

    const string SurfaceFs = """
        #ifdef TEXTURED
        in vec2 vUv;
        #endif
        in vec4 vColor;
        uniform sampler2D uTex;
        uniform vec4 uColor;
        uniform vec3 uFogColor;
        uniform vec4 uSurface;
        #ifdef PER_PIXEL
        in vec3 vWorld;
        in vec3 vNormal;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uCamPos;
        uniform vec4 uFog;
        uniform vec4 uPointPos[4];
        uniform vec4 uPointColor[4];
        uniform int uPointCount;
        // Sky light: the sky from above, less from below, and the sunlit street and walls lighting what faces
        // away from the sun, so a white van reads white on its shaded sides too.
        vec3 SkyLight(vec3 n) {
            vec3 away = vec3(uSunDir.x, 0.0, uSunDir.z);
            float reach = length(away);
            float fill = reach > 1e-4 ? max(dot(n, away / reach), 0.0) : 0.0;
            return uAmbient * (0.8 + 0.2 * n.y) + uSunColor * (0.35 * fill);
        }
        #elif !defined(VERTEX_FOG) && !defined(NO_FOG)
        in vec3 vWorld;
        uniform vec3 uCamPos;
        uniform vec4 uFog;
        #endif
        out vec4 fragColor;
        #ifdef VERTEX_FOG
        void main() {
        #ifdef TEXTURED
            fragColor = texture(uTex, vUv) * vColor;
        #else
            fragColor = vColor;
        #endif
        }
        #else
        void main() {
        #ifdef TEXTURED
            vec4 base = texture(uTex, vUv) * vColor * uColor;
        #else
            vec4 base = vColor * uColor;
        #endif
        #ifdef PER_PIXEL
            float emissive = uSurface.x;
            float smoothness = uSurface.y;
            vec3 n = normalize(vNormal);
            vec3 toCam = uCamPos - vWorld;
            float dist = length(toCam);
            vec3 v = toCam / max(dist, 1e-4);
            vec3 col = base.rgb;
            if (uSurface.z > 0.5) {
                vec3 l = -uSunDir;
                float ndl = max(dot(n, l), 0.0);
                vec3 light = SkyLight(n) + uSunColor * ndl;
                for (int i = 0; i < uPointCount; i++) {
                    vec3 d = uPointPos[i].xyz - vWorld;
                    float r = uPointPos[i].w;
                    float dl = length(d);
                    float fall = clamp(1.0 - dl / r, 0.0, 1.0);
                    light += uPointColor[i].rgb * fall * fall * max(dot(n, d / max(dl, 1e-4)), 0.0);
                }
                vec3 h = normalize(l + v);
                float spec = pow(max(dot(n, h), 0.0), 8.0 + smoothness * 120.0) * smoothness * ndl;
                col = base.rgb * light + uSunColor * spec * 0.6;
                col = mix(col, base.rgb, emissive);
            }
            float fog = uFog.z * clamp((dist - uFog.x) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0);
        #else
            vec3 col = base.rgb;
        #ifdef NO_FOG
            // PERF: all of what this draws is nearer than the fog's start.
            float fog = 0.0;
        #else
            // Fog stays per pixel: ground and road quads are large, and distance does not interpolate.
            float fog = uFog.z * clamp((length(uCamPos - vWorld) - uFog.x) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0);
        #endif
        #endif
            if (uSurface.w > 0.5) {
                fragColor = vec4(col * base.a * (1.0 - fog), 1.0);
            } else {
                fragColor = vec4(mix(col, uFogColor, fog), base.a);
            }
        }
        #endif
        """;

    // PERF: the view ray is worked out at the three corners and interpolated: the far plane's point before its
    // division by w is linear across the screen, so only the normalising is left to each pixel.
    const string SkyVs = """
        #version 330
        uniform mat4 uInvViewProj;
        uniform vec3 uCamPos;
        out vec4 vRay;
        void main() {
            vec2 p = vec2((gl_VertexID == 1) ? 3.0 : -1.0, (gl_VertexID == 2) ? 3.0 : -1.0);
            vec4 far = vec4(p, 1.0, 1.0) * uInvViewProj;
            vRay = vec4(far.xyz - uCamPos * far.w, far.w);
            gl_Position = vec4(p, 0.999999, 1.0);
        }
        """;

    const string SkyFs = """
        #version 330
        in vec4 vRay;
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        uniform vec3 uBottom;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        out vec4 fragColor;
        void main() {
            vec3 dir = normalize(vRay.xyz) * sign(vRay.w);
            float t = dir.y;
            // PERF: one power for either half (software GL works out both sides of a choice per pixel).
            bool up = t >= 0.0;
            vec3 col = mix(uHorizon, up ? uTop : uBottom, pow(abs(t), up ? 0.55 : 0.4));
            // A pale haze along the horizon, thinning upwards, that the distance fog of the land fades into.
            vec3 haze = mix(uHorizon, vec3(0.97, 0.97, 0.95), 0.35);
            col = mix(col, haze, exp(-abs(t) * 14.0) * 0.8);
            float s = max(dot(dir, -uSunDir), 0.0);
            // The disc (s^900) and its glow (s^24) from squarings. PERF: products cost software GL far less
            // than a logarithm and two powers of two.
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16, s64 = s32 * s32;
            float s128 = s64 * s64, s256 = s128 * s128, s512 = s256 * s256;
            col += uSunColor * (s512 * s256 * s128 * s4 * 2.0 + s16 * s8 * 0.25);
            fragColor = vec4(col, 1.0);
        }
        """;

    /// <summary>Lit per pixel: glossy, water-like and unlit-but-textured surfaces.</summary>
    public readonly SurfaceProgram PerPixel;
    /// <summary>Lit at the vertices: the matte bulk of the scene.</summary>
    public readonly SurfaceProgram PerVertex;
    /// <summary>Lit at the vertices, with no texture to read (most of the city: its colours are in the vertices).</summary>
    public readonly SurfaceProgram PerVertexPlain;
    /// <summary>
    /// <see cref="PerVertex"/> and <see cref="PerVertexPlain"/> for what lies wholly nearer than the fog's start:
    /// the pixels only multiply. PERF: the fog's distance per pixel is most of their work on software GL.
    /// </summary>
    public readonly SurfaceProgram PerVertexNear, PerVertexPlainNear;
    /// <summary>Lit and fogged at the vertices, for pictures drawn into textures (the mirror): least work per triangle and pixel.</summary>
    public readonly SurfaceProgram Reflected;
    public readonly SurfaceProgram ReflectedTextured;
    readonly SkyProgram _sky;
    /// <summary>
    /// Holds no attributes. A core profile context refuses to draw without a bound vertex array,
    /// even when the shader reads no vertex data.
    /// </summary>
    readonly uint _emptyVao;

    public SceneShaders()
    {
        PerPixel = Program("#define PER_PIXEL\n#define TEXTURED\n");
        PerVertex = Program("#define TEXTURED\n");
        PerVertexPlain = Program("");
        PerVertexNear = Program("#define TEXTURED\n#define NO_FOG\n");
        PerVertexPlainNear = Program("#define NO_FOG\n");
        Reflected = Program("#define VERTEX_FOG\n");
        ReflectedTextured = Program("#define VERTEX_FOG\n#define TEXTURED\n");
        _sky = new SkyProgram(SkyVs, SkyFs);
        _emptyVao = Rlgl.LoadVertexArray();
    }

    /// <summary>A surface program and its instanced twin.</summary>
    static SurfaceProgram Program(string defines) =>
        new(Compile(defines, SurfaceVs, SurfaceFs), new SurfaceProgram(Compile(defines + "#define INSTANCED\n", SurfaceVs, SurfaceFs)));

    /// <summary>Compiles a program from sources sharing one set of defines; throws when it does not compile.</summary>
    public static Shader Compile(string defines, string vs, string fs)
    {
        // GLSL wants #version ahead of everything but comments and blank space, so the defines go
        // between it and the source, and the surface sources carry no version line of their own.
        // The source is appended directly, so a non-empty defines string has to end in a newline,
        // or the first line of GLSL would become part of the last define.
        var sh = Raylib.LoadShaderFromMemory("#version 330\n" + defines + vs, "#version 330\n" + defines + fs);
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the scene shaders did not compile (see the log above)");
        return sh;
    }

    /// <summary>
    /// Gives -1 for a name the linked program does not use, including a uniform that is declared
    /// but optimised away.
    /// </summary>
    public static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    /// <summary>
    /// Writes to the enabled program, whichever program the location came from. Skipping negative
    /// locations lets one upload routine serve variants that lack some uniforms.
    /// </summary>
    public static void Set(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    /// <summary>
    /// The argument's C# type picks the overload, and GL rejects a float sent to an int uniform:
    /// uPointCount needs an int, not 2f.
    /// </summary>
    public static void Set(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public static void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public static void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    /// <summary>
    /// Pins the array for the call only. The count is in vectors, not floats, and must not exceed
    /// the array's length, as the native side reads that many without checking. A count of 0
    /// uploads nothing and leaves old values on the GPU, so uPointCount has to be sent as well to
    /// stop the shader's loop.
    /// </summary>
    public static void Set(int loc, Vector4[] v, int count) { if (loc >= 0 && count > 0) fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, count); }
    /// <summary>Uploads a System.Numerics matrix as it is stored; the shaders multiply v * M.</summary>
    public static void Set(int loc, Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, m); }

    /// <summary>Draws the sky gradient over the whole viewport, behind everything.</summary>
    public void DrawSky(Matrix4x4 invViewProj, Vector3 camPos, Vector3 top, Vector3 horizon, Vector3 bottom, Vector3 sunDir, Vector3 sunColor)
    {
        Rlgl.EnableShader(_sky.Shader.Id);
        Set(_sky.InvViewProj, invViewProj);
        Set(_sky.CamPos, camPos);
        Set(_sky.Top, top);
        Set(_sky.Horizon, horizon);
        Set(_sky.Bottom, bottom);
        Set(_sky.SunDir, sunDir);
        Set(_sky.SunColor, sunColor);
        DrawCovering();
    }

    /// <summary>The bound program's triangle over the whole viewport.</summary>
    void DrawCovering()
    {
        Rlgl.EnableVertexArray(_emptyVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        foreach (var p in new[] { PerPixel, PerVertex, PerVertexPlain, PerVertexNear, PerVertexPlainNear, Reflected, ReflectedTextured })
        {
            Raylib.UnloadShader(p.Shader);
            if (p.Instanced != null) Raylib.UnloadShader(p.Instanced.Shader);
        }
        Raylib.UnloadShader(_sky.Shader);
        if (_emptyVao != 0) Rlgl.UnloadVertexArray(_emptyVao);
    }
}

/// <summary>A compiled surface program and its uniform locations (-1 where a variant has no such uniform).</summary>
internal sealed class SurfaceProgram
{
    public readonly Shader Shader;
    public readonly uint Id;
    /// <summary>
    /// Valid for this program only, as each link assigns its own locations: the instanced twin
    /// needs its own set. An instanced program never uses uNormalMat, for example, so NormalMat
    /// normally comes out as -1 there, and the upload is skipped.
    /// </summary>
    public readonly int Model, NormalMat, ViewProj, UvTransform, Tex, Color, SunDir, SunColor, Ambient, CamPos, Fog, FogColor, SurfaceParams, PointPos, PointColor, PointCount;

    /// <summary>The same program drawing many copies in one call, world matrices per instance; null on an instanced one.</summary>
    public readonly SurfaceProgram? Instanced;

    /// <summary>
    /// Takes a program that has already compiled. Leaving out the second argument makes an
    /// instanced twin, which is how Program ends the chain.
    /// </summary>
    public SurfaceProgram(Shader s, SurfaceProgram? instanced = null)
    {
        Shader = s;
        Instanced = instanced;
        Id = s.Id;
        Model = SceneShaders.Loc(s, "uModel");
        NormalMat = SceneShaders.Loc(s, "uNormalMat");
        ViewProj = SceneShaders.Loc(s, "uViewProj");
        UvTransform = SceneShaders.Loc(s, "uUvTransform");
        Tex = SceneShaders.Loc(s, "uTex");
        Color = SceneShaders.Loc(s, "uColor");
        SunDir = SceneShaders.Loc(s, "uSunDir");
        SunColor = SceneShaders.Loc(s, "uSunColor");
        Ambient = SceneShaders.Loc(s, "uAmbient");
        CamPos = SceneShaders.Loc(s, "uCamPos");
        Fog = SceneShaders.Loc(s, "uFog");
        FogColor = SceneShaders.Loc(s, "uFogColor");
        SurfaceParams = SceneShaders.Loc(s, "uSurface");
        // Asking for an array by its bare name gives the location of element 0, where the
        // Vector4[] overload of Set starts writing.
        PointPos = SceneShaders.Loc(s, "uPointPos");
        PointColor = SceneShaders.Loc(s, "uPointColor");
        PointCount = SceneShaders.Loc(s, "uPointCount");
    }
}

/// <summary>The sky's program, drawn over the whole viewport behind everything, and its uniform locations.</summary>
internal sealed class SkyProgram
{
    public readonly Shader Shader;
    public readonly int InvViewProj, CamPos, Top, Horizon, Bottom, SunDir, SunColor;

    /// <summary>Compiles the sources (each with its own version line); throws when they do not compile.</summary>
    public SkyProgram(string vs, string fs)
    {
        Shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the scene shaders did not compile (see the log above)");
        InvViewProj = SceneShaders.Loc(Shader, "uInvViewProj");
        CamPos = SceneShaders.Loc(Shader, "uCamPos");
        Top = SceneShaders.Loc(Shader, "uTop");
        Horizon = SceneShaders.Loc(Shader, "uHorizon");
        Bottom = SceneShaders.Loc(Shader, "uBottom");
        SunDir = SceneShaders.Loc(Shader, "uSunDir");
        SunColor = SceneShaders.Loc(Shader, "uSunColor");
    }
}
