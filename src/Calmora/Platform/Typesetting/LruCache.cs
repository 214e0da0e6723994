/*
 * Shares list nodes between a dictionary and a recency list, so a look-up, a move to the front and
 * an eviction from the back each take constant time. It holds no lock, and even TryGet reorders
 * the list, so callers must serialise reads as well as writes.
 */
namespace Calmora.Platform.Typesetting;

/// <summary>A least-recently-used cache bounded by a count and a total cost.</summary>
internal sealed class LruCache<TKey, TValue>(int capacity, long maxCost, Func<TValue, long> costOf)
    where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey key, TValue value)>> entries = [];
    private readonly LinkedList<(TKey key, TValue value)> order = new();
    private long cost;

    public int Count => entries.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (entries.TryGetValue(key, out var node))
        {
            order.Remove(node);
            order.AddFirst(node);
            value = node.Value.value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>
    /// Replacing or evicting a value asks costOf again, so it must give the same number as when the
    /// value was added, or the running total drifts.
    /// </summary>
    public void Add(TKey key, TValue value)
    {
        if (entries.Remove(key, out var old))
        {
            order.Remove(old);
            cost -= costOf(old.Value.value);
        }
        entries[key] = order.AddFirst((key, value));
        cost += costOf(value);
        // The newest entry stays even when it alone is over the budget.
        while (order.Count > 1 && (order.Count > capacity || cost > maxCost))
        {
            var last = order.Last!;
            order.RemoveLast();
            entries.Remove(last.Value.key);
            cost -= costOf(last.Value.value);
        }
    }

    public void Clear()
    {
        entries.Clear();
        order.Clear();
        cost = 0;
    }
}
