using SirenCity.Platform;
using SirenCity.Tests;

namespace SirenCity.Platform.Tests.Web;

/// <summary>A file:// address reads only a regular file, and stops at its cap while reading, not after.</summary>
public sealed class LocalReadTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siren-local-read-" + Guid.NewGuid().ToString("N"));

    public LocalReadTests()
    {
        Directory.CreateDirectory(_folder);
        Files.UseDisk();
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static WebRequest Finished(WebRequest request)
    {
        // 2000 waits of 10 ms allow at least 20 seconds.
        for (int i = 0; i < 2000 && !request.IsDone; i++) Thread.Sleep(10);
        Assert.True(request.IsDone, "the request to " + request.Url + " never finished");
        return request;
    }

    [Theory]
    [InlineData("the device itself")]
    [InlineData("zero")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_device_pipe_or_folder_behind_a_file_address_ends_in_an_error_not_a_memory_bomb_or_a_hang(string kind)
    {
        // The other kinds sit behind an ordinary picture name, so nothing in the address gives
        // them away.
        string path = kind == "the device itself" ? "/dev/zero" : Path.Combine(_folder, "banner.png");
        if (kind != "the device itself") SpecialFiles.Make(kind, path);
        // Counts all threads, since the reading need not happen on this one. The 16 MiB limit
        // below therefore leaves ample room above the 2 MiB cap for unrelated work.
        long before = GC.GetTotalAllocatedBytes();

        var request = Finished(WebRequest.Get("file://" + path, WebRequestKind.Image, 2 * 1024 * 1024, WebRequest.MaxPixels));

        Assert.StartsWith("Cannot read ", request.Error);
        Assert.True(GC.GetTotalAllocatedBytes() - before < 16L * 1024 * 1024, "read " + (GC.GetTotalAllocatedBytes() - before) + " bytes");
    }

    [Fact]
    public void A_regular_file_over_the_cap_is_refused_having_read_no_more_than_the_cap()
    {
        string path = Path.Combine(_folder, "big.bin");
        File.WriteAllBytes(path, new byte[3 * 1024 * 1024]);

        // Over the cap the result is null, not a shortened array. The cap is inclusive: the 3 MiB
        // file is returned whole when the cap is exactly 3 MiB.
        Assert.Null(LocalFile.ReadBounded(path, 1024 * 1024));
        Assert.Equal(3 * 1024 * 1024, LocalFile.ReadBounded(path, 3 * 1024 * 1024)!.Length);
        var request = Finished(WebRequest.Get("file://" + path, WebRequestKind.Data, 1024 * 1024, 0));
        Assert.StartsWith("File too large: ", request.Error);
        Assert.Equal(LocalFile.Kind.Other, LocalFile.KindOf("/dev/zero"));
        Assert.Equal(LocalFile.Kind.Regular, LocalFile.KindOf(path));
        Assert.Equal(LocalFile.Kind.Missing, LocalFile.KindOf(path + ".none"));
    }
}
