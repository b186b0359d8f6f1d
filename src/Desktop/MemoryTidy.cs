using System.Runtime.InteropServices;

namespace SirenCity.Desktop;

/// <summary>
/// Once a minute in the window: a background collection, so what a finished mission dropped is freed (the game
/// allocates so little between missions that the collector would otherwise seldom run), then the C heap hands
/// freed pages back to the system off the frame thread (software GL allocates and frees its buffers there, and
/// the freed pages would otherwise stay resident).
/// </summary>
internal static partial class MemoryTidy
{
    static bool _noTrim = !OperatingSystem.IsLinux();
    static int _trimming;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    public static void Run()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        if (_noTrim || Interlocked.Exchange(ref _trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { MallocTrim(0); }
            catch (EntryPointNotFoundException) { _noTrim = true; }
            catch (DllNotFoundException) { _noTrim = true; }
            finally { Volatile.Write(ref _trimming, 0); }
        }, null);
    }
}
