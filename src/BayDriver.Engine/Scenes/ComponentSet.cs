namespace BayDriver.Engine.Scenes;

/// <summary>
/// Components of one scene kept in hierarchy order, then order of adding: the components that
/// have one hook, or those of one kind. Members are attached and not destroyed, live or not;
/// callers test liveness as they walk. Kept sorted as components come, go and move, at the cost of
/// a binary search per change, so no change rebuilds the whole.
/// </summary>
internal sealed class ComponentSet
{
    private Behaviour[] _items = new Behaviour[4];

    public int Count { get; private set; }

    /// <summary>Bumped on every change of membership or order.</summary>
    public int Version { get; private set; }

    public Behaviour this[int index] => _items[index];

    public void Insert(Behaviour b)
    {
        int at = Count;
        // Builders add in hierarchy order, so the end is the usual place.
        if (Count > 0 && HierarchyOrder.Compare(_items[Count - 1], b) > 0)
            at = Search(b, out _);
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        Array.Copy(_items, at, _items, at + 1, Count - at);
        _items[at] = b;
        Count++;
        Version++;
    }

    public void Remove(Behaviour b)
    {
        int at = Search(b, out bool found);
        if (!found || !ReferenceEquals(_items[at], b))
            at = Array.IndexOf(_items, b, 0, Count);
        if (at < 0) return;
        Count--;
        Array.Copy(_items, at + 1, _items, at, Count - at);
        _items[Count] = null!;
        Version++;
    }

    /// <summary>The first position whose member sorts at or after <paramref name="b"/>.</summary>
    private int Search(Behaviour b, out bool found)
    {
        int lo = 0, hi = Count;
        found = false;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            int c = HierarchyOrder.Compare(_items[mid], b);
            if (c < 0) lo = mid + 1;
            else
            {
                if (c == 0) found = true;
                hi = mid;
            }
        }
        return lo;
    }
}
