namespace SirenCity.Platform;

/// <summary>What the analytics layer's start-up check found.</summary>
public enum DependencyStatus
{
    /// <summary>The analytics folder can be written.</summary>
    Available,
    /// <summary>The game's settings switch analytics off.</summary>
    UnavailableDisabled,
    /// <summary>The analytics folder cannot be made or written.</summary>
    UnavailableMissing,
}
