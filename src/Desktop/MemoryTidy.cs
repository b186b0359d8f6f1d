using System.Runtime.InteropServices;

namespace SirenCity.Desktop;

/// <summary>
/// Once a minute in the window: a background collection, so what a finished mission dropped is freed (the game
/// allocates so little between missions that the collector would otherwise seldom run), then the C heap hands
/// freed pages back to the system off the frame thread (software GL allocates and frees its buffers there, and
/// the freed pages would otherwise stay resident).
/// Started by the installed launcher, the process has one C-heap arena from its first instruction: the heap
/// then holds the pages it has touched instead (see <see cref="Hold"/>).
/// </summary>
internal static partial class MemoryTidy
{
    /// <summary>The launcher's setting; only the environment can give a process one arena from its start.</summary>
    internal const string ArenaMaxVariable = "MALLOC_ARENA_MAX";

    // mallopt's options.
    const int TrimThreshold = -1;
    const int MmapThreshold = -3;

    /// <summary>Blocks up to this size come from the heap: the largest the C heap takes without a mapping of their own.</summary>
    const int LargestHeapBlock = 32 << 20;

    static bool _noTrim = !OperatingSystem.IsLinux();
    static bool _noInfo = !OperatingSystem.IsLinux();
    static bool _held;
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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    /// <summary>True when the process was started with the heap's single arena (by the launcher or by hand).</summary>
    internal static bool OneArena(string? arenaMax) => arenaMax?.Trim() == "1";

    /// <summary>
    /// With one arena for every thread, the C heap keeps what it has touched: software GL's frame data swings by
    /// megabytes from frame to frame, and pages handed back are faulted in again, so resident memory settles at
    /// the heaviest frame's and stays there. With the arenas software GL's drawing threads would share with the
    /// runtime's own, each kept its peaks and grew all hour, held or trimmed; so without one arena the minute's
    /// trim stays.
    /// </summary>
    public static void Hold()
    {
        if (_noTrim || !OneArena(Environment.GetEnvironmentVariable(ArenaMaxVariable))) return;
        try
        {
            MallOpt(MmapThreshold, LargestHeapBlock);
            MallOpt(TrimThreshold, int.MaxValue);
            _held = true;
        }
        catch (EntryPointNotFoundException) { _noTrim = true; }
        catch (DllNotFoundException) { _noTrim = true; }
    }

    public static void Run()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        if (_noTrim || _held || Interlocked.Exchange(ref _trimming, 1) == 1) return;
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
        string managed = $"{(_held ? "c heap held, " : "")}gc heap {gc.HeapSizeBytes / 1048576.0:0.0} fragmented {gc.FragmentedBytes / 1048576.0:0.0} committed {gc.TotalCommittedBytes / 1048576.0:0.0} collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}";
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
