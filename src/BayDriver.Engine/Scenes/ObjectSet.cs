namespace BayDriver.Engine.Scenes;

/// <summary>Objects of one scene with one tag, in hierarchy order, kept sorted as they come, go, move and change tag.</summary>
internal sealed class ObjectSet
{
    private SceneObject[] _items = new SceneObject[4];

    public int Count { get; private set; }

    /// <summary>Bumped on every change of membership or order.</summary>
    public int Version { get; private set; }

    public SceneObject this[int index] => _items[index];

    public void Insert(SceneObject b)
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

    public void Remove(SceneObject b)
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
    private int Search(SceneObject b, out bool found)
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
