using System.Text.Json;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// The game's own settings file, settings/settings.json in the data folder: the store page and the developer
/// page addresses, and the promotion feed's address. Only http and https addresses are taken (and file:// for the
/// feed); anything else keeps the default. A file that cannot
/// be read is kept aside under a new name, logged in one line, and the defaults are used.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string DefaultStorePageUrl = "https://siren-city.example/store";
    public const string DefaultDeveloperPageUrl = "https://siren-city.example/developer";
    public const string DefaultPrivacyPolicyUrl = "https://siren-city.example/privacy";
    /// <summary>A settings file larger than this is not read (two addresses fit in far less).</summary>
    public const long MaxFileBytes = 1 << 20;

    static GameSettings? _current { get => World.Instance<GameSettings>(); set => World.SetInstance(value); }

    public string StorePageUrl { get; private set; } = DefaultStorePageUrl;
    public string DeveloperPageUrl { get; private set; } = DefaultDeveloperPageUrl;
    public string PrivacyPolicyUrl { get; private set; } = DefaultPrivacyPolicyUrl;
    /// <summary>Analytics events are written to the data folder (never sent anywhere); false writes none.</summary>
    public bool AnalyticsEnabled { get; private set; } = true;
    /// <summary>The promotion feed: http, https, or file:// (the default is the feed shipped with the game).</summary>
    public string PromoFeedUrl { get; private set; } = BundledPromoFeedUrl;

    /// <summary>The feed that ships with the game, beside its executable: promo/ad/1.json.</summary>
    public static string BundledPromoFeedUrl => new Uri(Path.Combine(AppContext.BaseDirectory, "promo", "ad", "1.json")).AbsoluteUri;

    /// <summary>The settings of this run, read from the data folder on first use.</summary>
    public static GameSettings Current => _current ??= Load(Path.Combine(App.PersistentDataPath, "settings"), !World.HasCurrent || World.Current.Context.Options.OwnsDataFolder);

    /// <summary>Uses these settings for the rest of the run (tests).</summary>
    public static void Use(GameSettings settings) => _current = settings;

    public static GameSettings Defaults() => new();

    /// <summary>
    /// Reads the settings file in <paramref name="folder"/>; writes one with the defaults when there is none. With
    /// <paramref name="writable"/> false (another copy of the game owns the data folder) nothing is written or moved.
    /// </summary>
    public static GameSettings Load(string folder, bool writable = true)
    {
        var settings = new GameSettings();
        string path = Path.Combine(folder, FileName);
        string text;
        try
        {
            byte[]? bytes = LocalFile.ReadBounded(path, MaxFileBytes);
            if (bytes == null)
            {
                Log.Warning("Settings file " + path + " is larger than " + MaxFileBytes + " bytes; " + KeptAs(path, writable) + "using the defaults");
                return settings;
            }
            // Bytes that are not UTF-8 read as U+FFFD; a byte-order mark is skipped.
            text = new System.Text.UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            if (writable) WriteDefaults(folder, path);
            return settings;
        }
        catch (NotARegularFileException e)
        {
            Log.Warning("Settings file " + path + " cannot be read (" + e.Message + "); " + KeptAs(path, writable) + "using the defaults");
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Settings file " + path + " cannot be read (" + e.Message + "); using the defaults");
            return settings;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 1 << 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            settings.StorePageUrl = Address(doc.RootElement, "storePageUrl", DefaultStorePageUrl, path);
            settings.DeveloperPageUrl = Address(doc.RootElement, "developerPageUrl", DefaultDeveloperPageUrl, path);
            settings.PrivacyPolicyUrl = Address(doc.RootElement, "privacyPolicyUrl", DefaultPrivacyPolicyUrl, path);
            if (doc.RootElement.TryGetProperty("analytics", out var analytics))
                settings.AnalyticsEnabled = analytics.ValueKind != JsonValueKind.False;
            settings.PromoFeedUrl = FeedAddress(doc.RootElement, path);
        }
        catch (JsonException e)
        {
            Log.Warning("Settings file " + path + " is broken (" + OneLine(e.Message) + "); " + KeptAs(path, writable) + "using the defaults");
            return new GameSettings();
        }
        return settings;
    }

    static string Address(JsonElement root, string key, string fallback, string path)
    {
        if (!root.TryGetProperty(key, out var value)) return fallback;
        string? text = null;
        try
        {
            if (value.ValueKind == JsonValueKind.String) text = value.GetString();
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate is not text; the address falls back like any other bad one.
        }
        if (IsWebAddress(text)) return text!.Trim();
        Log.Warning("Settings file " + path + ": " + key + " is not an http or https address; using " + fallback);
        return fallback;
    }

    static string FeedAddress(JsonElement root, string path)
    {
        if (!root.TryGetProperty("promoFeedUrl", out var value)) return BundledPromoFeedUrl;
        string? text = null;
        try
        {
            if (value.ValueKind == JsonValueKind.String) text = value.GetString()?.Trim();
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate is not text; it falls back like any other bad address.
        }
        // Empty names the shipped feed wherever the game is installed, so a moved install keeps its banners.
        if (text == "") return BundledPromoFeedUrl;
        if (IsWebAddress(text) || IsFileAddress(text)) return text!;
        Log.Warning("Settings file " + path + ": promoFeedUrl is not an http, https or file address; using the feed shipped with the game");
        return BundledPromoFeedUrl;
    }

    static bool IsFileAddress(string? text) =>
        !string.IsNullOrEmpty(text) && Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.IsFile && Path.IsPathFullyQualified(uri.LocalPath);

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? text) =>
        !string.IsNullOrWhiteSpace(text)
        && Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    static void WriteDefaults(string folder, string path)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var json = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["storePageUrl"] = DefaultStorePageUrl,
                ["developerPageUrl"] = DefaultDeveloperPageUrl,
                ["privacyPolicyUrl"] = DefaultPrivacyPolicyUrl,
                ["promoFeedUrl"] = "",
            }, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder only costs the example file.
            Log.Warning("Settings file " + path + " could not be written: " + e.Message);
        }
    }

    // The file is kept aside for a look, by the copy that owns the data folder only.
    static string KeptAs(string path, bool writable)
    {
        if (!writable) return "";
        string aside = AtomicFile.KeepAside(path);
        return aside == path ? "could not keep it aside, " : "kept as " + Path.GetFileName(aside) + ", ";
    }

    static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ');
}
