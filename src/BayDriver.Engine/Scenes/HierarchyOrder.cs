namespace BayDriver.Engine.Scenes;

/// <summary>
/// The order steps run in: depth first through the hierarchy (an object before its children,
/// siblings in the order they were added or moved there), and on one object the order of adding.
/// </summary>
internal static class HierarchyOrder
{
    public static int Compare(Behaviour a, Behaviour b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var oa = a.SceneObject;
        var ob = b.SceneObject;
        if (ReferenceEquals(oa, ob))
        {
            var list = oa.ComponentList;
            return list.IndexOf(a).CompareTo(list.IndexOf(b));
        }
        return Compare(oa, ob);
    }

    public static int Compare(SceneObject a, SceneObject b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        var pa = a;
        var pb = b;
        while (da > db) { pa = pa.Parent!; da--; }
        while (db > da) { pb = pb.Parent!; db--; }
        // One is the other's ancestor: the ancestor comes first.
        if (ReferenceEquals(pa, pb)) return ReferenceEquals(pa, a) ? -1 : 1;
        while (!ReferenceEquals(pa.Parent, pb.Parent))
        {
            pa = pa.Parent!;
            pb = pb.Parent!;
        }
        return pa.SiblingIndex.CompareTo(pb.SiblingIndex);
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>The component order as a comparer that generic sets can inline.</summary>
    public readonly struct OfComponents : IComparer<Behaviour>
    {
        public int Compare(Behaviour? a, Behaviour? b) => HierarchyOrder.Compare(a!, b!);
    }

    /// <summary>The object order as a comparer that generic sets can inline.</summary>
    public readonly struct OfObjects : IComparer<SceneObject>
    {
        public int Compare(SceneObject? a, SceneObject? b) => HierarchyOrder.Compare(a!, b!);
    }
}
