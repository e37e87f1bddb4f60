namespace BayDriver.Engine.Scenes;

/// <summary>
/// Members of one scene kept in hierarchy order, then order of adding: the components that have
/// one hook or are of one kind (<see cref="ComponentSet"/>), the objects with one tag
/// (<see cref="ObjectSet"/>). Members are attached and not destroyed, live or not; callers test
/// liveness as they walk. Kept sorted as members come, go and move, at the cost of a binary search
/// per change, so no change rebuilds the whole. The order is a struct so its calls are inlined.
/// </summary>
internal abstract class HierarchySet<T, TOrder>
    where T : class
    where TOrder : struct, IComparer<T>
{
    private T[] _items = new T[4];

    public int Count { get; private set; }

    /// <summary>Bumped on every change of membership or order.</summary>
    public int Version { get; private set; }

    public T this[int index] => _items[index];

    public void Insert(T b)
    {
        int at = Count;
        // Builders add in hierarchy order, so the end is the usual place.
        if (Count > 0 && default(TOrder).Compare(_items[Count - 1], b) > 0)
            at = Search(b, out _);
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        Array.Copy(_items, at, _items, at + 1, Count - at);
        _items[at] = b;
        Count++;
        Version++;
    }

    public void Remove(T b)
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
    private int Search(T b, out bool found)
    {
        int lo = 0, hi = Count;
        found = false;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            int c = default(TOrder).Compare(_items[mid], b);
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
