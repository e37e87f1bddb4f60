/*
 * Runs the contract on a SQLite file: Reopen closes the store and opens prefs.db again, so the
 * second check sees what reached the disk.
 */
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Storage;

namespace BayDriver.Engine.Tests.Storage;

public sealed class SqlitePrefsStoreContractTests : PrefsStoreContract, IDisposable
{
    private readonly TempDirectory _directory = new();
    private readonly List<SqlitePrefsStore> _open = [];

    protected override PrefsStore Create() => Open();

    protected override PrefsStore Reopen(PrefsStore store)
    {
        ((SqlitePrefsStore)store).Dispose();
        return Open();
    }

    private SqlitePrefsStore Open()
    {
        var store = new SqlitePrefsStore(_directory.File("prefs.db"), new Log());
        _open.Add(store);
        return store;
    }

    public void Dispose()
    {
        // Stores close before their folder goes. One that Reopen closed is disposed again here, so
        // Dispose has to tolerate a second call.
        foreach (var store in _open)
            store.Dispose();
        _directory.Dispose();
    }
}
