using Raylib_cs;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>What the desktop answers about itself: installed Flatpak applications, the window's DPI, in-game notices.</summary>
public sealed class DesktopDeviceBridge : IDeviceBridge
{
    readonly FlatpakApps _apps;

    public DesktopDeviceBridge(FlatpakApps? apps = null) => _apps = apps ?? new FlatpakApps();

    /// <inheritdoc/>
    public string GetPackageList(string prefix) => _apps.Matching(prefix ?? "");

    /// <inheritdoc/>
    public int GetDensity() => Mathx.RoundHalfEven(WindowDpi());

    /// <inheritdoc/>
    public void DisplayToast(string text, int seconds) => ToastNotice.Show(text ?? "", seconds);

    /// <inheritdoc/>
    public void ForceEndToast() => ToastNotice.Cancel();

    /// <summary>
    /// The DPI of the monitor the window is on, from its pixel width and physical size; where the monitor does not
    /// tell its size (virtual displays), 96 times the window's scale.
    /// </summary>
    public static float WindowDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int pixels = Raylib.GetMonitorWidth(monitor);
        int millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        if (pixels > 0 && millimetres > 0)
        {
            float dpi = pixels / (millimetres / 25.4f);
            if (dpi is >= 50f and <= 1000f) return dpi;
        }
        float scale = Raylib.GetWindowScaleDPI().X;
        return 96f * (scale > 0f && float.IsFinite(scale) ? scale : 1f);
    }
}
