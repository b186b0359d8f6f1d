namespace SirenCity.Game.Scene.People;

/// <summary>What a figure at a scene is doing.</summary>
public enum FigureMotion
{
    Idle,
    Wave,
    Lying,
    OnStretcher,
    Walking,
}
