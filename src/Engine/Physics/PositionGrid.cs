using System.Numerics;
using System.Runtime.InteropServices;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane of items that stand at transforms, for "who is near here"
/// asked many times a frame. It follows the transforms as physics bodies do: a transform that moves
/// tells the grid, which files it again before the next question, so an answer is always about where
/// the transforms are now. <see cref="Near"/> gives every item within the radius across the ground
/// (and some a little beyond it: callers measure the distance they mean themselves), in the order the
/// items were added. Asking allocates nothing once the grid has held its largest answer.
/// </summary>
public sealed class PositionGrid<T> where T : class
{
    private const int BucketCount = 4096;

    /// <summary>One item in the grid; hand it back to <see cref="Remove"/>.</summary>
    public sealed class Entry : ITransformWatcher
    {
        internal Entry(PositionGrid<T> grid, T item, Transform transform, long order)
        {
            Grid = grid;
            Item = item;
            Transform = transform;
            Order = order;
        }

        public T Item { get; }
        public Transform Transform { get; }
        internal readonly PositionGrid<T> Grid;
        internal readonly long Order;
        internal int CellX, CellZ, Bucket = -1;
        internal Entry? Prev, Next;
        internal bool Queued, Removed;

        ITransformWatcher? ITransformWatcher.NextWatcher { get; set; }

        void ITransformWatcher.TransformMoved()
        {
            if (Queued || Removed) return;
            Queued = true;
            Grid._moved.Add(this);
        }
    }

    private readonly float _cellSize;
    private readonly Entry?[] _heads = new Entry?[BucketCount];
    private readonly List<Entry> _all = new();
    private readonly List<Entry> _moved = new();
    private readonly List<Entry> _found = new();
    private long _added;

    // Kept in a field: a comparer handed to the span sort would otherwise be made on every call.
    private static readonly Comparison<Entry> ByOrder = (a, b) => a.Order.CompareTo(b.Order);

    public PositionGrid(float cellSize)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A grid cell needs a positive size.");
        _cellSize = cellSize;
    }

    public int Count => _all.Count;

    public Entry Add(T item, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(transform);
        var e = new Entry(this, item, transform, ++_added);
        _all.Add(e);
        ITransformWatcher w = e;
        w.NextWatcher = transform.Watchers;
        transform.Watchers = e;
        File(e);
        return e;
    }

    public void Remove(Entry e)
    {
        if (e.Grid != this || e.Removed) return;
        e.Removed = true;
        Unlink(e);
        _all.Remove(e);
        var t = e.Transform;
        ITransformWatcher w = e;
        if (t.Watchers == e) t.Watchers = w.NextWatcher;
        else
            for (var x = t.Watchers; x != null; x = x.NextWatcher)
                if (x.NextWatcher == e) { x.NextWatcher = w.NextWatcher; break; }
        w.NextWatcher = null;
    }

    /// <summary>
    /// Puts into <paramref name="into"/> (cleared first) the items whose transforms stand within
    /// <paramref name="radius"/> of <paramref name="centre"/> across the ground, and perhaps a few
    /// more, in the order they were added (or in no particular order when <paramref name="inOrder"/> is false).
    /// </summary>
    public void Near(Vector3 centre, float radius, List<T> into, bool inOrder = true)
    {
        into.Clear();
        Refile();
        // Padded, so that a distance rounded down by a hair still finds its item.
        float reach = radius + MathF.Abs(radius) * 1e-4f + 1e-3f;
        long x0 = CellOf(centre.X - reach), x1 = CellOf(centre.X + reach);
        long z0 = CellOf(centre.Z - reach), z1 = CellOf(centre.Z + reach);
        long cells = (x1 - x0 + 1) * (z1 - z0 + 1);
        // A question that covers more cells than there are items reads the items instead.
        if (!(reach < float.PositiveInfinity) || cells <= 0 || cells > _all.Count)
        {
            for (int i = 0; i < _all.Count; i++) into.Add(_all[i].Item);
            return;
        }
        _found.Clear();
        for (long cz = z0; cz <= z1; cz++)
        for (long cx = x0; cx <= x1; cx++)
            for (var e = _heads[BucketOf((int)cx, (int)cz)]; e != null; e = e.Next)
                if (e.CellX == cx && e.CellZ == cz) _found.Add(e);
        var span = CollectionsMarshal.AsSpan(_found);
        for (int i = 1; inOrder && i < span.Length; i++)
        {
            if (span[i - 1].Order <= span[i].Order) continue;
            span.Sort(ByOrder);
            break;
        }
        for (int i = 0; i < span.Length; i++) into.Add(span[i].Item);
        _found.Clear();
    }

    // Only what moved since the last question is filed again.
    private void Refile()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var e = _moved[i];
            e.Queued = false;
            if (!e.Removed) File(e);
        }
        _moved.Clear();
    }

    private void File(Entry e)
    {
        // Reading the position cleans the transform, so it tells of its next move.
        var p = e.Transform.Position;
        int cx = (int)CellOf(p.X), cz = (int)CellOf(p.Z);
        if (e.Bucket >= 0 && cx == e.CellX && cz == e.CellZ) return;
        Unlink(e);
        e.CellX = cx;
        e.CellZ = cz;
        e.Bucket = BucketOf(cx, cz);
        e.Next = _heads[e.Bucket];
        if (e.Next != null) e.Next.Prev = e;
        _heads[e.Bucket] = e;
    }

    private void Unlink(Entry e)
    {
        if (e.Bucket < 0) return;
        if (e.Prev != null) e.Prev.Next = e.Next;
        else _heads[e.Bucket] = e.Next;
        if (e.Next != null) e.Next.Prev = e.Prev;
        e.Prev = e.Next = null;
        e.Bucket = -1;
    }

    private long CellOf(float v)
    {
        float c = MathF.Floor(v / _cellSize);
        // Far off or not a number: the edge cells, where the caller's own distance test throws it out.
        if (float.IsNaN(c)) return 0;
        return (long)Math.Clamp(c, -1e9f, 1e9f);
    }

    private static int BucketOf(int cx, int cz) => (int)(((uint)cx * 73856093u ^ (uint)cz * 19349663u) & (BucketCount - 1));
}
