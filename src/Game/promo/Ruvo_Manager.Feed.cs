using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SirenCity.Platform;

namespace SirenCity.Game.Promo;

// The two fetch sequences: the feed, the choice of banners, and their images.
public sealed partial class Ruvo_Manager
{
    const string RerunText = "(This is a re-run to include apps already installed)";

    /// <summary>Chooses the main banners, one per screen, and loads their images.</summary>
    /// <param name="SkipInstalledCheck">Per screen, whether installed games are allowed; absent on a first run.</param>
    public IEnumerator<Wait> FetchMainBanners(List<bool>? SkipInstalledCheck = null)
    {
        var skip = SkipInstalledCheck ?? new List<bool>();
        bool rerun = skip.Count > 0;
        DebugLog("Fetching main banners.." + (rerun ? RerunText : ""));

        if (MainRootNode == null)
        {
            var load = new FeedLoad();
            var steps = LoadFeed(Ruvo_AdURL, "Main", load);
            while (steps.MoveNext()) yield return steps.Current;
            if (load.Slots is not { } slots) yield break;
            // The main feed is read from its last entry to its first.
            var text = new StringBuilder("{\"slots\":[");
            for (int i = slots.Count - 1; i >= 0; i--)
            {
                if (i < slots.Count - 1) text.Append(',');
                text.Append(slots[i]?.ToJsonString() ?? "null");
            }
            text.Append("]}");
            MainRootNode = JsonNode.Parse(text.ToString());
            _mainSlots = ReadSlots(MainRootNode, Ruvo_AdURL);
        }
        var entries = _mainSlots ??= ReadSlots(MainRootNode, Ruvo_AdURL);

        // Screens: the eligible slot letters of each.
        var groupings = new List<Ruvo_Grouping>();
        int lastScreen = 0;
        foreach (var entry in entries)
        {
            if (!TrySlot(entry.SlotID, out int screen, out string letter))
            {
                Log.Info("Ruvo feed (Main) stops at a malformed slotid: \"" + Shorten(entry.SlotID) + "\"");
                yield break;
            }
            if (screen != lastScreen)
            {
                groupings.Add(new Ruvo_Grouping());
                if (screen - 1 >= groupings.Count)
                {
                    Log.Info("Ruvo feed (Main) stops at screen " + screen + ": its screens are not grouped in order");
                    yield break;
                }
                groupings[screen - 1].ScreenID = screen;
                lastScreen = screen;
            }
            if (SkipForMain(entry, screen, skip)) continue;
            groupings[screen - 1].SlotIDs.Add(letter);
        }

        int screens = groupings.Count;
        bool needRerun = false;
        foreach (var grouping in groupings)
        {
            if (grouping.SlotIDs.Count == 0)
            {
                skip.Add(true);
                Log.Info("All games in slot installed (Main) Screen ID: " + grouping.ScreenID);
                needRerun = true;
            }
            else
            {
                skip.Add(false);
            }
        }
        if (needRerun)
        {
            // One re-run at most: a screen still empty after it (all its games are this game, or a screen that
            // was opened twice) would otherwise start re-runs for ever.
            if (!rerun)
            {
                StartSequence(FetchMainBanners(skip));
                yield break;
            }
            Log.Info("Ruvo feed (Main): a screen has no game to show even with installed games; choosing without it");
        }

        // The choice: one banner per screen, the saved rotation moving on by one.
        var counters = new Dictionary<int, int>();
        lastScreen = 0;
        int count = 0;
        foreach (var entry in entries)
        {
            TrySlot(entry.SlotID, out int screen, out _);
            if (SkipForMain(entry, screen, skip)) continue;
            if (screen == lastScreen)
            {
                count++;
            }
            else
            {
                string key = "Ruvo_ADSlot_" + (screen - 1);
                int value = Prefs.GetInt(key, 0);
                int eligible = screen - 1 < screens ? groupings[screen - 1].SlotIDs.Count : 0;
                int counter = value >= 0 && value + 1 < eligible ? value + 1 : 0;
                counters[screen] = counter;
                lastScreen = screen;
                if (IsSaved(screen)) Prefs.SetInt(key, counter);
                count = 0;
            }
            if (count == counters[screen])
            {
                Main_BannerURLs.Add(entry.AdURL);
                Main_BannerImageURLs.Add(entry.ImgURL);
            }
        }

        // Images; an excluded screen keeps its blank, a failed image leaves null at its place.
        var result = new ImageStepResult();
        for (int i = 0; i < Main_BannerURLs.Count; i++)
        {
            if (Main_BannerTextures.Count == i) Main_BannerTextures.Add(Blank());
            if (includedScreenIDs.Count > 0 && !includedScreenIDs.Contains(i + 1)) continue;
            var steps = BannerImage(Main_BannerImageURLs[i], false, result);
            while (steps.MoveNext()) yield return steps.Current;
            Main_BannerTextures[i] = result.Texture;
        }

        yield return Wait.EndOfFrame;
        DebugLog("Main Ruvo marked as ready!");
        Main_RuvoReady = true;
        MainLastUpdated = (float)Time.time;
        _askedTextures.RemoveWhere(static k => !k.Item2);
        OnRuvoComplete();
    }

    /// <summary>Chooses <see cref="Backscreen_AdLimit"/> games in random order and loads their images.</summary>
    /// <param name="SkipInstalledCheck">True on the re-run that allows installed games.</param>
    public IEnumerator<Wait> FetchBackscreenBanners(bool SkipInstalledCheck)
    {
        DebugLog("Fetching backscreen banners.." + (SkipInstalledCheck ? RerunText : ""));

        if (BackscreenRootNode == null)
        {
            var load = new FeedLoad();
            var steps = LoadFeed(Ruvo_AdURL_Backscreen, "Backscreen", load);
            while (steps.MoveNext()) yield return steps.Current;
            if (load.Root == null) yield break;
            BackscreenRootNode = load.Root;
            _backscreenSlots = ReadSlots(load.Root, Ruvo_AdURL_Backscreen);
        }
        var entries = _backscreenSlots ??= ReadSlots(BackscreenRootNode, Ruvo_AdURL_Backscreen);

        // Each game once, told apart by the text after the address's first "=".
        foreach (var entry in entries)
        {
            if (!SkipInstalledCheck && IsInstalled(entry.AdURL)) continue;
            bool taken = false;
            foreach (string chosen in Backscreen_BannerURLs)
            {
                int eq = chosen.IndexOf('=', StringComparison.Ordinal);
                if (eq < 0)
                {
                    Log.Info("Ruvo feed (Backscreen) stops: a chosen store address has no \"=\": \"" + Shorten(chosen) + "\"");
                    yield break;
                }
                int next = chosen.IndexOf('=', eq + 1);
                string id = next < 0 ? chosen[(eq + 1)..] : chosen[(eq + 1)..next];
                if (entry.AdURL.Contains(id, StringComparison.Ordinal))
                {
                    taken = true;
                    break;
                }
            }
            if (taken) continue;
            Backscreen_BannerURLs.Add(entry.AdURL);
            Backscreen_BannerImageURLs.Add(entry.ImgURL);
        }

        if (!SkipInstalledCheck && Backscreen_BannerURLs.Count < Backscreen_AdLimit)
        {
            DebugLog("Less than " + Backscreen_AdLimit + " games in slot installed (Backscreen)");
            StartSequence(FetchBackscreenBanners(true));
            yield break;
        }

        int n = Backscreen_BannerURLs.Count;
        for (int j = 0; j < n; j++)
        {
            int r = _random.Range(j, n);
            (Backscreen_BannerURLs[j], Backscreen_BannerURLs[r]) = (Backscreen_BannerURLs[r], Backscreen_BannerURLs[j]);
            (Backscreen_BannerImageURLs[j], Backscreen_BannerImageURLs[r]) = (Backscreen_BannerImageURLs[r], Backscreen_BannerImageURLs[j]);
        }

        var result = new ImageStepResult();
        for (int i = 0; i < Backscreen_AdLimit; i++)
        {
            if (i >= Backscreen_BannerImageURLs.Count)
            {
                Log.Info("Ruvo feed (Backscreen) has fewer than " + Backscreen_AdLimit + " games to show");
                yield break;
            }
            var steps = BannerImage(Backscreen_BannerImageURLs[i], true, result);
            while (steps.MoveNext()) yield return steps.Current;
            Backscreen_BannerTextures.Add(result.Texture);
        }

        yield return Wait.EndOfFrame;
        DebugLog("Backscreen Ruvo marked as ready!");
        Backscreen_RuvoReady = true;
        BackscreenLastUpdated = (float)Time.time;
        _askedTextures.RemoveWhere(static k => k.Item2);
        OnRuvoComplete();
    }

    /// <summary>What a feed request gave: the parsed feed and its "slots", or nulls when it failed.</summary>
    sealed class FeedLoad
    {
        public JsonObject? Root;
        public JsonArray? Slots;
    }

    /// <summary>Requests and parses a feed; a request error, an answer that is not JSON, or no "slots" list leaves the result empty.</summary>
    IEnumerator<Wait> LoadFeed(string url, string kind, FeedLoad result)
    {
        var request = WebRequest.Get(url, WebRequestKind.Data, MaxFeedBytes, 0);
        request.Timeout = RequestTimeout;
        yield return Wait.Until(request);
        if (request.Error != null)
        {
            Log.Info("Ruvo feed (" + kind + ") not loaded: " + Shorten(request.Error));
            yield break;
        }
        var root = ParseFeed(request.Text, kind);
        if (root is not JsonObject { } feed || feed["slots"] is not JsonArray slots)
        {
            if (root != null) Log.Info("Ruvo feed (" + kind + ") has no \"slots\" list");
            yield break;
        }
        result.Root = feed;
        result.Slots = slots;
    }

    /// <summary>The image step for one banner, run again when it asks (a bad cache file): the repeat goes to the network.</summary>
    IEnumerator<Wait> BannerImage(string address, bool backscreen, ImageStepResult result)
    {
        bool skipLocal = false;
        while (true)
        {
            var step = ImageStep(address, backscreen, skipLocal, result);
            while (step.MoveNext()) yield return step.Current;
            if (!result.Repeat) yield break;
            // The bad file is gone, or could not be deleted: either way the next try must not read it.
            skipLocal = true;
        }
    }

    bool SkipForMain(Ruvo_FeedEntry entry, int screen, List<bool> skip)
    {
        if (entry.AdURL.Contains(BundleID, StringComparison.Ordinal)) return true;
        bool check = skip.Count == 0 || (screen - 1 < skip.Count && !skip[screen - 1]);
        return check && IsInstalled(entry.AdURL);
    }

    bool IsSaved(int screen) => screen switch
    {
        1 => isAd1,
        2 => isAd2,
        3 => isAd3,
        4 => isAd4,
        5 => isAd5,
        _ => false,
    };

    /// <summary>Screen number (the digit before the last character, 1 to 9) and slot letter (the last character).</summary>
    internal static bool TrySlot(string slotid, out int screen, out string letter)
    {
        screen = 0;
        letter = "";
        if (slotid.Length < 2) return false;
        char digit = slotid[^2];
        if (digit < '1' || digit > '9') return false;
        screen = digit - '0';
        letter = slotid[^1..];
        return true;
    }

    static JsonNode? ParseFeed(string text, string kind)
    {
        try
        {
            return JsonNode.Parse(MendLoneSurrogates(text), documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Info("Ruvo feed (" + kind + ") is not JSON: " + Shorten(e.Message));
            return null;
        }
    }

    /// <summary>
    /// An escaped surrogate without its partner ("\ud800") is not text and would end every read of the feed; it
    /// becomes U+FFFD, as in the store, and the rest of the feed is kept.
    /// </summary>
    internal static string MendLoneSurrogates(string json)
    {
        if (!json.Contains("\\u", StringComparison.Ordinal)) return json;
        StringBuilder? mended = null;
        int copied = 0;
        bool inText = false;
        for (int i = 0; i < json.Length; i++)
        {
            char c = json[i];
            if (!inText)
            {
                if (c == '"') inText = true;
                continue;
            }
            if (c == '"')
            {
                inText = false;
                continue;
            }
            if (c != '\\' || i + 1 >= json.Length) continue;
            if (json[i + 1] != 'u' || !TryEscape(json, i, out char unit))
            {
                // Any other escape is two characters; a bad one is the parser's to report.
                i++;
                continue;
            }
            bool lone;
            if (char.IsHighSurrogate(unit))
            {
                lone = !(TryEscape(json, i + 6, out char next) && char.IsLowSurrogate(next));
                if (!lone)
                {
                    i += 11;
                    continue;
                }
            }
            else
            {
                lone = char.IsLowSurrogate(unit);
            }
            if (lone)
            {
                mended ??= new StringBuilder(json.Length);
                mended.Append(json, copied, i - copied).Append("\\uFFFD");
                copied = i + 6;
            }
            i += 5;
        }
        if (mended == null) return json;
        return mended.Append(json, copied, json.Length - copied).ToString();
    }

    // A "\uXXXX" escape at position i.
    static bool TryEscape(string json, int i, out char unit)
    {
        unit = '\0';
        if (i + 6 > json.Length || json[i] != '\\' || json[i + 1] != 'u') return false;
        if (!ushort.TryParse(json.AsSpan(i + 2, 4), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out ushort code)) return false;
        unit = (char)code;
        return true;
    }

    /// <summary>The entries of "slots"; a member that is missing or not text reads as "".</summary>
    static List<Ruvo_FeedEntry> ReadSlots(JsonNode? root, string feedUrl)
    {
        var entries = new List<Ruvo_FeedEntry>();
        if (root is not JsonObject { } feed || feed["slots"] is not JsonArray slots) return entries;
        foreach (var slot in slots)
        {
            var entry = slot as JsonObject;
            string image = ResolveImage(Member(entry, "imgurl"), feedUrl);
            if (image.Length > 0 && !ImageAllowed(image, feedUrl))
            {
                Log.Info("Ruvo feed names an image it may not: \"" + Shorten(image) + "\" (a web feed names web images, a feed on disk files beside it)");
                image = "";
            }
            entries.Add(new Ruvo_FeedEntry(Member(entry, "slotid"), Member(entry, "adurl"), image));
        }
        return entries;
    }

    /// <summary>
    /// Whether a feed may name this image: a web feed (http, https) only web images, so an answer from the network
    /// never makes the game read a local file; a feed on disk only files inside its own folder.
    /// </summary>
    internal static bool ImageAllowed(string image, string feedUrl)
    {
        if (!Uri.TryCreate(feedUrl, UriKind.Absolute, out var feed)) return false;
        if (feed.Scheme == Uri.UriSchemeHttp || feed.Scheme == Uri.UriSchemeHttps) return GameSettings.IsWebAddress(image);
        if (!feed.IsFile || feed.IsUnc) return false;
        int cut = image.IndexOfAny(['?', '#']);
        string address = cut < 0 ? image : image[..cut];
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsFile || uri.IsUnc) return false;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(feed.LocalPath));
        if (folder == null) return false;
        string inside = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        string path = Path.GetFullPath(uri.LocalPath);
        if (!path.StartsWith(inside, StringComparison.Ordinal)) return false;
        // A link inside the folder to a file outside it is outside.
        try
        {
            var file = new FileInfo(path);
            if (file.LinkTarget == null) return true;
            var target = file.ResolveLinkTarget(returnFinalTarget: true);
            return target != null && Path.GetFullPath(target.FullName).StartsWith(inside, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    static string Member(JsonObject? entry, string name)
    {
        if (entry == null || !entry.TryGetPropertyValue(name, out var value) || value is not JsonValue v) return "";
        return v.TryGetValue(out string? text) ? text ?? "" : "";
    }

    /// <summary>An image address relative to the feed (the feed we ship names its images so) becomes absolute; its "?" part is kept as it is.</summary>
    static string ResolveImage(string imgurl, string feedUrl)
    {
        if (imgurl.Length == 0 || imgurl.Contains("://", StringComparison.Ordinal)) return imgurl;
        int q = imgurl.IndexOf('?', StringComparison.Ordinal);
        string path = q < 0 ? imgurl : imgurl[..q];
        string rest = q < 0 ? "" : imgurl[q..];
        if (!Uri.TryCreate(feedUrl, UriKind.Absolute, out var feed) || !Uri.TryCreate(feed, path, out var resolved)) return imgurl;
        return resolved.AbsoluteUri + rest;
    }
}
