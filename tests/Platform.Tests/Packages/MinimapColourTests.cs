/*
 * Passes the minimap's colours through one matrix per deficiency and requires each pair to stay
 * more than 0.2 apart. Seen applies the matrix and Distance measures the straight line between two
 * results. The second test is a control: it shows that the same measure and threshold do reject a
 * confusable pair.
 */
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Packages;

/// <summary>The minimap's markers stay apart for a player with one of the common colour-vision deficiencies.</summary>
public sealed class MinimapColourTests
{
    // Linear-light simulations of protanopia, deuteranopia and tritanopia (full severity).
    static readonly float[][] Deficiencies =
    {
        new[] { 0.152f, 1.053f, -0.205f, 0.115f, 0.786f, 0.099f, -0.004f, -0.048f, 1.052f },
        new[] { 0.367f, 0.861f, -0.228f, 0.280f, 0.673f, 0.047f, -0.012f, 0.043f, 0.969f },
        new[] { 1.256f, -0.077f, -0.179f, -0.078f, 0.931f, 0.148f, 0.005f, 0.691f, 0.304f },
    };

    /// <summary>
    /// Reads m as a 3×3 matrix, row by row. Results are not clamped, so a channel can fall slightly
    /// below 0 or rise above 1.
    /// </summary>
    static (float, float, float) Seen(Rgba c, float[] m) =>
        (m[0] * c.R + m[1] * c.G + m[2] * c.B, m[3] * c.R + m[4] * c.G + m[5] * c.B, m[6] * c.R + m[7] * c.G + m[8] * c.B);

    static float Distance((float, float, float) a, (float, float, float) b) =>
        MathF.Sqrt((a.Item1 - b.Item1) * (a.Item1 - b.Item1) + (a.Item2 - b.Item2) * (a.Item2 - b.Item2) + (a.Item3 - b.Item3) * (a.Item3 - b.Item3));

    [Fact]
    public void Route_destination_vehicle_and_roads_keep_apart_under_each_deficiency()
    {
        var map = new Minimap();
        var colours = new (string Name, Rgba Colour)[]
        {
            ("route", map.RouteColor), ("destination", map.DestinationColor), ("vehicle", map.VehicleColor), ("road", map.RoadColor), ("background", map.BackgroundColor),
        };
        foreach (var m in Deficiencies)
        {
            for (int i = 0; i < colours.Length; i++)
            {
                // Starting at i + 1 compares each pair once: five colours give 10 pairs, or 30
                // checks over the three matrices.
                for (int j = i + 1; j < colours.Length; j++)
                {
                    float d = Distance(Seen(colours[i].Colour, m), Seen(colours[j].Colour, m));
                    Assert.True(d > 0.2f, $"{colours[i].Name} and {colours[j].Name} look alike ({d:0.00})");
                }
            }
        }
    }

    [Fact]
    public void The_check_would_catch_red_against_green()
    {
        var red = new Rgba(0.8f, 0.3f, 0.1f);
        var green = new Rgba(0.35f, 0.55f, 0.1f);
        // Untouched, these two are about 0.51 apart; through the second matrix only about 0.07
        // remains.
        Assert.True(Distance(Seen(red, Deficiencies[1]), Seen(green, Deficiencies[1])) < 0.2f);
    }
}
