using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Diagnostics;

/// <summary>
/// Names the bytes a scene load allocates (the benchmarks' allocation trace sets
/// <see cref="GameEngine.Allocations"/>): each component hook the load calls on its own, and the
/// load's parts between them, each less the hooks inside it. Off (null) it costs a load a test a part.
/// </summary>
internal sealed class AllocationProbe
{
    private long _last = GC.GetAllocatedBytesForCurrentThread();
    private long _inHooks;

    /// <summary>What allocated (a part of the load, or a hook and its component) and how many bytes; only for more than none.</summary>
    public Action<string, long> Note { get; set; } = static (_, _) => { };

    /// <summary>Starts the count afresh (what came before belongs to nobody).</summary>
    public void Begin()
    {
        _last = GC.GetAllocatedBytesForCurrentThread();
        _inHooks = 0;
    }

    /// <summary>The bytes since the last mark, the hooks' own left out, go to <paramref name="part"/>.</summary>
    public void Mark(string part)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        long used = now - _last - _inHooks;
        _inHooks = 0;
        if (used > 0) Note("load: " + part, used);
        // The note's own bytes are nobody's.
        _last = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Hook(Behaviour b, string what, long bytes)
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        if (bytes > 0) Note($"{what} {b.GetType().Name} on '{b.SceneObject.Name}'", bytes);
        // The note's own bytes are left out of the part the hook ran in, as the hook's are.
        _inHooks += bytes + GC.GetAllocatedBytesForCurrentThread() - start;
    }
}
