namespace SirenCity.Platform;

/// <summary>The file system the current world's file work goes through: the real disk unless a test swaps in another.</summary>
public static class Files
{
    private static readonly DiskFileSystem DiskInstance = new();
    private static IFileSystem _current { get => World.Here.FileSystem ?? DiskInstance; set => World.Here.FileSystem = value; }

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
