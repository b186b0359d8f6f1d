using System.Runtime.InteropServices;

namespace SirenCity.Desktop;

/// <summary>
/// How the window's process holds its memory. Software GL allocates and frees tens of megabytes of frame data
/// in the C heap every frame, so what is in use there swings by several megabytes from frame to frame: the C
/// heap keeps the pages it has touched (large blocks kept rather than mapped and unmapped per frame, no arenas
/// beyond those the runtime's threads made before the window) instead of handing them back and faulting them in
/// again, and resident memory settles at the heaviest frame's. Only a heap whose top lies free by more than
/// <see cref="FreeTopKept"/> gives that part back: the drawing threads share the runtime's arenas, and with
/// nothing given back those kept every peak of theirs and grew all hour. Once a minute a background collection
/// frees what a finished mission dropped (the game allocates so little between missions that the collector
/// would otherwise seldom run).
/// </summary>
internal static partial class MemoryTidy
{
    // mallopt's options (malloc.h).
    const int TrimThreshold = -1;
    const int MmapThreshold = -3;
    const int ArenaMax = -8;

    /// <summary>Blocks up to this size come from the heap: the largest the C heap takes without a mapping of their own.</summary>
    const int LargestHeapBlock = 32 << 20;

    /// <summary>Free bytes a heap keeps at its top; more is given back to the system.</summary>
    const int FreeTopKept = 2 << 20;

    static bool _noLibc = !OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    struct HeapInfo
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial HeapInfo MallInfo2();

    /// <summary>
    /// Sets the C heap to hold its pages, before the window's threads start: every new thread would otherwise
    /// get an arena of its own holding a peak of its own, and threads come and go in a long run.
    /// </summary>
    public static void Hold()
    {
        if (_noLibc) return;
        try
        {
            MallOpt(ArenaMax, 1);
            MallOpt(MmapThreshold, LargestHeapBlock);
            MallOpt(TrimThreshold, FreeTopKept);
        }
        catch (EntryPointNotFoundException) { _noLibc = true; }
        catch (DllNotFoundException) { _noLibc = true; }
    }

    public static void Run() => GC.Collect(2, GCCollectionMode.Forced, blocking: false);

    /// <summary>The managed heap's and the C heap's parts in MB, for the minute's memory line.</summary>
    public static string Figures()
    {
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        string managed = $"gc heap {gc.HeapSizeBytes / 1048576.0:0.0} fragmented {gc.FragmentedBytes / 1048576.0:0.0} committed {gc.TotalCommittedBytes / 1048576.0:0.0} collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}";
        if (_noLibc) return managed;
        try
        {
            var c = MallInfo2();
            return $"{managed}, c heap in use {c.UordBlks / 1048576.0:0.0} free {c.FordBlks / 1048576.0:0.0} arenas {c.Arena / 1048576.0:0.0} mapped {c.HBlkHd / 1048576.0:0.0} ({c.HBlks} blocks)";
        }
        catch (EntryPointNotFoundException) { _noLibc = true; }
        catch (DllNotFoundException) { _noLibc = true; }
        return managed;
    }
}
