/*
 * Starts the game on machines without a usable display and checks that it gives up early. The
 * probe is asked through a lookup function, so made-up variables stand in for the environment,
 * while the start test hands the host a probe that answers false.
 */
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
        // XDG_RUNTIME_DIR points at a real folder, so the wayland-987 case gets as far as a socket
        // that should not exist there.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = Path.GetTempPath() };
        Assert.False(DisplayProbe.Available(k => env.GetValueOrDefault(k)));
    }
}

public sealed class NoDisplayStartTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_exits_2_and_writes_nothing()
    {
        string data = Path.Combine(Path.GetTempPath(), "siren-nodisplay-" + Guid.NewGuid().ToString("N"));
        var err = new StringWriter();
        var before = Console.Error;
        Console.SetError(err);
        try
        {
            int code = WindowHost.Run(CommandLine.Parse(new[] { "--data-dir", data }), () => false);
            Assert.Equal(2, code);
        }
        finally
        {
            // Console.Error belongs to the whole process, so it goes back even when the run
            // throws.
            Console.SetError(before);
        }
        Assert.Equal(DisplayProbe.NoDisplayMessage + Environment.NewLine, err.ToString());
        Assert.StartsWith("siren-city: no display found", DisplayProbe.NoDisplayMessage);
        Assert.False(Directory.Exists(data), "the data folder was made before any window existed");
    }
}
