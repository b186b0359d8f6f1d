namespace SirenCity.Desktop.Tests;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData(":987", null)]
    [InlineData("unix:987.0", null)]
    [InlineData("not a display", null)]
    [InlineData(":x", null)]
    [InlineData(null, "wayland-987")]
    public void A_display_that_does_not_answer_is_no_display(string? display, string? wayland)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = Path.GetTempPath() };
        Assert.False(DisplayProbe.Available(k => env.GetValueOrDefault(k)));
    }
}
