/*
 * Looks up the object's particle effect once, at construction, so the effect must be attached
 * before then.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

/// <summary>One pooled spark effect.</summary>
public sealed class SparkData
{
    public SceneObject Obj;
    public ParticleEffect? Particle;

    public SparkData(SceneObject Obj)
    {
        this.Obj = Obj;
        Particle = Obj.GetComponent<ParticleEffect>();
    }
}
