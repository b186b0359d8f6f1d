using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.People;

/// <summary>One person walking the pavements: where on the paths, how fast, and the figure that shows it.</summary>
public sealed class Pedestrian
{
    public Figure Figure = null!;
    public PhysicsBody Body = null!;
    /// <summary>The edge walked (index into the paths' edges) and metres along it.</summary>
    public int Edge;
    public float Along;
    public float Speed;
    /// <summary>Metres right of the walking line, so people keep to their side and pass each other.</summary>
    public float Side;
    /// <summary>Seconds waited at the kerb for traffic; below zero while walking.</summary>
    public float Waited = -1f;
    /// <summary>Where the person stands this step (the side step out of a vehicle's way included).</summary>
    public Vector3 Position;
    /// <summary>A step aside from an ambulance driving at them.</summary>
    public Vector3 Dodge;
    public Vector3 Heading = Vector3.UnitZ;
    public float Phase;
    public float Seed;
    public bool OnCrossing;
}
