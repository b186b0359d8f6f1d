namespace SirenCity.Platform;

/// <summary>A banner's size in reference units (1280×720 canvas); a smart banner spans the screen's width.</summary>
public readonly record struct AdSize(int Width, int Height, bool FullWidth = false)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize LargeBanner = new(320, 100);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize SmartBanner = new(0, 50, true);

    public override string ToString() => FullWidth ? "smart" : Width + "x" + Height;
}
