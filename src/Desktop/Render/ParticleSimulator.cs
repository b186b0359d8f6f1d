using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// The live particles of one <see cref="ParticleEffect"/>: emitted at its rate while it plays, moved by
/// its speed and gravity, grown from start to end size and faded over their lifetime. A burst effect
/// (not looping) emits for one lifetime after each Play. Uses its own random stream, never the game's,
/// so drawing cannot change the game's draws.
/// </summary>
public sealed class ParticleSimulator
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }

    Particle[] _particles;
    uint _rng;
    float _emitDebt;
    int _playCount;
    float _burstLeft;

    public ParticleSimulator(int seed)
    {
        _particles = new Particle[16];
        _rng = (uint)seed * 2654435761u | 1u;
    }

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    float NextFloat()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds, emitting from <paramref name="origin"/> along <paramref name="up"/>.</summary>
    public void Step(ParticleEffect fx, float dt, Vector3 origin, Vector3 up)
    {
        if (fx.PlayCount != _playCount)
        {
            _playCount = fx.PlayCount;
            _burstLeft = Math.Max(0.05f, fx.StartLifetime);
            _emitDebt = 0f;
        }
        // Age and move what is alive; drop the dead by swapping in the last.
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[Count - 1];
                Count--;
                i--;
                continue;
            }
            p.Velocity += fx.Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        bool emitting = fx.IsPlaying && fx.IsActiveAndEnabled && (fx.Looping || _burstLeft > 0f);
        if (!fx.Looping) _burstLeft -= dt;
        if (!emitting || fx.EmissionRate <= 0f) { _emitDebt = 0f; return; }
        _emitDebt += fx.EmissionRate * dt;
        int max = Math.Max(1, fx.MaxParticles);
        if (_particles.Length < max) Array.Resize(ref _particles, max);
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (Count >= max) continue;
            var dir = up + fx.Spread * new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (dir.LengthSquared() < 1e-6f) dir = up;
            dir = Vector3.Normalize(dir);
            _particles[Count++] = new Particle
            {
                Position = origin,
                Velocity = dir * fx.StartSpeed * (0.75f + 0.5f * NextFloat()),
                Age = 0f,
                Life = Math.Max(0.05f, fx.StartLifetime * (0.8f + 0.4f * NextFloat())),
            };
        }
    }

    /// <summary>Size and colour of a particle at its age: grows from start to end size, fades in fast and out slowly.</summary>
    public static (float Size, Rgba Color) Look(ParticleEffect fx, in Particle p)
    {
        float t = p.Life > 0 ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
        float size = fx.StartSize + (fx.EndSize - fx.StartSize) * t;
        float fade = MathF.Min(1f, t * 8f) * (1f - t);
        var c = fx.StartColor;
        return (size, c with { A = c.A * fade });
    }
}
