namespace SirenCity.Platform;

/// <summary>The file system the game's file work goes through: the real disk unless a test swaps in another.</summary>
public static class Files
{
    // Declared before _current: static initialisers run in this order.
    private static readonly DiskFileSystem DiskInstance = new();
    private static volatile IFileSystem _current = DiskInstance;

    /// <summary>The real disk.</summary>
    public static IFileSystem Disk => DiskInstance;

    /// <summary>The file system in use (also read by <c>file://</c> web requests).</summary>
    public static IFileSystem Current => _current;

    /// <summary>Uses another file system from now on (tests: a <see cref="MemoryFileSystem"/>).</summary>
    public static void Use(IFileSystem fileSystem)
    {
        ArgumentNullException.ThrowIfNull(fileSystem);
        _current = fileSystem;
    }

    /// <summary>Goes back to the real disk.</summary>
    public static void UseDisk() => _current = DiskInstance;
}
