/*
 * Holds the disk and the in-memory IFileSystem to one shared contract, then checks what is
 * particular to each: no stray temporary files on disk, and a hand-driven clock and read-only
 * switch in memory. Paths lie below a temporary folder made for each test, which exists on disk
 * even when the memory version is under test.
 */
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Web;

public sealed class FilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siren-files-" + Guid.NewGuid().ToString("N"));

    public FilesTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // The current file system is static state, so the disk is put back for whichever test runs
        // next.
        Files.UseDisk();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and the instance is made
    /// here; any name but "disk" gives the memory version.
    /// </summary>
    private IFileSystem Make(string kind) => kind == "disk" ? new DiskFileSystem() : new MemoryFileSystem();

    // The fake must behave as the disk does, or tests with it prove nothing.
    [Theory]
    [InlineData("disk")]
    [InlineData("memory")]
    public void Both_file_systems_keep_the_same_contract(string kind)
    {
        IFileSystem files = Make(kind);
        string cache = Path.Combine(_folder, "promo-cache");
        files.CreateDirectory(cache);
        string racer = Path.Combine(cache, "racer_17.png");
        string other = Path.Combine(cache, "notes.txt");

        Assert.False(files.Exists(racer));
        // Reading or stamping a missing file throws, while listing a missing folder gives an empty
        // result and deleting a missing file does nothing.
        Assert.Throws<FileNotFoundException>(() => files.ReadAllBytes(racer));
        Assert.Throws<FileNotFoundException>(() => files.SetLastWriteTimeUtc(racer, files.UtcNow));
        Assert.Empty(files.ListFiles(Path.Combine(_folder, "missing")));
        files.Delete(racer);

        files.WriteAllBytes(racer, [1, 2, 3]);
        // The second write is shorter, so a leftover 3 would show if the old contents were not
        // fully replaced.
        files.WriteAllBytes(racer, [4, 5]);
        files.WriteAllBytes(other, [9]);
        // Matches *.png but lies one level above the cache folder, so it must stay out of the
        // listings below.
        files.WriteAllBytes(Path.Combine(_folder, "outside.png"), [7]);

        Assert.True(files.Exists(racer));
        Assert.Equal([4, 5], files.ReadAllBytes(racer));
        // notes.txt was written last yet comes first: the order is by name, not by time of
        // writing.
        Assert.Equal([other, racer], files.ListFiles(cache));
        Assert.Equal([racer], files.ListFiles(cache, "*.png"));
        Assert.Equal([racer], files.ListFiles(cache, "racer_??.*"));

        // Whole seconds survive a disk with coarse timestamps, so the exact comparison below can
        // hold.
        var old = new DateTime(2024, 3, 1, 8, 30, 0, DateTimeKind.Utc);
        files.SetLastWriteTimeUtc(racer, old);
        Assert.Equal(old, files.GetLastWriteTimeUtc(racer));

        files.Delete(racer);
        Assert.False(files.Exists(racer));
        Assert.Equal([other], files.ListFiles(cache));
    }

    [Fact]
    public void Disk_writes_leave_no_temporary_files()
    {
        var disk = new DiskFileSystem();
        string path = Path.Combine(_folder, "a.png");
        for (int i = 0; i < 5; i++)
        {
            disk.WriteAllBytes(path, [(byte)i]);
        }
        Assert.Equal([path], Directory.GetFiles(_folder));
        // A missing parent folder is an error and is not created; the listing after it shows that
        // the failed write left nothing in the folder above.
        Assert.Throws<DirectoryNotFoundException>(() => disk.WriteAllBytes(Path.Combine(_folder, "no", "b.png"), [1]));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void The_memory_clock_stamps_writes_and_read_only_refuses_changes()
    {
        var memory = new MemoryFileSystem();
        string path = Path.Combine(_folder, "a.png");
        memory.WriteAllBytes(path, [1]);
        // Read after the write, yet expected to equal its stamp: the memory clock stands still
        // until Advance moves it.
        DateTime written = memory.UtcNow;
        memory.Advance(TimeSpan.FromDays(30));
        Assert.Equal(written, memory.GetLastWriteTimeUtc(path));

        // Stamping, writing and deleting are refused from here on, but reading still works and
        // shows the contents unchanged.
        memory.ReadOnly = true;
        Assert.Throws<IOException>(() => memory.SetLastWriteTimeUtc(path, memory.UtcNow));
        Assert.Throws<IOException>(() => memory.WriteAllBytes(path, [2]));
        Assert.Throws<IOException>(() => memory.Delete(path));
        Assert.Equal([1], memory.ReadAllBytes(path));
    }
}
