/*
 * Drives WebRequest from address to result over local files, the in-memory file system and a
 * loopback server, so no outside network is needed. A test starts a request with Get, lets
 * Finished poll until IsDone, and then reads Error, Text, Bytes, Texture or StatusCode. Failures
 * are expected as text in Error, not as exceptions. TinyPng supplies the images and LoopbackServer
 * the HTTP responses.
 */
using System.Text;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Web;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// a test here swaps the static file system.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class WebRequestTests : IDisposable
{
    // Two by two: red, green / blue, half-transparent white.
    private static readonly byte[] Pixels = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siren-web-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // Undoes the switch to memory made by the test that reads through the current file system.
        Files.UseDisk();
        Directory.Delete(_folder, recursive: true);
    }

    // Polls as the frame loop does; the bound only keeps a broken request from hanging the run.
    private static WebRequest Finished(WebRequest request)
    {
        // At least 15 seconds in all, far beyond the 0.5 s timeout tested below.
        for (int i = 0; i < 1500 && !request.IsDone; i++)
        {
            Thread.Sleep(10);
        }
        Assert.True(request.IsDone, "the request to " + request.Url + " never finished");
        return request;
    }

    private string WriteFile(string name, byte[] contents)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, contents);
        return path;
    }

    [Theory]
    [InlineData("file://")]
    [InlineData("file:///")]
    public void A_local_file_is_read_as_text_and_bytes(string prefix)
    {
        string path = WriteFile("feed one.json", Encoding.UTF8.GetBytes("{\"slots\":[]} ✓"));
        // An absolute Unix path brings its own slash, so the prefixes give three and four slashes,
        // and both must reach the file. The space travels as %20 and has to be decoded.
        string address = prefix + path.Replace(" ", "%20", StringComparison.Ordinal);

        var request = Finished(WebRequest.Get(address));

        Assert.Null(request.Error);
        Assert.Equal("{\"slots\":[]} ✓", request.Text);
        Assert.Equal(File.ReadAllBytes(path), request.Bytes);
        Assert.Null(request.Texture);
    }

    [Theory]
    [InlineData(WebRequestKind.Image)]
    [InlineData(WebRequestKind.Data)]
    public void A_png_is_decoded_to_rgba_rows_from_the_top(WebRequestKind kind)
    {
        string path = WriteFile("racer_17.png", TinyPng.Encode(2, 2, Pixels));

        // Asking for Data must decode a PNG as well, not just asking for Image.
        var request = Finished(WebRequest.Get("file:///" + path, kind));

        Assert.Null(request.Error);
        DecodedImage image = Assert.IsType<DecodedImage>(request.Texture);
        Assert.Equal((2, 2), (image.Width, image.Height));
        // The last pixel must stay 255, 255, 255, 128: colours are not multiplied by alpha.
        Assert.Equal(Pixels, image.Rgba);
    }

    [Fact]
    public void A_file_address_ignores_its_query_and_tighter_caps_refuse_what_is_over_them()
    {
        // Two copies of the four pixels fill a 4x2 image; only its size matters here, not how the
        // picture looks.
        string path = WriteFile("banner.png", TinyPng.Encode(4, 2, [.. Pixels, .. Pixels]));

        // If "?17" were taken as part of the name, the file would not be found.
        var stamped = Finished(WebRequest.Get("file://" + path + "?17", WebRequestKind.Image));
        // The PNG signature and header chunk alone take 8 + 25 = 33 bytes, so a cap of 20 is sure
        // to be exceeded. The next request allows 7 pixels, one fewer than the image's 8.
        var tooManyBytes = Finished(WebRequest.Get("file://" + path, WebRequestKind.Image, 20, WebRequest.MaxPixels));
        var tooManyPixels = Finished(WebRequest.Get("file://" + path, WebRequestKind.Image, WebRequest.MaxBytes, 7));

        Assert.Null(stamped.Error);
        Assert.Equal(4, stamped.Texture!.Width);
        Assert.StartsWith("File too large: ", tooManyBytes.Error);
        Assert.Equal("Cannot decode image: 4x2 pixels is out of range", tooManyPixels.Error);
    }

    [Theory]
    [InlineData("not an image at all")]
    [InlineData("\u0089PNG\r\n\u001a\n then garbage")]
    public void An_undecodable_image_finishes_with_an_error(string contents)
    {
        string path = WriteFile("broken.png", Encoding.Latin1.GetBytes(contents));

        var request = Finished(WebRequest.Get("file://" + path, WebRequestKind.Image));

        Assert.StartsWith("Cannot decode image: ", request.Error);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void A_missing_file_finishes_with_an_error()
    {
        string path = Path.Combine(_folder, "gone.png");

        var request = Finished(WebRequest.Get("file://" + path, WebRequestKind.Image));

        Assert.Equal("File not found: " + path, request.Error);
        // After a failure Bytes is empty, not null.
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void File_addresses_read_through_the_current_file_system()
    {
        var memory = new MemoryFileSystem();
        string path = Path.Combine(_folder, "cached_3.png");
        // The picture exists only in memory, as the last assertion confirms, so the pixels must
        // have come through Files.
        memory.WriteAllBytes(path, TinyPng.Encode(2, 2, Pixels));
        Files.Use(memory);

        var request = Finished(WebRequest.Get("file:///" + path, WebRequestKind.Image));

        Assert.Null(request.Error);
        Assert.Equal(Pixels, request.Texture!.Rgba);
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData("")]
    [InlineData("no address")]
    [InlineData("ftp://example.com/a.png")]
    [InlineData("data:text/plain,hello")]
    [InlineData("file://fileserver/share/a.png")]
    [InlineData("file://relative/../x")]
    public void An_unsupported_address_is_done_at_once_with_an_error(string url)
    {
        var request = WebRequest.Get(url);

        Assert.True(request.IsDone);
        Assert.StartsWith("Unsupported address: \"" + url + "\"", request.Error);
    }

    [Fact]
    public void A_refused_connection_finishes_with_an_error()
    {
        string url = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/ad/1.json";

        var request = Finished(WebRequest.Get(url));

        Assert.StartsWith("Cannot connect to " + url + ": ", request.Error);
        // No response arrived, so the status stays 0.
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        using var server = LoopbackServer.Silent();

        var request = WebRequest.Get(server.Url);
        // Set after Get has returned, so the request has to heed a timeout given this late.
        request.Timeout = 0.5f;

        Assert.Equal("Timed out after 0.5 s", Finished(request).Error);
    }

    [Fact]
    public void An_error_status_finishes_with_an_error_and_keeps_the_body()
    {
        using var server = LoopbackServer.Answering(404, "Not Found", "no such feed"u8.ToArray());

        var request = Finished(WebRequest.Get(server.Url, WebRequestKind.Image));

        // The body is not an image although one was asked for; the status must be reported, not a
        // decoding failure, and the body stays readable.
        Assert.Equal("HTTP 404 Not Found", request.Error);
        Assert.Equal(404, request.StatusCode);
        Assert.Equal("no such feed", request.Text);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void An_http_image_is_fetched_and_decoded()
    {
        using var server = LoopbackServer.Answering(200, "OK", TinyPng.Encode(2, 2, Pixels), "image/png");

        var request = Finished(WebRequest.Get(server.Url + "banners/racer.png?17", WebRequestKind.Image));

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(Pixels, request.Texture!.Rgba);
    }

    [Fact]
    public void An_aborted_request_finishes_with_an_error()
    {
        using var server = LoopbackServer.Silent();

        // The silent server keeps the request pending, so Abort cannot lose a race against a
        // normal finish.
        var request = WebRequest.Get(server.Url);
        request.Abort();

        Assert.Equal("Aborted", Finished(request).Error);
    }
}
