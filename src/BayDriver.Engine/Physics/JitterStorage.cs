using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace BayDriver.Engine.Physics;

/// <summary>
/// Sizes a Jitter world's working stores for the scene at its load, so its steps never grow them:
/// the island and contact lists, the sleep stack, the arbiter and island pools, the broad phase's
/// list of moved proxies, each island's set of bodies and each body's sets of touches and links. Jitter2 (2.13) has no capacity setting
/// for these; they are its private collections, reached by reflection and reserved through their
/// own <c>EnsureCapacity</c>; the pools get fresh arbiters and islands, as the world would make them. Nothing here changes what a step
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
    private static readonly FieldInfo? BodyShapes = typeof(RigidBody).GetField("InternalShapes", Fields);
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Fields);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", Fields);
    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Fields);
    private static readonly FieldInfo? Arbiters = typeof(World).GetField("arbiters", Fields);

    /// <summary>Reserves room for <paramref name="capacity"/> entries in every store, islands for <paramref name="bodies"/> bodies.</summary>
    public static void Reserve(World world, int capacity, int bodies, bool worldStores = true)
    {
        if (worldStores) ReserveWorld(world, capacity, bodies);
        // Each body's own sets of touches and of bodies it is connected to.
        foreach (var body in world.RigidBodies)
        {
            bool moving = body.MotionType != MotionType.Static;
            (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(moving ? 16 : 8);
            if (moving) (BodyConnections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(16);
        }
        if (IslandBodies is null) return;
        foreach (var island in world.Islands) (IslandBodies.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(bodies);
    }

    /// <summary>The world's own stores and pools (no body needed yet).</summary>
    public static void ReserveWorld(World world, int capacity, int bodies)
    {
        foreach (var f in WorldFields) Grow(f.GetValue(world), capacity);
        foreach (var f in TreeFields) Grow(f.GetValue(world.DynamicTree), capacity);
        // The arbiters by pair: one dictionary per shard.
        if (Arbiters?.GetValue(world) is { } sharded
            && sharded.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(sharded) is Array shards)
            foreach (var shard in shards) Grow(shard, Math.Max(8, 2 * capacity / Math.Max(1, shards.Length)));
        // A pooled arbiter is a fresh one until the world hands it a pair, as a new one would be.
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
            while (arbiters.Count < capacity / 2) arbiters.Push(new Arbiter());
        if (IslandBodies is null) return;
        if (IslandPool?.GetValue(world) is Stack<Island> islands)
        {
            foreach (var island in islands) (IslandBodies.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(bodies);
            while (islands.Count < bodies)
            {
                var island = (Island)Activator.CreateInstance(typeof(Island), nonPublic: true)!;
                (IslandBodies.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(bodies);
                islands.Push(island);
            }
        }
    }

    /// <summary>A body that waits static to move later: the sets of touches and links a moving one gets.</summary>
    public static void ReserveMoving(RigidBody body)
    {
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(16);
        (BodyConnections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(16);
    }

    /// <summary>Room for <paramref name="count"/> shapes on the body, before they are added.</summary>
    public static void ReserveShapes(RigidBody body, int count) => (BodyShapes?.GetValue(body) as List<Jitter2.Collision.Shapes.RigidBodyShape>)?.EnsureCapacity(count);

    // Each store type's EnsureCapacity (public on the collections, private on Jitter's SlimBag), looked up once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, MethodInfo?> Ensure = new();

    private static void Grow(object? store, int capacity)
    {
        if (store is null || store is Delegate || store is Array) return;
        var type = store.GetType();
        if (!type.IsGenericType) return;
        var ensure = Ensure.GetOrAdd(type, static t =>
            t.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)])
            ?? (t.Name.StartsWith("SlimBag", StringComparison.Ordinal)
                ? t.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)])
                : null));
        ensure?.Invoke(store, [capacity]);
    }
}
