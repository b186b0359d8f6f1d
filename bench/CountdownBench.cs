using System.Globalization;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Missions;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>
/// Every emergency's countdown on seeds 1 to 30: one JSON line per site with its
/// distances from the hospital (straight along the roads, and the drives there and back on the lanes).
/// tools/countdown-table.py joins these with the autopilot's deliveries.
/// </summary>
public static class CountdownBench
{
    /// <summary>The seeds of tools/countdown-runs.sh.</summary>
    const int Seeds = 30;

    public static void Run(string[] args)
    {
        Log.Quiet = true;
        var world = World.Create();
        for (int seed = 1; seed <= Seeds; seed++)
        {
            CityBuilder.Build(seed, out var layout);
            foreach (var site in EmergencyScenes.ChooseSites(layout, seed))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"case\":\"countdowns\",\"seed\":{seed},\"mission\":{site.Index + 1},\"route_metres\":{site.RouteMetres:0.#},\"there\":{site.ThereMetres:0},\"farthest_there\":{site.FarthestThereMetres:0},\"from_hospital\":{site.FromHospitalMetres:0},\"back\":{site.BackMetres:0},\"countdown\":{site.CountDown}}}"));
            }
        }
        GC.KeepAlive(world);
    }
}
