using System.Collections;
using System.Reflection;

namespace BayDriver.Benchmarks;

/// <summary>
/// The sizes of the arrays inside an object's collections (a list's backing array, a dictionary's
/// buckets, a pool's count), by field path, so a step that allocated can say which store grew.
/// Walks fields only through collection types and the given library's own containers, never into
/// its domain objects (bodies, shapes).
/// </summary>
internal static class StorageSizes
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static Dictionary<string, long> Of(object root, params Type[] threadStaticOwners)
    {
        var sizes = new Dictionary<string, long>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Walk(root, root.GetType().Name, 0, sizes, seen, container: true);
        foreach (var t in threadStaticOwners)
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (f.GetValue(null) is { } v) Walk(v, t.Name + "." + f.Name, 1, sizes, seen, container: true);
        return sizes;
    }

    /// <summary>What grew between two readings, as "path: before → after".</summary>
    public static string Grown(Dictionary<string, long> before, Dictionary<string, long> after)
    {
        var parts = new List<string>();
        foreach (var (path, n) in after)
        {
            before.TryGetValue(path, out long was);
            if (n > was) parts.Add($"{path} {was}→{n}");
        }
        return string.Join("; ", parts);
    }

    private static bool IsContainer(Type t)
    {
        string ns = t.Namespace ?? "";
        return ns.StartsWith("System.Collections", StringComparison.Ordinal)
            || ns.StartsWith("Jitter2.DataStructures", StringComparison.Ordinal)
            || ns.StartsWith("Jitter2.Unmanaged", StringComparison.Ordinal)
            || t.Name is "PairHashSet" or "DynamicTree" or "World"
            || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ThreadLocal<>));
    }

    private static void Walk(object o, string path, int depth, Dictionary<string, long> sizes, HashSet<object> seen, bool container)
    {
        if (depth > 6 || !seen.Add(o)) return;
        var t = o.GetType();
        if (t.IsArray)
        {
            var array = (Array)o;
            sizes[path + "[]"] = array.LongLength;
            // An array of stores (a sharded dictionary's shards): each one's own sizes.
            if (container && array.Rank == 1 && !t.GetElementType()!.IsValueType && IsContainer(t.GetElementType()!))
                for (int i = 0; i < array.Length; i++)
                    if (array.GetValue(i) is { } e) Walk(e, $"{path}[{i}]", depth + 1, sizes, seen, true);
            return;
        }
        // A pool handing out what it holds has nothing left to give: its count falling is news too.
        if (o is ICollection c && t.Name.StartsWith("Stack", StringComparison.Ordinal)) sizes[path + ".Count"] = -c.Count;
        if (!container) return;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ThreadLocal<>))
        {
            if (t.GetProperty("Value")!.GetValue(o) is { } v) Walk(v, path + ".Value", depth + 1, sizes, seen, IsContainer(v.GetType()));
            return;
        }
        for (var type = t; type is not null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(Fields | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum) continue;
                object? v;
                try { v = f.GetValue(o); } catch { continue; }
                if (v is null || v is Delegate || v is string) continue;
                var vt = v.GetType();
                if (vt.IsValueType && !IsContainer(vt)) continue;
                Walk(v, path + "." + f.Name, depth + 1, sizes, seen, IsContainer(vt));
            }
    }
}
