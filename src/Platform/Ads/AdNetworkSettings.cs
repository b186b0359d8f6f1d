using System.Text.Json;

namespace SirenCity.Platform;

/// <summary>
/// How the local ad network behaves, from settings/ads.json in the data folder: the share of loads that fill per
/// format, the seconds a load takes, units that always fail, and an offline switch. The defaults always fill. A
/// file that cannot be read is kept aside under a new name, logged in one line, and the defaults apply.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string FileName = "ads.json";
    public const float DefaultLoadLatency = 0.5f;

    readonly float[] _fillRate = { 1f, 1f, 1f, 1f };

    /// <summary>Real seconds from a load call to its loaded or failed event.</summary>
    public float LoadLatency { get; set; } = DefaultLoadLatency;
    /// <summary>Every load fails with a network error.</summary>
    public bool Offline { get; set; }
    /// <summary>Unit identifiers whose loads always fail (failure injection).</summary>
    public HashSet<string> FailUnits { get; } = new(StringComparer.Ordinal);

    public static AdNetworkSettings Defaults() => new();

    /// <summary>The share of loads of <paramref name="format"/> that fill, 0..1.</summary>
    public float FillRate(AdFormat format) => _fillRate[(int)format];

    public AdNetworkSettings SetFillRate(AdFormat format, float rate)
    {
        _fillRate[(int)format] = Math.Clamp(rate, 0f, 1f);
        return this;
    }

    static readonly (string Key, AdFormat Format)[] FillKeys =
    {
        ("banner", AdFormat.Banner), ("interstitial", AdFormat.Interstitial),
        ("rewardedVideo", AdFormat.RewardedVideo), ("rewardedInterstitial", AdFormat.RewardedInterstitial),
    };

    /// <summary>A settings file larger than this is not read (a few numbers fit in far less).</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads ads.json in <paramref name="folder"/>; writes one with the defaults when there is none. With
    /// <paramref name="writable"/> false (another copy of the game owns the data folder) nothing is written or moved.
    /// </summary>
    public static AdNetworkSettings Load(string folder, bool writable = true)
    {
        string path = Path.Combine(folder, FileName);
        string text;
        try
        {
            byte[]? bytes = LocalFile.ReadBounded(path, MaxFileBytes);
            if (bytes == null)
            {
                Log.Warning("Ad settings file " + path + " is larger than " + MaxFileBytes + " bytes; " + KeptAs(path, writable) + "using the defaults");
                return new AdNetworkSettings();
            }
            text = System.Text.Encoding.UTF8.GetString(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            if (writable) WriteDefaults(folder, path);
            return new AdNetworkSettings();
        }
        catch (NotARegularFileException e)
        {
            Log.Warning("Ad settings file " + path + " cannot be read (" + e.Message + "); " + KeptAs(path, writable) + "using the defaults");
            return new AdNetworkSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Ad settings file " + path + " cannot be read (" + e.Message + "); using the defaults");
            return new AdNetworkSettings();
        }

        try
        {
            return Parse(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning("Ad settings file " + path + " is broken (" + e.Message.Replace('\n', ' ') + "); " + KeptAs(path, writable) + "using the defaults");
            return new AdNetworkSettings();
        }
    }

    // The file is kept aside for a look, by the copy that owns the data folder only.
    static string KeptAs(string path, bool writable)
    {
        if (!writable) return "";
        string aside = AtomicFile.KeepAside(path);
        return aside == path ? "could not keep it aside, " : "kept as " + Path.GetFileName(aside) + ", ";
    }

    /// <summary>Settings from the text of an ads.json file; throws on a file that is not one.</summary>
    public static AdNetworkSettings Parse(string text)
    {
        var s = new AdNetworkSettings();
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
        if (root.TryGetProperty("fillRate", out var fill))
        {
            if (fill.ValueKind != JsonValueKind.Object) throw new JsonException("fillRate is not an object");
            foreach (var (key, format) in FillKeys)
                if (fill.TryGetProperty(key, out var v)) s.SetFillRate(format, (float)v.GetDouble());
        }
        if (root.TryGetProperty("loadLatency", out var latency)) s.LoadLatency = Math.Clamp((float)latency.GetDouble(), 0f, 60f);
        if (root.TryGetProperty("offline", out var offline)) s.Offline = offline.GetBoolean();
        if (root.TryGetProperty("failUnits", out var units))
        {
            foreach (var u in units.EnumerateArray())
            {
                string? id = u.GetString();
                if (!string.IsNullOrEmpty(id)) s.FailUnits.Add(id);
            }
        }
        return s;
    }

    static void WriteDefaults(string folder, string path)
    {
        try
        {
            Directory.CreateDirectory(folder);
            const string json = """
                {
                  "fillRate": { "banner": 1, "interstitial": 1, "rewardedVideo": 1, "rewardedInterstitial": 1 },
                  "loadLatency": 0.5,
                  "failUnits": [],
                  "offline": false
                }

                """;
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Ad settings file " + path + " could not be written: " + e.Message);
        }
    }
}
