namespace SirenCity.Platform;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
    /// <summary>At an explicit point: reference units from the screen's top left.</summary>
    Custom,
}
