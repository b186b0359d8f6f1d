using System.Globalization;
using System.Text;
using SirenCity.Platform;

namespace SirenCity.Game.Promo;

// The banner images: in memory for the run, as files in promo-cache/ across launches.
public sealed partial class Ruvo_Manager
{
    /// <summary>A banner image may be at most this many bytes…</summary>
    public const int MaxImageBytes = 2 * 1024 * 1024;

    /// <summary>…and this many pixels.</summary>
    public const long MaxImagePixels = 2048L * 2048L;

    /// <summary>Cache files unused for this long are deleted.</summary>
    public static readonly TimeSpan CacheAge = TimeSpan.FromDays(30);

    const int MaxStemLength = 48;
    const int MaxExtensionLength = 8;

    /// <summary>What one image step gave: the texture (null when it failed), or a request to run the banner again.</summary>
    sealed class ImageStepResult
    {
        public Texture2D? Texture;
        public bool Repeat;
    }

    /// <summary>Whether the in-memory cache lacks this image at this timestamp.</summary>
    public bool NeedToDownload(string URL, int TimeStamp)
    {
        if (!CachedURLs.TryGetValue(URL, out int held))
        {
            DebugLog("We need to download " + URL + " because we haven't cached it yet!");
            return true;
        }
        if (held == TimeStamp)
        {
            DebugLog("Don't need to re-download " + URL + " because we have it stored in a list and the timestamp is up to date!");
            return false;
        }
        DebugLog("We need to re-download " + URL + " because it's out of date!");
        return true;
    }

    /// <summary>Holds <paramref name="DLTexture"/> for this base address at this timestamp.</summary>
    public void SetCachedTexture(string URL, int TimeStamp, Texture2D DLTexture)
    {
        CachedTextures[URL] = DLTexture;
        CachedURLs[URL] = TimeStamp;
    }

    /// <summary>Deletes the files of promo-cache/ that no fetch has used for 30 days; nothing outside that folder.</summary>
    public void CleanOldCacheData()
    {
        CacheCleanedThisSession = true;
        if (string.IsNullOrEmpty(App.PersistentDataPath) || !OwnsCache) return;
        var files = Files.Current;
        string[] paths;
        try
        {
            paths = files.ListFiles(CachePath());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Ruvo cache could not be listed: " + e.Message);
            return;
        }
        DateTime now = files.UtcNow;
        foreach (string path in paths)
        {
            try
            {
                if (files.GetLastWriteTimeUtc(path) + CacheAge <= now) files.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info("Ruvo cache file " + path + " could not be removed: " + e.Message);
            }
        }
    }

    /// <summary>Whether this copy owns the data folder, and so may write and clean its cache.</summary>
    bool OwnsCache => (Object?.World ?? World.Current).Context.Options.OwnsDataFolder;

    /// <summary>The cache folder in use.</summary>
    public string CachePath() => string.IsNullOrEmpty(CacheFolder) ? Path.Combine(App.PersistentDataPath, "promo-cache") : CacheFolder;

    /// <summary>
    /// One banner's image, from memory, the cache file or the network. <paramref name="skipLocal"/> goes to the
    /// network even if a file exists (the repeat after a bad file).
    /// </summary>
    IEnumerator<Wait> ImageStep(string address, bool backscreen, bool skipLocal, ImageStepResult result)
    {
        result.Texture = null;
        result.Repeat = false;
        SplitImageAddress(address, out string baseAddress, out int timeStamp);
        if (!NeedToDownload(baseAddress, timeStamp))
        {
            result.Texture = CachedTextures[baseAddress];
            yield break;
        }

        DebugLog((backscreen ? "Re-downloading (backscreen) " : "Re-downloading (main) ") + baseAddress);
        var files = Files.Current;
        string folder = CachePath();
        LocalFileName(baseAddress, timeStamp, out string stem, out string extension, out string name);
        string path = Path.Combine(folder, name);
        bool write = false;
        bool exists = SafeExists(files, path);
        Action<string> fileMessage = backscreen ? static m => Log.Info(m) : DebugLog;
        fileMessage("Filename: " + stem);
        fileMessage("Filetype: " + extension);
        fileMessage("FullFilename: " + name);
        fileMessage("LocalName: " + path);

        WebRequest request;
        bool local = exists && UseCaching && !skipLocal;
        if (local)
        {
            DebugLog(backscreen ? "A local file was found and caching is enabled!" : "A local file was found and caching is enabled! (Main)");
            request = WebRequest.Get(new Uri(path).AbsoluteUri, WebRequestKind.Image, MaxImageBytes, MaxImagePixels);
        }
        else
        {
            DebugLog((backscreen ? "Re-downloading banner from URL: " : "Re-downloading (main) banner from URL: ") + address);
            request = WebRequest.Get(address, WebRequestKind.Image, MaxImageBytes, MaxImagePixels);
            write = true;
        }
        request.Timeout = RequestTimeout;
        yield return Wait.Until(request);

        string kind = backscreen ? "(Backscreen)" : "(Main)";
        if (request.Error != null || request.Texture == null)
        {
            DebugLog("Ruvo Image " + kind + " Error: " + request.Error);
            if (local)
            {
                DebugLog("Ruvo Image " + kind + " is corrupt and will be deleted!");
                // Another copy's cache is read, never mended: the repeat goes to the network.
                if (!OwnsCache)
                {
                    result.Repeat = true;
                    yield break;
                }
                try
                {
                    files.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Info("Ruvo cache file " + path + " could not be removed: " + e.Message);
                }
                result.Repeat = true;
            }
            // From the network nothing is written; the banner stays without an image this choice.
            yield break;
        }

        if (!OwnsCache)
        {
            // The data folder is another copy's: its cache is used as it is and nothing is written there.
        }
        else if (write)
        {
            DebugLog("Ruvo Image " + kind + " WritingAllBytes!");
            try
            {
                files.CreateDirectory(folder);
                files.WriteAllBytes(path, request.Bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info("Ruvo cache file " + path + " could not be written: " + e.Message);
            }
        }
        else
        {
            DebugLog("Ruvo Image " + kind + " SettingLastWriteTime!");
            try
            {
                files.SetLastWriteTimeUtc(path, files.UtcNow);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog("Ruvo Image " + kind + " File IO Exception with set last write time: " + e.Message);
            }
        }

        var image = request.Texture;
        var texture = new Texture2D(image.Width, image.Height, image.Rgba) { Name = baseAddress, Repeat = false };
        SetCachedTexture(baseAddress, timeStamp, texture);
        result.Texture = texture;
    }

    static bool SafeExists(IFileSystem files, string path)
    {
        try
        {
            return files.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The base address (before the first "?") and the timestamp (up to a second "?"; 0 when absent or not a number).</summary>
    internal static void SplitImageAddress(string address, out string baseAddress, out int timeStamp)
    {
        int q = address.IndexOf('?', StringComparison.Ordinal);
        if (q < 0)
        {
            baseAddress = address;
            timeStamp = 0;
            return;
        }
        baseAddress = address[..q];
        int q2 = address.IndexOf('?', q + 1);
        string text = q2 < 0 ? address[(q + 1)..] : address[(q + 1)..q2];
        timeStamp = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int t) ? t : 0;
    }

    /// <summary>
    /// The cache file's name: stem, "_", timestamp, extension, as in racer_17.png for …/racer.png?17. The address
    /// comes from the feed, so the name keeps only letters, digits, '-' and '_' and one short extension, is bounded
    /// in length, and is never a device name; a name that had to change carries a hash of the whole base address,
    /// so that two addresses never share one file by the change. No name can leave the cache folder.
    /// </summary>
    internal static void LocalFileName(string baseAddress, int timeStamp, out string stem, out string extension, out string name)
    {
        int slash = baseAddress.LastIndexOfAny(['/', '\\']);
        string segment = slash < 0 ? baseAddress : baseAddress[(slash + 1)..];
        int dot = segment.LastIndexOf('.');
        string rawStem = dot < 0 ? segment : segment[..dot];
        string rawExtension = dot < 0 ? "" : segment[(dot + 1)..];

        bool changed = false;
        var s = new StringBuilder(Math.Min(rawStem.Length, MaxStemLength));
        foreach (char c in rawStem)
        {
            if (s.Length == MaxStemLength)
            {
                changed = true;
                break;
            }
            if (char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')
            {
                s.Append(c);
            }
            else
            {
                s.Append('_');
                changed = true;
            }
        }
        var e = new StringBuilder(MaxExtensionLength);
        foreach (char c in rawExtension)
        {
            if (char.IsAsciiLetterOrDigit(c) && e.Length < MaxExtensionLength) e.Append(c);
            else changed = true;
        }
        if (s.Length == 0 || IsDeviceName(s.ToString())) changed = true;
        if (changed) s.Append(s.Length == 0 ? "img-" : "-").Append(Hash(baseAddress));

        stem = s.ToString();
        extension = e.Length > 0 ? "." + e : "";
        name = stem + "_" + timeStamp.ToString(CultureInfo.InvariantCulture) + extension;
    }

    static bool IsDeviceName(string stem)
    {
        string upper = stem.ToUpperInvariant();
        if (upper is "CON" or "PRN" or "AUX" or "NUL") return true;
        return upper.Length == 4 && (upper.StartsWith("COM", StringComparison.Ordinal) || upper.StartsWith("LPT", StringComparison.Ordinal)) && char.IsAsciiDigit(upper[3]);
    }

    // FNV-1a over the UTF-16 text: stable across runs and machines, unlike string.GetHashCode.
    static string Hash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    static Texture2D Blank() => new(100, 100) { Name = "blank", Repeat = false };
}
