using System.Globalization;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Missions;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>
/// Every emergency's countdown on seeds 1 to 30 (or --seeds FIRST-LAST): one JSON line per site with its
/// distances from the hospital (straight along the roads, and the drives there and back on the lanes).
/// tools/countdown-table.py joins these with the autopilot's deliveries.
/// </summary>
public static class CountdownBench
{
    public static void Run(string[] args)
    {
        Log.Quiet = true;
        int first = 1, last = 30;
        int at = Array.IndexOf(args, "--seeds");
        if (at >= 0 && at + 1 < args.Length)
        {
            var range = args[at + 1].Split('-');
            first = int.Parse(range[0], CultureInfo.InvariantCulture);
            last = int.Parse(range[^1], CultureInfo.InvariantCulture);
        }
        var world = World.Create();
        for (int seed = first; seed <= last; seed++)
        {
            CityBuilder.Build(seed, out var layout);
            foreach (var site in EmergencyScenes.ChooseSites(layout, seed))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"case\":\"countdowns\",\"seed\":{seed},\"mission\":{site.Index + 1},\"route_metres\":{site.RouteMetres:0.#},\"there\":{site.ThereMetres:0},\"back\":{site.BackMetres:0},\"countdown\":{site.CountDown}}}"));
            }
        }
        GC.KeepAlive(world);
    }
}
