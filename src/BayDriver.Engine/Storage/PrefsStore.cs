namespace BayDriver.Engine.Storage;

/// <summary>
/// Named 32-bit integers and strings that survive the process. A missing integer reads 0 and a
/// missing string "". Every write is visible and durable at once. A key holds one value of one
/// type: writing it as a string replaces its integer, and reading it as the other type gives the
/// missing value (0 or ""). Keys are case-sensitive.
/// </summary>
public abstract class PrefsStore
{
    public abstract int GetInt(string key);
    public abstract void SetInt(string key, int value);
    public abstract string GetString(string key);
    public abstract void SetString(string key, string value);

    /// <summary>Every key with its value (a boxed <see cref="int"/> or a <see cref="string"/>),
    /// sorted by key in ordinal order.</summary>
    public abstract IReadOnlyList<(string Key, object Value)> All();

    /// <summary>Removes one key; false when it was not there.</summary>
    public abstract bool Delete(string key);

    /// <summary>Removes every key.</summary>
    public abstract void Reset();
}

/// <summary>A store that lives only as long as the process: for tests and headless runs.</summary>
public sealed class MemoryPrefsStore : PrefsStore
{
    private readonly PrefsCache _values = new();

    public override int GetInt(string key) => _values.GetInt(key);
    public override void SetInt(string key, int value) => _values.SetInt(key, value);
    public override string GetString(string key) => _values.GetString(key);
    public override void SetString(string key, string value) => _values.SetString(key, value);
    public override IReadOnlyList<(string Key, object Value)> All() => _values.All();
    public override bool Delete(string key) => _values.Remove(key);
    public override void Reset() => _values.Clear();
}
