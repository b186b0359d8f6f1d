/*
 * Draws the water by compiling one vertex and one fragment source into four programs, which differ
 * only in whether REFLECTION and TRANSPARENT are defined. The constructor builds them all; a
 * caller then picks one with For, by level of detail, and fills in its uniforms through the
 * locations stored beside the program. The vertex stage passes on the world position, and the
 * fragment stage works out waves, light, foam and fog from it for each pixel. Dispose releases the
 * four programs.
 */
using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// The water surface in four levels of detail: 100 opaque, 150 see-through (by "_Alpha"), 200 opaque with the
/// mirror picture, 250 see-through with it. Every level has rolling waves (normals from a few travelling
/// sines), the sun's glint, a sky-tinted edge-on sheen and a foam line along the water's edges scaled by
/// "_ShoreLineIntensity"; the reflecting levels look "_ReflectionTex" up through "_ProjMatrix" (the water's
/// position to the viewer's screen in 0..1), wobbled by the waves, weighted by "_ReflectionIntensity".
/// </summary>
internal sealed class WaterShader : IDisposable
{
    /// <summary>
    /// The position here is the index into _variants, so both lists must keep the same order: 200
    /// sits at index 2, the opaque reflecting program. A level not listed gets index 3 from For.
    /// </summary>
    public static readonly int[] Levels = { 100, 150, 200, 250 };

    /// <summary>
    /// Vectors stand on the left of each product, so the matrices are row-vector ones, applied
    /// model first. vProj goes out undivided: the divide by w must happen per pixel, as a divided
    /// value would not interpolate correctly across large triangles.
    /// </summary>
    const string Vs = """
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec2 aUv;
        layout(location = 3) in vec4 aColor;
        uniform mat4 uModel;
        uniform mat4 uViewProj;
        uniform vec3 uObjectScale;
        uniform mat4 uProjMatrix;
        uniform vec3 uCamPos;
        out vec3 vWorld;
        #ifdef REFLECTION
        out vec4 vProj;
        #endif
        void main() {
            vec4 w = vec4(aPos, 1.0) * uModel;
            vWorld = w.xyz;
            gl_Position = w * uViewProj;
        #ifdef REFLECTION
            // The texture matrix takes the object's scale out again.
            vProj = vec4(w.xyz * uObjectScale, 1.0) * uProjMatrix;
        #endif
        }
        """;

    /// <summary>
    /// uEdges holds the lowest x and z, then the highest x and z; uFog holds the start distance,
    /// end distance and greatest strength. With uFog 100, 300, 0.8, a pixel 200 away is 0.4 fog.
    /// The mirror's weight grows towards edge-on views but stops at 0.9: intensity 0.5 gives about
    /// 0.42 looking straight down and 0.9 at the horizon. The clamp on uv keeps the wobble from
    /// reading past the picture's border.
    /// </summary>
    const string Fs = """
        in vec3 vWorld;
        uniform vec4 uFog;
        #ifdef REFLECTION
        in vec4 vProj;
        uniform sampler2D uReflectionTex;
        uniform float uReflectionIntensity;
        #endif
        uniform vec4 uColor;
        uniform vec3 uCamPos;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uFogColor;
        uniform vec3 uSkyColor;
        uniform float uAlpha;
        uniform float uShoreLine;
        uniform float uTime;
        uniform vec4 uEdges;
        out vec4 fragColor;
        void main() {
            vec2 p = vWorld.xz;
            // Waves: a few sines running different ways; their slopes tilt the normal.
            vec2 slope = vec2(0.0);
            slope += vec2(0.60, 0.35) * cos(dot(p, vec2(0.060, 0.035)) + uTime * 1.1) * 0.55;
            slope += vec2(-0.30, 0.70) * cos(dot(p, vec2(-0.045, 0.105)) + uTime * 1.7) * 0.35;
            slope += vec2(0.80, -0.45) * cos(dot(p, vec2(0.190, -0.110)) + uTime * 2.6) * 0.18;
            vec3 n = normalize(vec3(-slope.x * 0.16, 1.0, -slope.y * 0.16));
            vec3 toCam = uCamPos - vWorld;
            vec3 v = normalize(toCam);
            vec3 l = -uSunDir;
            // PERF: the fifth power as products, no logarithm per pixel.
            float e = 1.0 - max(dot(n, v), 0.0);
            float e2 = e * e;
            float fresnel = 0.04 + 0.96 * (e2 * e2 * e);
            vec3 body = uColor.rgb * (uAmbient * 0.7 + uSunColor * max(dot(n, l), 0.0) * 0.35);
        #ifdef REFLECTION
            vec3 col = body;
            vec2 uv = vProj.xy / max(vProj.w, 1e-4) + n.xz * 0.025;
            vec3 refl = texture(uReflectionTex, clamp(uv, 0.001, 0.999)).rgb;
            col = mix(col, refl, clamp(uReflectionIntensity * (0.8 + 1.2 * fresnel), 0.0, 0.9));
        #else
            vec3 col = mix(body, uSkyColor, fresnel * 0.45);
        #endif
            vec3 h = normalize(l + v);
            // The glint, the 180th power as squarings (PERF: no logarithm per pixel).
            float g = max(dot(n, h), 0.0), g2 = g * g, g4 = g2 * g2, g8 = g4 * g4, g16 = g8 * g8, g32 = g16 * g16;
            float g64 = g32 * g32, g128 = g64 * g64;
            col += uSunColor * (g128 * g32 * g16 * g4) * 1.4;
            // Foam along the water's edges, where it meets the quay, broken up by the waves.
            float edge = min(min(vWorld.x - uEdges.x, uEdges.z - vWorld.x), min(vWorld.z - uEdges.y, uEdges.w - vWorld.z));
            float foam = exp(-max(edge, 0.0) / 1.6) * (0.65 + 0.35 * sin(p.x * 0.9 + p.y * 0.4 + uTime * 2.0));
            col = mix(col, vec3(0.95, 0.97, 1.0), clamp(foam * uShoreLine / 5.0, 0.0, 1.0));
            // Fog per pixel: the surface is a few huge triangles, so nothing worked out at its corners holds inside.
            float fog = uFog.z * clamp((length(toCam) - uFog.x) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0);
            col = mix(col, uFogColor, fog);
        #ifdef TRANSPARENT
            float a = clamp(uAlpha + fresnel * (1.0 - uAlpha) * 0.6 + foam * uShoreLine / 10.0, 0.0, 1.0);
        #else
            float a = 1.0;
        #endif
            fragColor = vec4(col, a);
        }
        """;

    public sealed class Variant
    {
        public readonly Shader Shader;
        /// <summary>
        /// Locations belong to the program they were looked up in, so they can't be shared between
        /// variants. OpenGL gives no location to a uniform the compiled code doesn't use, such as
        /// uAlpha without TRANSPARENT.
        /// </summary>
        public readonly int Model, ViewProj, ObjectScale, ProjMatrix, CamPos, Fog, FogColor, ReflectionTex, ReflectionIntensity,
            Color, SunDir, SunColor, Ambient, SkyColor, Alpha, ShoreLine, Time, Edges;

        /// <summary>
        /// Each define must end in a line break, since a preprocessor directive takes up the rest
        /// of its line.
        /// </summary>
        public Variant(string defines)
        {
            // Comes first because L looks names up in this program.
            Shader = SceneShaders.Compile(defines, Vs, Fs);
            int L(string n) => SceneShaders.Loc(Shader, n);
            Model = L("uModel"); ViewProj = L("uViewProj"); ObjectScale = L("uObjectScale"); ProjMatrix = L("uProjMatrix");
            CamPos = L("uCamPos"); Fog = L("uFog"); FogColor = L("uFogColor"); ReflectionTex = L("uReflectionTex");
            ReflectionIntensity = L("uReflectionIntensity"); Color = L("uColor"); SunDir = L("uSunDir"); SunColor = L("uSunColor");
            Ambient = L("uAmbient"); SkyColor = L("uSkyColor"); Alpha = L("uAlpha"); ShoreLine = L("uShoreLine"); Time = L("uTime"); Edges = L("uEdges");
        }
    }

    readonly Variant[] _variants;

    public WaterShader()
    {
        // Same order as Levels: plain, see-through, mirror, see-through mirror.
        _variants = new[]
        {
            new Variant(""),
            new Variant("#define TRANSPARENT\n"),
            new Variant("#define REFLECTION\n"),
            new Variant("#define REFLECTION\n#define TRANSPARENT\n"),
        };
    }

    /// <summary>The variant for a level of detail (one of <see cref="Levels"/>).</summary>
    public Variant For(int level) => _variants[Array.IndexOf(Levels, level) is var i and >= 0 ? i : 3];

    /// <summary>Whether the variant for <paramref name="level"/> reads the mirror picture.</summary>
    public static bool Reflects(int level) => level >= 200;

    /// <summary>
    /// Writes to the program in use, so enable the variant's shader first. A negative location is
    /// skipped, which lets callers set a uniform that this variant lacks.
    /// </summary>
    public static unsafe void Set(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }

    public void Dispose()
    {
        // Needs the OpenGL context, so this has to run before the window closes.
        foreach (var v in _variants) Raylib.UnloadShader(v.Shader);
    }
}
