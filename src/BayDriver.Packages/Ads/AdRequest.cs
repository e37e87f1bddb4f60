namespace BayDriver.Packages.Ads;

/// <summary>An ad request: text extras in the order added (a key added again replaces its value).</summary>
public sealed class AdRequest
{
    private readonly List<KeyValuePair<string, string>> _extras = [];

    public IReadOnlyList<KeyValuePair<string, string>> Extras => _extras;

    public AdRequest AddExtra(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _extras.RemoveAll(e => e.Key == key);
        _extras.Add(new(key, value));
        return this;
    }

    public string? Extra(string key)
    {
        foreach (var e in _extras)
            if (e.Key == key) return e.Value;
        return null;
    }
}
