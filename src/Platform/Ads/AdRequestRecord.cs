namespace SirenCity.Platform;

/// <summary>A load that reached the ad network: its format, unit and request, and the frame it was made on.</summary>
public sealed record AdRequestRecord(AdFormat Format, string UnitId, AdRequest Request, int Frame);
