using SirenCity.Bench;

// Each case prints JSON lines; `dotnet run --project bench -c Release -- [case ...]` runs the named ones (default: all).
var cases = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameLoopBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["traffic"] = TrafficBench.Run,
    ["startup"] = StartupBench.Run,
    ["mission"] = MissionBench.Run,
    ["ads"] = AdsBench.Run,
    ["promo"] = PromoBench.Run,
    ["rejoin"] = RejoinBench.Run,
    ["bigcity"] = RejoinBench.RunBigCity,
    ["soak"] = SoakBench.Run,
    ["countdowns"] = CountdownBench.Run,
    ["replay"] = ReplayBench.Run,
};
// The soak plays two game hours, the countdowns list is a tool: they run only when named.
var chosen = args.Length == 0 ? cases.Keys.Where(k => k != "soak" && k != "countdowns").ToArray() : args;
foreach (var name in chosen)
{
    if (!cases.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown bench case '{name}'; cases: {string.Join(", ", cases.Keys)}");
        return 2;
    }
    run(args);
}
return Environment.ExitCode;
