/*
 * Keeps preferences in one dictionary, where writing a key replaces its old value even if the type
 * differs. The memory store wraps one instance; the SQLite store compares two, the live values and
 * those saved, to find what to write.
 */
namespace BayDriver.Engine.Storage;

/// <summary>
/// The in-memory side of a preferences store: one typed value per key. Reads allocate nothing,
/// since the game reads some keys every frame.
/// </summary>
internal sealed class PrefsCache
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // After SetString("a", "5") this gives 0: Text is set, and the string is not parsed.
        return _values.TryGetValue(key, out var value) && value.Text is null ? value.Number : 0;
    }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value.Text ?? "" : "";
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = PrefValue.Of(value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Null Text marks an integer, so a null stored here would read back as the integer 0.
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = PrefValue.Of(value);
    }

    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.Remove(key);
    }

    public void Clear() => _values.Clear();

    /// <summary>Room for <paramref name="keys"/> more keys than it holds.</summary>
    public void Reserve(int keys) => _values.EnsureCapacity(_values.Count + Math.Max(0, keys));

    public bool TryGet(string key, out PrefValue value) => _values.TryGetValue(key, out value);

    /// <summary>
    /// A live view, not a copy: adding a key while enumerating it throws.
    /// </summary>
    public Dictionary<string, PrefValue>.KeyCollection Keys => _values.Keys;

    public void Set(string key, PrefValue value) => _values[key] = value;

    public IReadOnlyList<(string Key, object Value)> All()
    {
        var all = new List<(string Key, object Value)>(_values.Count);
        foreach (var (key, value) in _values)
            all.Add((key, value.Boxed));
        // Dictionary order is unspecified; ordinal sorting puts "B" before "a" in every culture.
        all.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return all;
    }
}
