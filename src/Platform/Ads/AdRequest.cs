namespace SirenCity.Platform;

/// <summary>One request for an advert, with its extras (such as the consent value "npa").</summary>
public sealed class AdRequest
{
    readonly List<KeyValuePair<string, string>> _extras;

    AdRequest(List<KeyValuePair<string, string>> extras) => _extras = extras;

    /// <summary>The extras in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Extras => _extras;

    /// <summary>The value of an extra, or null when the request does not carry it.</summary>
    public string? Extra(string key)
    {
        for (int i = 0; i < _extras.Count; i++) if (_extras[i].Key == key) return _extras[i].Value;
        return null;
    }

    public static Builder Create() => new();

    public sealed class Builder
    {
        readonly List<KeyValuePair<string, string>> _extras = new();

        public Builder AddExtra(string key, string value)
        {
            _extras.RemoveAll(e => e.Key == key);
            _extras.Add(new KeyValuePair<string, string>(key, value));
            return this;
        }

        public AdRequest Build() => new(new List<KeyValuePair<string, string>>(_extras));
    }
}
