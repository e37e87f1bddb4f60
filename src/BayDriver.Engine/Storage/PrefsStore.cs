namespace BayDriver.Engine.Storage;

/// <summary>
/// Named 32-bit integers and strings that survive the process. A missing integer reads 0 and a
/// missing string "". Every write is visible to reads at once. A key holds one value of one type:
/// writing it as a string replaces its integer, and reading it as the other type gives the
/// missing value (0 or ""). Keys are case-sensitive.
/// <para>
/// Between <see cref="BeginFrame"/> and <see cref="EndFrame"/> (the engine's frame) writes are
/// gathered and saved together when the frame ends, so values written in one frame are stored
/// together or not at all. A write outside a frame is saved at once.
/// </para>
/// </summary>
public abstract class PrefsStore
{
    private int _frameDepth;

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

    /// <summary>
    /// Room for <paramref name="keys"/> keys not written yet, so that writing them later (a
    /// level's end and its records) grows nothing in that frame. Changes no value.
    /// </summary>
    public virtual void Reserve(int keys) { }

    /// <summary>True between <see cref="BeginFrame"/> and the matching <see cref="EndFrame"/>.</summary>
    protected bool InFrame => _frameDepth > 0;

    /// <summary>Starts gathering writes; frames nest, and only the outermost one saves.</summary>
    public void BeginFrame() => _frameDepth++;

    /// <summary>Ends a frame begun with <see cref="BeginFrame"/>; the outermost end saves what the frame changed.</summary>
    public void EndFrame()
    {
        if (_frameDepth == 0) throw new InvalidOperationException("EndFrame without BeginFrame.");
        if (--_frameDepth == 0) Save();
    }

    /// <summary>Saves what was written since the last save; nothing to do for a store in memory.</summary>
    protected virtual void Save() { }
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
    public override void Reserve(int keys) => _values.Reserve(keys);
}
