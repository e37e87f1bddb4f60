/*
 * Keeps a touch's contact points inside the value itself, so a copy carries its own points. From
 * and Reversed fill a stack buffer and pass its used part to the public constructor, which sets
 * Count. Indexer and enumerators stop at Count, not Capacity.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace BayDriver.Engine.Physics;

/// <summary>Up to four contact points held in place (a touch has at most four), listed in order.</summary>
public readonly struct ContactPoints : IReadOnlyList<ContactPoint>
{
    public const int Capacity = 4;

    private readonly Four _points;

    public ContactPoints(ReadOnlySpan<ContactPoint> points)
    {
        // Points past the fourth are dropped: six given leave Count at 4.
        Count = Math.Min(points.Length, Capacity);
        for (int i = 0; i < Count; i++) _points[i] = points[i];
    }

    public int Count { get; }

    /// <summary>
    /// A negative index casts to a huge unsigned number, so one comparison rejects both ends.
    /// </summary>
    public ContactPoint this[int index] => (uint)index < (uint)Count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal static ContactPoints From(IReadOnlyList<ContactPoint> points)
    {
        Span<ContactPoint> span = stackalloc ContactPoint[Capacity];
        int n = Math.Min(points.Count, Capacity);
        for (int i = 0; i < n; i++) span[i] = points[i];
        return new ContactPoints(span[..n]);
    }

    /// <summary>The same points with every normal turned round (the other side's view of the touch).</summary>
    internal ContactPoints Reversed()
    {
        Span<ContactPoint> span = stackalloc ContactPoint[Capacity];
        for (int i = 0; i < Count; i++) span[i] = _points[i] with { Normal = -_points[i].Normal };
        return new ContactPoints(span[..Count]);
    }

    /// <summary>
    /// A foreach over the struct binds here and allocates nothing; going through the interface
    /// makes an iterator object.
    /// </summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<ContactPoint> IEnumerable<ContactPoint>.GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return _points[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<ContactPoint>)this).GetEnumerator();

    public struct Enumerator
    {
        private readonly ContactPoints _points;
        private int _at;

        internal Enumerator(ContactPoints points)
        {
            _points = points;
            // MoveNext increments before comparing, so the first call lands on 0.
            _at = -1;
        }

        public readonly ContactPoint Current => _points[_at];

        public bool MoveNext() => ++_at < _points.Count;
    }

    /// <summary>
    /// The runtime repeats the single field Capacity times, which lets _points be indexed.
    /// </summary>
    [InlineArray(Capacity)]
    private struct Four
    {
        private ContactPoint _first;
    }
}
