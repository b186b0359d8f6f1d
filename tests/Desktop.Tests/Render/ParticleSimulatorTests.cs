/*
 * Checks how ParticleSimulator emits, ages and draws particles for a ParticleEffect. The effect
 * holds the settings and the Play or Stop state, while the simulator owns the particles and moves
 * on only when Step is called. The tests call Step themselves and never step the world, so counts
 * follow from rate and time.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

public class ParticleSimulatorTests
{
    static ParticleEffect Effect(World world, bool looping = true)
    {
        var o = new SceneObject("fx");
        var fx = o.AddComponent<ParticleEffect>();
        fx.EmissionRate = 20f;
        fx.StartLifetime = 1f;
        fx.Looping = looping;
        // Without gravity, height comes from the launch alone, which the upward check needs.
        fx.Gravity = Vector3.Zero;
        world.Add(o);
        return fx;
    }

    static void Run(ParticleSimulator sim, ParticleEffect fx, float seconds)
    {
        // The small margin keeps float rounding from adding a step: 0.5 s is 10 steps.
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) sim.Step(fx, 0.05f, Vector3.Zero, Vector3.UnitY);
    }

    [Fact]
    public void Playing_emits_at_the_rate_stopping_lets_the_particles_die_out()
    {
        var world = World.Create();
        var fx = Effect(world);
        var sim = new ParticleSimulator(1);
        Run(sim, fx, 0.5f);
        Assert.Equal(0, sim.Count);
        fx.Play();
        Run(sim, fx, 0.5f);
        // 20 a second for 0.5 s is 10, with one either way for rounding.
        Assert.InRange(sim.Count, 9, 11);
        // They leave the emitter upwards (the newest has not moved yet).
        Assert.All(sim.Particles.ToArray(), p => Assert.True(p.Position.Y >= 0f));
        Assert.Contains(sim.Particles.ToArray(), p => p.Position.Y > 0.2f);
        fx.Stop();
        // Longer than the 1 s lifetime, so the last particle emitted has died as well.
        Run(sim, fx, 1.5f);
        Assert.Equal(0, sim.Count);
    }

    [Fact]
    public void A_burst_emits_for_one_lifetime_per_play_and_the_cap_holds()
    {
        var world = World.Create();
        var fx = Effect(world, looping: false);
        fx.MaxParticles = 15;
        var sim = new ParticleSimulator(2);
        fx.Play();
        Run(sim, fx, 0.9f);
        // 0.9 s at 20 a second would give 18, so the cap of 15 is what holds.
        Assert.Equal(15, sim.Count);
        // Emission ends after 1 s and the last particle by about 2 s; at 3.4 s a burst that kept
        // emitting would still show some.
        Run(sim, fx, 2.5f);
        Assert.Equal(0, sim.Count);
        fx.Play();
        Run(sim, fx, 0.3f);
        Assert.True(sim.Count > 0);
    }

    [Fact]
    public void A_particle_fades_in_and_out_and_grows_to_its_end_size()
    {
        var world = World.Create();
        var fx = Effect(world);
        fx.StartSize = 1f;
        fx.EndSize = 3f;
        fx.StartColor = new Rgba(1f, 0.5f, 0f, 0.8f);
        var born = new ParticleSimulator.Particle { Age = 0f, Life = 2f };
        var middle = new ParticleSimulator.Particle { Age = 1f, Life = 2f };
        var old = new ParticleSimulator.Particle { Age = 2f, Life = 2f };
        Assert.Equal(0f, ParticleSimulator.Look(fx, born).Color.A);
        // Halfway through life the size is midway between 1 and 3, and alpha is half of the start
        // colour's 0.8.
        var (size, color) = ParticleSimulator.Look(fx, middle);
        Assert.Equal(2f, size, 4);
        Assert.Equal(0.4f, color.A, 4);
        Assert.Equal(3f, ParticleSimulator.Look(fx, old).Size, 4);
        Assert.Equal(0f, ParticleSimulator.Look(fx, old).Color.A, 4);
    }
}
