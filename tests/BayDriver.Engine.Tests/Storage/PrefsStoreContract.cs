/*
 * Holds the behaviour the store kinds share as a table of named cases, each pairing a series of
 * writes with the full contents expected afterwards. The theory looks a case up by name, runs its
 * writes on a store from Create, and lets ExpectExactly compare All and the typed getters, first
 * on that store and then on the one Reopen returns. A subclass supplies those two methods and
 * inherits the tests.
 */
using BayDriver.Engine.Storage;

namespace BayDriver.Engine.Tests.Storage;

/// <summary>
/// What every preferences store does, run against each kind. After the writes of a case the
/// expected values are checked, then checked again on the store as a later run would see it.
/// </summary>
public abstract class PrefsStoreContract
{
    /// <summary>A new, empty store.</summary>
    protected abstract PrefsStore Create();

    /// <summary>The store as the next run of the game sees it (the same one in memory).</summary>
    protected abstract PrefsStore Reopen(PrefsStore store);

    /// <summary>
    /// Expected pairs must be written in ordinal key order, since they are compared in sequence
    /// with All(). The runtime type of each value, int or string, decides which getter has to
    /// return it.
    /// </summary>
    private static readonly Dictionary<string, (Action<PrefsStore> Write, (string Key, object Value)[] Expected)> Cases = new()
    {
        ["nothing written"] = (_ => { }, []),
        ["integers, extremes included"] = (s =>
        {
            s.SetInt("TotalEarning", 700);
            s.SetInt("min", int.MinValue);
            s.SetInt("max", int.MaxValue);
            s.SetInt("zero", 0);
        }, [("TotalEarning", 700), ("max", int.MaxValue), ("min", int.MinValue), ("zero", 0)]),
        ["strings, empty and unusual ones included"] = (s =>
        {
            s.SetString("GameOver", "Completed");
            s.SetString("empty", "");
            // The quotes would break SQL built by joining text, and the NUL would cut the value
            // short if it were handled as a C string.
            s.SetString("text", "Ünïcødé ✓ 'quoted' \"twice\"\nsecond line\0after nul");
            s.SetString("long", new string('x', 100_000));
        }, [("GameOver", "Completed"), ("empty", ""), ("long", new string('x', 100_000)),
            ("text", "Ünïcødé ✓ 'quoted' \"twice\"\nsecond line\0after nul")]),
        ["odd keys"] = (s =>
        {
            s.SetInt("", 1);
            s.SetInt("lvl 15", 2);
            // Pasted into a statement this key would end it and drop the table; it has to come
            // back as an ordinary key.
            s.SetInt("key'); DROP TABLE prefs; --", 3);
        }, [("", 1), ("key'); DROP TABLE prefs; --", 3), ("lvl 15", 2)]),
        ["keys are case-sensitive"] = (s =>
        {
            s.SetInt("Level", 3);
            s.SetInt("level", 4);
        }, [("Level", 3), ("level", 4)]),
        ["the last write wins"] = (s =>
        {
            s.SetInt("UnlockedLevel", 1);
            s.SetInt("UnlockedLevel", 2);
            s.SetString("GameOver", "TimeUp");
            s.SetString("GameOver", "Completed");
        }, [("GameOver", "Completed"), ("UnlockedLevel", 2)]),
        ["a string replaces an integer and the reverse"] = (s =>
        {
            // A key holds one value of one type: after the second write GetInt("a") gives 0, not
            // the old 5.
            s.SetInt("a", 5);
            s.SetString("a", "five");
            s.SetString("b", "six");
            s.SetInt("b", 6);
        }, [("a", "five"), ("b", 6)]),
        ["delete removes one key"] = (s =>
        {
            s.SetInt("car0", 1);
            s.SetString("GameOver", "TimeUp");
            // Delete tells whether the key was there, so the second call returns false.
            Assert.True(s.Delete("car0"));
            Assert.False(s.Delete("car0"));
            Assert.False(s.Delete("never written"));
        }, [("GameOver", "TimeUp")]),
        ["reset removes every key, later writes stay"] = (s =>
        {
            s.SetInt("car0", 1);
            s.SetString("GameOver", "TimeUp");
            s.Reset();
            s.SetInt("Level", 9);
        }, [("Level", 9)]),
        ["keys list in ordinal order"] = (s =>
        {
            // Character codes decide: '_' (95) falls between 'B' (66) and 'a' (97), and car10
            // precedes car2 because '1' is below '2'. Each value is the key's length, so car10
            // holds 5.
            foreach (var key in new[] { "car2", "b", "car10", "B", "a", "car0", "_" })
                s.SetInt(key, key.Length);
        }, [("B", 1), ("_", 1), ("a", 1), ("b", 1), ("car0", 4), ("car10", 5), ("car2", 4)]),
    };

    /// <summary>
    /// Only names are passed as theory data; the delegates stay in the table and are looked up
    /// again in the test.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Writes_read_back_now_and_in_the_next_run(string name)
    {
        var (write, expected) = Cases[name];
        var store = Create();
        write(store);

        // Must come before Reopen, which may close this store.
        ExpectExactly(store, expected);
        ExpectExactly(Reopen(store), expected);
    }

    [Fact]
    public void Null_keys_and_values_are_refused()
    {
        var store = Create();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        // Shows that the refused SetString left no entry for "k" behind.
        Assert.Empty(store.All());
    }

    private static void ExpectExactly(PrefsStore store, (string Key, object Value)[] expected)
    {
        Assert.Equal(expected, store.All());
        foreach (var (key, value) in expected)
        {
            // A key read as the other type reads as missing.
            if (value is int number)
            {
                Assert.Equal(number, store.GetInt(key));
                Assert.Equal("", store.GetString(key));
            }
            else
            {
                Assert.Equal((string)value, store.GetString(key));
                Assert.Equal(0, store.GetInt(key));
            }
        }

        // Missing keys read as 0 and the empty string and do not throw.
        Assert.Equal(0, store.GetInt("never written"));
        Assert.Equal("", store.GetString("never written"));
    }
}
