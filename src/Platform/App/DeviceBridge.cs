namespace SirenCity.Platform;

/// <summary>
/// Questions about the device that only the host can answer: which applications are installed, the display's
/// density, and short notices over the game. The window host supplies one; a run without one (headless, tests)
/// leaves <see cref="DeviceBridge.Current"/> null and callers fall back to their own answers.
/// </summary>
public interface IDeviceBridge
{
    /// <summary>
    /// Ids of the installed applications that start with <paramref name="prefix"/>, each followed by ","
    /// ("a.b.c,a.b.d,"); "" when none match or the host cannot tell.
    /// </summary>
    string GetPackageList(string prefix);

    /// <summary>The display's density in dots per inch.</summary>
    int GetDensity();

    /// <summary>Shows <paramref name="text"/> as a short notice over the game for about <paramref name="seconds"/> seconds.</summary>
    void DisplayToast(string text, int seconds);

    /// <summary>Removes a notice that is showing.</summary>
    void ForceEndToast();
}

/// <summary>The host's <see cref="IDeviceBridge"/>, if it has one.</summary>
public static class DeviceBridge
{
    /// <summary>The bridge in use; null when the host has none.</summary>
    public static IDeviceBridge? Current { get => World.Instance<IDeviceBridge>(); set => World.SetInstance(value); }
}
