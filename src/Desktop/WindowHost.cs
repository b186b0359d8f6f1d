using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>The game in a window. Until the renderer lands, it runs the same loop as headless.</summary>
public static class WindowHost
{
    public static int Run(CommandLine options)
    {
        Log.Warning("the window is not built yet; running headless");
        options.Headless = true;
        return HeadlessHost.Run(options);
    }
}
