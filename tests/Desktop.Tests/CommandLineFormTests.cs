/*
 * Pins what CommandLine.Parse accepts, how it words a refusal, and how GameVersion shortens a
 * build's version for display. Most cases call the parser or the formatter directly. The last one
 * starts the game as a child process, so the printed line and the exit code are checked as well.
 */
namespace SirenCity.Desktop.Tests;

/// <summary>How the command line is written: both forms of a value, and the version.</summary>
public sealed class CommandLineFormTests
{
    [Theory]
    [InlineData(new[] { "--frames=5", "--dt=0.02", "--seed=-3", "--data-dir=/tmp/a=b" }, 5, 0.02, -3, "/tmp/a=b")]
    [InlineData(new[] { "--frames", "5", "--dt", "0.02", "--seed", "-3", "--data-dir", "/tmp/a=b" }, 5, 0.02, -3, "/tmp/a=b")]
    [InlineData(new[] { "--frames=5", "--dt", "0.02", "--seed=-3", "--data-dir", "/tmp/a=b" }, 5, 0.02, -3, "/tmp/a=b")]
    public void A_value_is_given_after_a_space_or_an_equals_sign(string[] args, int frames, double dt, int seed, string dataDir)
    {
        // Only the first equals sign parts a name from its value, so --data-dir=/tmp/a=b gives
        // /tmp/a=b. The -3 after --seed is a value although it starts with a dash.
        var c = CommandLine.Parse(args);
        Assert.Equal(frames, c.Frames);
        Assert.Equal(dt, c.Dt);
        Assert.Equal(seed, c.Seed);
        Assert.Equal(dataDir, c.DataDir);
    }

    [Theory]
    [InlineData("--frames=0", "--frames needs a whole number of frames from 1 to")]
    [InlineData("--frames=", "--frames needs a whole number of frames from 1 to")]
    [InlineData("--data-dir=", "--data-dir needs a folder, not an empty name")]
    [InlineData("--headless=yes", "--headless takes no value, not 'yes'")]
    [InlineData("--bogus=1", "unknown option '--bogus'")]
    [InlineData("--=5", "unknown option '--=5'")]
    public void A_bad_value_after_an_equals_sign_is_named_like_any_other(string arg, string message)
    {
        // The --headless that follows shows that an empty value, as in --frames=, is refused and
        // not filled from the next argument.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { arg, "--headless" }));
        Assert.StartsWith(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_value_that_starts_like_an_option_is_still_the_value_after_a_space()
    {
        Assert.Equal("--x=1", CommandLine.Parse(new[] { "--bench-label", "--x=1" }).BenchLabel);
        Assert.True(CommandLine.Parse(new[] { "--verbose" }).Verbose);
    }

    [Theory]
    [InlineData("1.0.0+b505423263d888839a7d519a7f96db55d3f7bc36", "1.0.0 (b505423)")]
    [InlineData("1.0.0+abc", "1.0.0 (abc)")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3-beta.1+0123456789", "1.2.3-beta.1 (0123456)")]
    public void The_version_is_shown_with_the_short_commit_it_was_built_from(string informational, string shown)
    {
        // At most seven characters after the plus sign are kept, so abc stays whole; without a
        // plus sign the text is unchanged.
        Assert.Equal(shown, GameVersion.Shown(informational));
    }

    [Fact]
    public void The_version_option_prints_the_build_s_version_and_exits()
    {
        using var game = GameProcess.StartWithOutput("--version", "--frames=3");
        // Drained in the background, because a child that fills its error pipe stops, and the next
        // line would then wait forever for its output to end.
        _ = game.StandardError.ReadToEndAsync();
        string output = game.StandardOutput.ReadToEnd();
        game.WaitForExit();

        Assert.Equal(0, game.ExitCode);
        Assert.Equal(GameVersion.Line, output.Trim());
        Assert.Matches(@"^Siren City \d+\.\d+\.\d+", output);
        // ToString(3) gives major.minor.build, which must equal all the text before the plus sign.
        Assert.Equal(typeof(CommandLine).Assembly.GetName().Version!.ToString(3), GameVersion.Informational.Split('+')[0]);
    }
}
