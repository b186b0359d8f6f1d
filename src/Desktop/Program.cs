/*
 * Turns the command line into one run and its exit code: bad options or an unusable data folder
 * give 2, any other exception from the run 1, help and version 0, and otherwise the chosen host's
 * own result.
 */
using SirenCity.Desktop;
using SirenCity.Platform;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    foreach (var line in e.Message.Split('\n')) Console.Error.WriteLine($"siren-city: {line}");
    return 2;
}
// Help and version return before the option check, so they still answer when other parsed options
// have problems.
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(GameVersion.Line);
    return 0;
}
Log.Verbose = options.Verbose;
Log.WallClock = static () => DateTime.Now;
var problems = CommandLineCheck.Problems(options);
if (problems.Count > 0)
{
    foreach (var problem in problems) Console.Error.WriteLine($"siren-city: {problem}");
    return 2;
}

try
{
    // Tested first, so a benchmark request wins over headless.
    if (options.BenchTrivial != null) return TrivialWindowBench.Run(options, options.BenchTrivial);
    return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options);
}
catch (DataFolderUnusableException e)
{
    // Caught ahead of the general handler, so this path neither logs the exception nor saves
    // Prefs.
    Console.Error.WriteLine($"siren-city: {e.Message}");
    return 2;
}
catch (Exception e)
{
    // The last line of defence: say what happened in words, keep the log.
    Log.Exception(e, "siren-city");
    Prefs.Save();
    Console.Error.WriteLine($"siren-city stopped: {e.Message}");
    return 1;
}
