using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Text;
using StbImageSharp;

namespace SirenCity.Platform;

/// <summary>
/// An HTTP GET of an <c>http://</c>, <c>https://</c> or <c>file://</c> address, run off the frame loop. Poll
/// <see cref="IsDone"/> (or wait with <c>Wait.Until</c>), then read <see cref="Error"/> (null on success),
/// <see cref="Text"/>, <see cref="Bytes"/> or <see cref="Texture"/>. It never throws to the caller: a refused
/// connection, a time-out, a missing file, an HTTP error status, an undecodable image or an unsupported address each
/// finish the request with a readable <see cref="Error"/>. <c>file://</c> addresses are read through
/// <see cref="Files.Current"/>, in the call itself: such a request is done when <see cref="Get(string)"/> returns.
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
    /// <summary>The time-out of a new request, in seconds.</summary>
    public const float DefaultTimeout = 10f;

    /// <summary>Answers longer than this many bytes are refused, so a bad server cannot exhaust memory.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>Images with more pixels than this are refused before decoding.</summary>
    public const long MaxPixels = 8192L * 8192L;

    private static readonly HttpClient Client = CreateClient();

    private readonly object _gate = new();
    private readonly CancellationTokenSource _cancel = new();
    private float _timeout = DefaultTimeout;
    private bool _finished;
    private volatile bool _aborted;
    private int _maxBytes = MaxBytes;
    private long _maxPixels = MaxPixels;

    // Written by the worker before _done is set; read only once _done is seen.
    private string? _error;
    private int _statusCode;
    private byte[] _bytes = [];
    private string? _text;
    private DecodedImage? _image;
    private volatile bool _done;

    private WebRequest(string url, WebRequestKind kind)
    {
        Url = url;
        Kind = kind;
    }

    /// <summary>The address as given.</summary>
    public string Url { get; }

    /// <summary>Whether the answer is expected to be an image.</summary>
    public WebRequestKind Kind { get; }

    /// <inheritdoc/>
    public bool IsDone => _done;

    /// <summary>Null on success; otherwise what went wrong, readable. Null while not done.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The HTTP status code of the answer; 0 for files and when no answer came.</summary>
    public int StatusCode => _done ? _statusCode : 0;

    /// <summary>The answer's bytes (also the body of an HTTP error answer); empty while not done or when none came.</summary>
    public byte[] Bytes => _done ? _bytes : [];

    /// <summary>The answer as UTF-8 text; "" while not done.</summary>
    public string Text
    {
        get
        {
            if (!_done)
            {
                return "";
            }
            return _text ??= DecodeText(_bytes);
        }
    }

    /// <summary>
    /// The decoded image, or null while not done, on error, or when the answer is not an image. With
    /// <see cref="WebRequestKind.Image"/> an answer that cannot be decoded sets <see cref="Error"/>.
    /// </summary>
    public DecodedImage? Texture => _done ? _image : null;

    /// <summary>
    /// Seconds the request may take in all (default 10); 0 or less means no limit. Setting it while the request runs
    /// restarts the count from that moment (set it right after <see cref="Get(string)"/>).
    /// </summary>
    public float Timeout
    {
        get => _timeout;
        set
        {
            lock (_gate)
            {
                _timeout = value;
                if (!_finished)
                {
                    _cancel.CancelAfter(ToTimeSpan(value));
                }
            }
        }
    }

    /// <summary>Starts a GET of <paramref name="url"/> for text or bytes.</summary>
    public static WebRequest Get(string url) => Get(url, WebRequestKind.Data);

    /// <summary>Starts a GET of <paramref name="url"/>; with <see cref="WebRequestKind.Image"/> the answer is decoded off the frame loop.</summary>
    public static WebRequest Get(string url, WebRequestKind kind) => Get(url, kind, MaxBytes, MaxPixels);

    /// <summary>
    /// Starts a GET with tighter caps than the defaults: an answer over <paramref name="maxBytes"/> bytes, or an image
    /// of more than <paramref name="maxPixels"/> pixels, finishes with an error. Caps above the defaults are lowered to them.
    /// </summary>
    public static WebRequest Get(string url, WebRequestKind kind, int maxBytes, long maxPixels)
    {
        var request = new WebRequest(url ?? "", kind)
        {
            _maxBytes = Math.Clamp(maxBytes, 0, MaxBytes),
            _maxPixels = Math.Clamp(maxPixels, 0, MaxPixels),
        };
        request.Start();
        return request;
    }

    /// <summary>Gives up on the request: it finishes with the error "Aborted" unless it has finished already.</summary>
    public void Abort()
    {
        _aborted = true;
        lock (_gate)
        {
            if (!_finished)
            {
                _cancel.Cancel();
            }
        }
    }

    private void Start()
    {
        if (TryHttpAddress(Url, out Uri? web))
        {
            _cancel.CancelAfter(ToTimeSpan(_timeout));
            _ = Task.Run(() => RunAsync(token => FetchHttpAsync(web, _maxBytes, token)));
        }
        else if (TryFilePath(Url, out string path))
        {
            // Read in the call: a local file is bounded and never waits on a pipe, so it costs the frame little, and
            // what it gives is there on the same frame however fast the disk is (a run replays the same).
            var (error, status, bytes) = ReadFile(Files.Current, path, _maxBytes);
            Finish(error, status, bytes);
        }
        else
        {
            Finish("Unsupported address: \"" + Url + "\" (only http://, https:// and file:// are fetched)", 0, []);
        }
    }

    private async Task RunAsync(Func<CancellationToken, Task<(string? Error, int Status, byte[] Bytes)>> fetch)
    {
        string? error;
        int status = 0;
        byte[] bytes = [];
        try
        {
            (error, status, bytes) = await fetch(_cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            error = _aborted ? "Aborted" : "Timed out after " + _timeout.ToString("0.###", CultureInfo.InvariantCulture) + " s";
        }
        catch (HttpRequestException e) when (e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError)
        {
            error = "Cannot connect to " + Url + ": " + e.Message;
        }
        catch (Exception e)
        {
            error = "Request failed: " + e.Message;
        }
        Finish(error, status, bytes);
    }

    private void Finish(string? error, int status, byte[] bytes)
    {
        DecodedImage? image = null;
        string? text = null;
        if (error == null)
        {
            if (Kind == WebRequestKind.Image || LooksLikeImage(bytes))
            {
                image = Decode(bytes, _maxPixels, out string? decodeError);
                if (Kind == WebRequestKind.Image)
                {
                    error = decodeError;
                }
            }
            if (image == null && Kind == WebRequestKind.Data)
            {
                text = DecodeText(bytes);
            }
        }

        _error = error;
        _statusCode = status;
        _bytes = bytes;
        _text = text;
        _image = image;
        lock (_gate)
        {
            _finished = true;
            _cancel.Dispose();
        }
        _done = true;
    }

    private static async Task<(string? Error, int Status, byte[] Bytes)> FetchHttpAsync(Uri address, int maxBytes, CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, address);
        using HttpResponseMessage response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        if (response.Content.Headers.ContentLength > maxBytes)
        {
            return ("Answer too large: " + response.Content.Headers.ContentLength + " bytes (at most " + maxBytes + ")", status, []);
        }
        byte[]? body = await ReadBodyAsync(response.Content, maxBytes, token).ConfigureAwait(false);
        if (body == null)
        {
            return ("Answer too large: more than " + maxBytes + " bytes", status, []);
        }
        if (!response.IsSuccessStatusCode)
        {
            string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)status).ToString() : response.ReasonPhrase;
            return ("HTTP " + status + " " + reason, status, body);
        }
        return (null, status, body);
    }

    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, int maxBytes, CancellationToken token)
    {
        using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static (string? Error, int Status, byte[] Bytes) ReadFile(IFileSystem files, string path, int maxBytes)
    {
        try
        {
            // Bounded while reading: a device in a file's place never fills memory.
            byte[]? bytes = files.ReadAllBytes(path, maxBytes);
            return bytes == null ? ("File too large: more than " + maxBytes + " bytes", 0, []) : (null, 0, bytes);
        }
        catch (NotARegularFileException e)
        {
            return ("Cannot read " + e.Message, 0, []);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ("File not found: " + path, 0, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ("Cannot read " + path + ": " + e.Message, 0, []);
        }
    }

    private static DecodedImage? Decode(byte[] bytes, long maxPixels, out string? error)
    {
        error = null;
        try
        {
            ImageInfo? info;
            using (var stream = new MemoryStream(bytes, writable: false))
            {
                info = ImageInfo.FromStream(stream);
            }
            if (info == null)
            {
                error = "Cannot decode image: not a known image format (" + bytes.Length + " bytes)";
                return null;
            }
            ImageInfo header = info.Value;
            if (header.Width <= 0 || header.Height <= 0 || (long)header.Width * header.Height > maxPixels)
            {
                error = "Cannot decode image: " + header.Width + "x" + header.Height + " pixels is out of range";
                return null;
            }
            ImageResult result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new DecodedImage(result.Width, result.Height, result.Data);
        }
        catch (Exception e)
        {
            error = "Cannot decode image: " + e.Message;
            return null;
        }
    }

    private static bool LooksLikeImage(byte[] bytes)
    {
        ReadOnlySpan<byte> head = bytes;
        return head.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G'])
            || head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])
            || head.StartsWith("GIF8"u8);
    }

    private static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }

    private static bool TryHttpAddress(string url, out Uri address)
    {
        address = null!;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }
        address = uri;
        return true;
    }

    // Parsed by hand: "file:///" + "/abs/path" (four slashes) must mean the local path, not a network share.
    private static bool TryFilePath(string url, out string path)
    {
        path = "";
        if (!url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        string rest = url[7..];
        if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase))
        {
            rest = rest[9..];
        }
        if (!rest.StartsWith('/'))
        {
            // A host name: a file on another machine.
            return false;
        }
        // A query or fragment names no part of the file ("banner.png?3" is banner.png); a '?' or '#' in a name is escaped.
        int cut = rest.IndexOfAny(['?', '#']);
        if (cut >= 0)
        {
            rest = rest[..cut];
        }
        rest = Uri.UnescapeDataString(rest);
        while (rest.StartsWith("//", StringComparison.Ordinal))
        {
            rest = rest[1..];
        }
        if (OperatingSystem.IsWindows() && rest.Length >= 3 && rest[2] == ':')
        {
            rest = rest[1..];
        }
        if (!Path.IsPathFullyQualified(rest))
        {
            return false;
        }
        path = rest;
        return true;
    }

    private static TimeSpan ToTimeSpan(float seconds) =>
        seconds > 0f && float.IsFinite(seconds) ? TimeSpan.FromSeconds(Math.Min(seconds, 86400f)) : System.Threading.Timeout.InfiniteTimeSpan;

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxAutomaticRedirections = 5,
        };
        // Each request has its own time-out (Timeout); the client's would cut across them.
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("SirenCity/1.0");
        return client;
    }
}
