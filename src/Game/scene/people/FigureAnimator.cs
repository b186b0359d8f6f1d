using SirenCity.Platform;

namespace SirenCity.Game.Scene.People;

/// <summary>Poses one figure (or the dog) each frame in its motion; the walking pace comes from <see cref="Speed"/>.</summary>
public sealed class FigureAnimator : Component
{
    public Figure? Figure;
    public DogFigure? Dog;
    public FigureMotion Motion = FigureMotion.Idle;
    /// <summary>Ground speed in metres per second while walking: the steps keep up with it.</summary>
    public float Speed;
    /// <summary>Keeps figures that stand together out of step.</summary>
    public float Seed;

    float _time;
    float _phase;

    public override void onFrame()
    {
        float dt = Time.deltaTime;
        _time += dt;
        if (Motion == FigureMotion.Walking) _phase = (_phase + Speed * dt / Figure.Stride * MathF.Tau) % MathF.Tau;
        if (Dog != null)
        {
            if (Motion == FigureMotion.Walking) Dog.Trot(_phase * 2f);
            else Dog.Idle(_time + Seed);
        }
        if (Figure == null) return;
        switch (Motion)
        {
            case FigureMotion.Wave: Figure.Wave(_time, Seed); break;
            case FigureMotion.Lying: Figure.Lie(_time + Seed, 0f, true); break;
            case FigureMotion.OnStretcher: Figure.Lie(_time + Seed, FigureBuilder.StretcherTop, false); break;
            case FigureMotion.Walking: Figure.Walk(_phase, Math.Clamp(Speed / 1.4f, 0f, 1f)); break;
            default: Figure.Idle(_time, Seed); break;
        }
    }
}
