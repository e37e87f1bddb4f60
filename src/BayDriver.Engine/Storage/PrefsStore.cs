namespace BayDriver.Engine.Storage;

/// <summary>
/// Named 32-bit integers and strings that survive the process. A missing integer reads 0 and a
/// missing string "". Every write is visible and durable at once.
/// </summary>
public abstract class PrefsStore
{
    public abstract int GetInt(string key);
    public abstract void SetInt(string key, int value);
    public abstract string GetString(string key);
    public abstract void SetString(string key, string value);
}

/// <summary>A store that lives only as long as the process: for tests and headless runs.</summary>
public sealed class MemoryPrefsStore : PrefsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public override int GetInt(string key) => _ints.GetValueOrDefault(key);
    public override void SetInt(string key, int value) => _ints[key] = value;
    public override string GetString(string key) => _strings.GetValueOrDefault(key) ?? "";
    public override void SetString(string key, string value) => _strings[key] = value;
}
