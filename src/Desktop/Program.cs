using SirenCity.Desktop;
using SirenCity.Platform;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"siren-city: {e.Message}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

try
{
    if (options.BenchTrivial != null) return TrivialWindowBench.Run(options, options.BenchTrivial);
    return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options);
}
catch (Exception e)
{
    // The last line of defence: say what happened in words, keep the log.
    Log.Exception(e, "siren-city");
    Prefs.Save();
    Console.Error.WriteLine($"siren-city stopped: {e.Message}");
    return 1;
}
