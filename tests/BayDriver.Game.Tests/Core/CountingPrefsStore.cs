/*
 * Forwards each call to an in-memory store and tallies SetInt and SetString per key, so that
 * rewriting an unchanged value still shows up as a write.
 */
using BayDriver.Engine.Storage;

namespace BayDriver.Game.Tests.Core;

/// <summary>A memory store that counts writes per key (every write of the real store is a disk write).</summary>
internal sealed class CountingPrefsStore : PrefsStore
{
    private readonly MemoryPrefsStore _inner = new();

    /// <summary>
    /// A key that was never written is absent here, not 0.
    /// </summary>
    public Dictionary<string, int> Writes { get; } = [];

    public override int GetInt(string key) => _inner.GetInt(key);
    public override string GetString(string key) => _inner.GetString(key);

    public override void SetInt(string key, int value)
    {
        Writes[key] = Writes.GetValueOrDefault(key) + 1;
        _inner.SetInt(key, value);
    }

    public override void SetString(string key, string value)
    {
        Writes[key] = Writes.GetValueOrDefault(key) + 1;
        _inner.SetString(key, value);
    }

    public override IReadOnlyList<(string Key, object Value)> All() => _inner.All();
    /// <summary>
    /// Delete and Reset leave the tallies alone.
    /// </summary>
    public override bool Delete(string key) => _inner.Delete(key);
    public override void Reset() => _inner.Reset();
}
