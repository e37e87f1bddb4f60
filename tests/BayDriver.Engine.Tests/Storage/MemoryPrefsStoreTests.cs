/*
 * Runs the inherited contract cases on MemoryPrefsStore, whose next run is the same object.
 */
using BayDriver.Engine.Storage;

namespace BayDriver.Engine.Tests.Storage;

public sealed class MemoryPrefsStoreTests : PrefsStoreContract
{
    protected override PrefsStore Create() => new MemoryPrefsStore();

    protected override PrefsStore Reopen(PrefsStore store) => store;
}
