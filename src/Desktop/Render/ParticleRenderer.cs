/*
 * Keeps one simulator per particle effect from frame to frame. Simulate creates, steps and
 * discards them, and Draw only reads their particles, so several cameras can draw the same step.
 * Draw builds its quads from the camera's right and up axes and submits each effect as a batch of
 * its own, because blending can differ between effects.
 */
using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;
using Texture2D = Raylib_cs.Texture2D;
using PCamera = SirenCity.Platform.Camera;

namespace SirenCity.Desktop;

/// <summary>Simulates every particle effect once a frame and draws its particles as camera-facing soft quads.</summary>
internal sealed class ParticleRenderer
{
    /// <summary>
    /// Keyed by object identity. An entry keeps its effect referenced until Simulate finds it
    /// destroyed and removes it.
    /// </summary>
    readonly Dictionary<ParticleEffect, ParticleSimulator> _sims = new(ReferenceEqualityComparer.Instance);
    readonly List<ParticleEffect> _gone = new();
    readonly Texture2D _sprite;
    /// <summary>
    /// Goes up with each new simulator, so effects that start together do not share a random
    /// stream.
    /// </summary>
    int _seed = 1;
    int _frames;

    public ParticleRenderer(Texture2D sprite) => _sprite = sprite;

    public void Simulate(World world, float dt)
    {
        var effects = world.All<ParticleEffect>();
        for (int i = 0; i < effects.Count; i++)
        {
            var fx = effects[i];
            if (!_sims.TryGetValue(fx, out var sim))
            {
                // Nothing to draw until it first plays: no simulator for idle effects.
                if (!fx.IsPlaying) continue;
                sim = new ParticleSimulator(_seed++);
                _sims[fx] = sim;
            }
            var t = fx.Transform;
            // Runs for stopped effects too, so particles already in the air finish their lives.
            sim.Step(fx, dt, t.Position, t.Up);
        }
        // More simulators than effects means some effect is gone. Idle effects without a simulator
        // can hide that (five effects, three simulators, one destroyed: 2 live of 4), so a sweep
        // also runs on every 120th call that fails the first test.
        if (_sims.Count > effects.Count || ++_frames % 120 == 0)
        {
            _gone.Clear();
            foreach (var kv in _sims) if (kv.Key.WasDestroyed) _gone.Add(kv.Key);
            foreach (var fx in _gone) _sims.Remove(fx);
        }
    }

    /// <summary>Draws the particles a camera sees; returns how many.</summary>
    public int Draw(PCamera cam, Matrix4x4 view, Matrix4x4 viewProjGl, int mask)
    {
        if (_sims.Count == 0) return 0;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        int drawn = 0;
        bool began = false;
        foreach (var kv in _sims)
        {
            var fx = kv.Key;
            var sim = kv.Value;
            if (sim.Count == 0 || !fx.IsActiveAndEnabled || !CullMath.InMask(mask, fx.Object.Layer)) continue;
            // Begin waits for the first effect with something to draw, and End below runs only if
            // it was called.
            if (!began)
            {
                began = true;
                WorldQuads.Begin(viewProjGl);
            }
            Rlgl.SetBlendMode(fx.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_sprite.Id);
            Rlgl.Begin(DrawMode.Quads);
            var ps = sim.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                var (size, c) = ParticleSimulator.Look(fx, ps[i]);
                var (r, g, b, a) = c.ToBytes();
                // Also skips particles emitted in the latest step: their age is 0, for which Look
                // gives a fade of 0.
                if (a == 0) continue;
                float h = size * 0.5f;
                var p = ps[i].Position;
                var rx = right * h;
                var uy = up * h;
                Rlgl.Color4ub(r, g, b, a);
                // Corners run top left, bottom left, bottom right, top right: counter-clockwise as
                // the camera sees them.
                Rlgl.TexCoord2f(0, 0); V(p - rx + uy);
                Rlgl.TexCoord2f(0, 1); V(p - rx - uy);
                Rlgl.TexCoord2f(1, 1); V(p + rx - uy);
                Rlgl.TexCoord2f(1, 0); V(p + rx + uy);
                drawn++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Submits this effect's quads while its blend mode is still set, and the last effect's
            // before WorldQuads.End.
            Rlgl.DrawRenderBatchActive();
        }
        if (began) WorldQuads.End();
        return drawn;
    }

    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
