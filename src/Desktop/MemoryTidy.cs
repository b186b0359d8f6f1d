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
    static bool _noInfo = !OperatingSystem.IsLinux();
    static int _trimming;

    [StructLayout(LayoutKind.Sequential)]
    struct HeapInfo
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial HeapInfo MallInfo2();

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

    /// <summary>
    /// The managed heap's and the C heap's parts in MB, for the minute's memory line: software GL's frame data
    /// lives in the C heap, and its drawing threads' arenas are where a long run grows.
    /// </summary>
    public static string Figures()
    {
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        string managed = $"gc heap {gc.HeapSizeBytes / 1048576.0:0.0} fragmented {gc.FragmentedBytes / 1048576.0:0.0} committed {gc.TotalCommittedBytes / 1048576.0:0.0} collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}";
        if (_noInfo) return managed;
        try
        {
            var c = MallInfo2();
            return $"{managed}, c heap in use {c.UordBlks / 1048576.0:0.0} free {c.FordBlks / 1048576.0:0.0} arenas {c.Arena / 1048576.0:0.0} mapped {c.HBlkHd / 1048576.0:0.0} ({c.HBlks} blocks)";
        }
        catch (EntryPointNotFoundException) { _noInfo = true; }
        catch (DllNotFoundException) { _noInfo = true; }
        return managed;
    }
}
