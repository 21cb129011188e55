namespace Gubbo.Platform;

/// <summary>Components that a frame pass must visit, kept in scene order (by the key the scene gave
/// each one). Changes as components wake, sleep or start, so a pass costs what
/// it visits, not what the scene holds.</summary>
internal sealed class FrameList
{
    private readonly List<Component> _items = new();

    public int Count => _items.Count;
    public Component this[int index] => _items[index];
    /// <summary>Bumped on every change, so a pass can tell that the list moved under it.</summary>
    public int Version { get; private set; }
    // The version right after the scene last re-ordered its components (and refilled the list).
    private int _refilledAt;

    public void Add(Component c)
    {
        _items.Insert(FirstAfter(c.OrderKey), c);
        Version++;
    }

    public void Remove(Component c)
    {
        int at = FirstAfter(c.OrderKey - 1);
        System.Diagnostics.Debug.Assert(at < _items.Count && ReferenceEquals(_items[at], c), "removing a component the list does not hold");
        _items.RemoveAt(at);
        Version++;
    }

    /// <summary>Empties the list before the scene refills it in a new order.</summary>
    public void Clear()
    {
        _items.Clear();
        _refilledAt = ++Version;
    }

    /// <summary>Where a pass goes on after visiting <paramref name="visited"/> at <paramref name="index"/>:
    /// the next entry; when components woke or slept meanwhile, the first one after it in scene order
    /// (one woken behind it waits for the next frame, one woken ahead of it is visited now); when the
    /// scene was re-ordered meanwhile, the start again (the pass skips those it has visited).</summary>
    public int Next(int index, Component visited, int versionBefore)
    {
        if (Version == versionBefore) return index + 1;
        return _refilledAt > versionBefore ? 0 : FirstAfter(visited.OrderKey);
    }

    private int FirstAfter(long order)
    {
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_items[mid].OrderKey <= order) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
