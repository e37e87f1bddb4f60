using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace BayDriver.Engine.Physics;

/// <summary>
/// Sizes a Jitter world's working stores for the scene at its load, so its steps never grow them:
/// the island and contact lists, the sleep stack, the arbiter and island pools, the broad phase's
/// list of moved proxies, and each island's set of bodies. Jitter2 (2.13) has no capacity setting
/// for these; they are its private collections, reached by reflection and reserved through their
/// own <c>EnsureCapacity</c> (its <c>SlimBag</c> by a bigger array). Nothing here changes what a step
/// computes, only where the stores start; a store the library renames is simply left to grow (the
/// whole-level allocation test would show it).
/// </summary>
internal static class JitterStorage
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly FieldInfo[] WorldFields = typeof(World).GetFields(Fields);
    private static readonly FieldInfo[] TreeFields = typeof(DynamicTree).GetFields(Fields);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Fields);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Fields);

    /// <summary>Reserves room for <paramref name="capacity"/> entries in every store, islands for <paramref name="bodies"/> bodies.</summary>
    public static void Reserve(World world, int capacity, int bodies)
    {
        foreach (var f in WorldFields) Grow(f.GetValue(world), capacity);
        foreach (var f in TreeFields) Grow(f.GetValue(world.DynamicTree), capacity);
        if (IslandBodies is null) return;
        foreach (var island in world.Islands) (IslandBodies.GetValue(island) as HashSet<Jitter2.Dynamics.RigidBody>)?.EnsureCapacity(bodies);
        if (IslandPool?.GetValue(world) is IEnumerable pooled)
            foreach (var island in pooled) (IslandBodies.GetValue(island) as HashSet<Jitter2.Dynamics.RigidBody>)?.EnsureCapacity(bodies);
    }

    private static void Grow(object? store, int capacity)
    {
        if (store is null || store is Delegate || store is Array) return;
        var type = store.GetType();
        if (!type.IsGenericType) return;
        var ensure = type.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)]);
        if (ensure is not null)
        {
            ensure.Invoke(store, [capacity]);
            return;
        }
        // Jitter's SlimBag: an array and a count; a bigger array holding the same entries.
        if (type.Name.StartsWith("SlimBag", StringComparison.Ordinal)
            && type.GetField("array", BindingFlags.Instance | BindingFlags.NonPublic) is { } arrayField
            && arrayField.GetValue(store) is Array array && array.Length < capacity)
        {
            var bigger = Array.CreateInstance(array.GetType().GetElementType()!, capacity);
            Array.Copy(array, bigger, array.Length);
            arrayField.SetValue(store, bigger);
        }
    }
}
