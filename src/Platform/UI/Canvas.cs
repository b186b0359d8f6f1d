using System.Numerics;

namespace SirenCity.Platform;

/// <summary>The root of a screen-space UI. Sizes are authored at 1280×720 and scaled to the screen.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);
    /// <summary>Canvases draw in order, lowest first; the highest gets the pointer first.</summary>
    public int SortOrder;
    /// <summary>0 scales with the width, 1 with the height, between mixes (log-scale blend of the two ratios).</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Pixels per reference unit on the current screen.</summary>
    public float Scale
    {
        get
        {
            var screen = Screen.Current;
            float w = MathF.Log2(screen.Width / ReferenceSize.X);
            float h = MathF.Log2(screen.Height / ReferenceSize.Y);
            return MathF.Pow(2f, w + (h - w) * MatchWidthOrHeight);
        }
    }
}
