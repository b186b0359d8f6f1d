/*
 * Checks that a save survives the death of its process. Each round starts the separate PrefsWriter
 * program on the same folder, waits for its ready line, kills it after a short random delay and
 * opens the store it left. The key "n" says how many numbered texts the store should hold, and
 * these are compared with Payload. That count carries over to the next round, as the least the
 * store may then contain.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Storage;

public sealed class PrefsCrashTests : IDisposable
{
    private const int Kills = 32;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siren-prefs-crash-" + Guid.NewGuid().ToString("N"));

    public PrefsCrashTests()
    {
        Log.Quiet = true;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        Prefs.UseMemoryOnly();
        Directory.Delete(_folder, recursive: true);
    }

    // Keep in step with tests/PrefsWriter/Program.cs.
    private static string Payload(int i) => "value " + i + " " + new string('x', i % 64);

    [Fact]
    public async Task A_writer_killed_at_any_moment_leaves_an_old_or_newer_complete_store()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), "the writer is built next to the tests: " + writer);
        // A fixed seed repeats the same delays on every run, though the moment they hit in the
        // writer still varies.
        var random = new GameRandom(1234);
        int lastCount = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using (Process process = StartWriter(writer))
            {
                string? ready;
                try
                {
                    // Waiting for this line keeps the kill from landing while the runtime is still
                    // starting, before any save.
                    ready = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                }
                catch (TimeoutException)
                {
                    // Disposing a Process does not end the program, so a writer that hangs has to
                    // be killed here.
                    process.Kill(entireProcessTree: true);
                    throw;
                }
                // The writer reports the count it loaded, which must be the one this test read
                // after the last kill.
                Assert.Equal("ready " + lastCount, ready);
                await Task.Delay(random.Range(0, 30));
                Assert.False(process.HasExited, "the writer stopped by itself with code " + (process.HasExited ? process.ExitCode : 0));
                process.Kill(entireProcessTree: true);
                // Kill only requests the end. The store is opened after the process is gone, so no
                // write can still be under way.
                await process.WaitForExitAsync();
            }

            using var capture = Log.Capture();
            Prefs.Open(_folder);
            Assert.Empty(capture.Lines);
            int count = Prefs.GetInt("n", 0);
            // An equal count is fine, since the kill may come before the first new save; a smaller
            // one means finished saves were lost.
            Assert.True(count >= lastCount, "the store went back from " + lastCount + " to " + count + " keys");
            for (int i = 0; i < count; i++)
            {
                Assert.Equal(Payload(i), Prefs.GetString("k" + i, "<missing>"));
            }
            // A text beyond the count would mean that the number and the texts came from different
            // saves.
            Assert.False(Prefs.HasKey("k" + count));
            lastCount = count;
        }

        Assert.Empty(Directory.GetFiles(_folder, "*.broken-*"));
        // The writer must really have been saving while it was killed.
        Assert.True(lastCount > Kills, "only " + lastCount + " saves in " + Kills + " runs");
    }

    private Process StartWriter(string writer)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        // Arguments given as a list need no quoting, even if a path contains spaces.
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(_folder);
        return Process.Start(start) ?? throw new InvalidOperationException("cannot start " + writer);
    }

    private static string DotnetHost()
    {
        // The dotnet command sets this for processes it starts, so the writer runs on the same
        // host as the tests.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        // The runtime lives in <dotnet root>/shared/Microsoft.NETCore.App/<version>/.
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string candidate = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        // As a last resort the bare name leaves the search to the system's PATH.
        return File.Exists(candidate) ? candidate : "dotnet";
    }
}
