namespace SirenCity.Platform;

/// <summary>Base of the collision shapes. A shape with <see cref="IsZone"/> is a trigger: it reports zone events and pushes nothing.</summary>
public abstract class CollisionShape : Component
{
    /// <summary>A trigger zone: reports enter and exit, pushes nothing.</summary>
    public bool IsZone;
}
