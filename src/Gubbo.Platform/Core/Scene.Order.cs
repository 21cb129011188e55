namespace Gubbo.Platform;

// Scene order: every live component, depth first, each object's components in their order. It is
// kept in _ordered with a key per component; a subtree that moves to another parent, or goes, takes
// or leaves its place there, and only other changes make the scene walk its whole tree again.
public sealed partial class Scene
{
    private readonly List<Component> _ordered = new();
    // What each pass of a frame visits, in scene order: the components of _ordered that are active and
    // enabled and have work in that pass. Kept up to date as components wake, sleep and start (Track).
    private readonly FrameList _starts = new();
    private readonly FrameList _inputHandlers = new();
    private readonly FrameList _updaters = new();
    private readonly FrameList _fixedUpdaters = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Canvas> _canvases = new();
    private bool _orderDirty = true;
    private int _orderPass;
    // Keys of a fresh ordering lie this far apart, so that a moved subtree finds room between two
    // neighbours; when there is none left, the scene is ordered afresh.
    private const long KeySpacing = 1L << 24;
    private readonly List<Component> _block = new();
    // The pass going on, if any, and the list it walks.
    private FrameLists _visitingPass;

    internal void AddRoot(SceneObject o) { _roots.Add(o); StructureChanged(); }
    internal void RemoveRoot(SceneObject o) { _roots.Remove(o); StructureChanged(); }
    // Without a new ordering: the caller says what moved (SubtreeMoved, SubtreeRemoved).
    internal void AttachRoot(SceneObject o) => _roots.Add(o);
    internal void DetachRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void StructureChanged()
    {
        _orderDirty = true;
        StructureVersion++;
    }

    /// <summary>Counts changes of objects, parents and components, for work kept until one happens.</summary>
    internal int StructureVersion { get; private set; }

    /// <summary><paramref name="obj"/> and everything under it now hang under another parent (or are a
    /// root): their components take their new place in scene order, the others keep theirs.</summary>
    internal void SubtreeMoved(SceneObject obj)
    {
        StructureVersion++;
        if (!_orderDirty && !Reorder(obj, removed: false)) _orderDirty = true;
    }

    /// <summary><paramref name="obj"/> was destroyed and has left the tree: its components leave scene order.</summary>
    internal void SubtreeRemoved(SceneObject obj)
    {
        StructureVersion++;
        if (!_orderDirty && !Reorder(obj, removed: true)) _orderDirty = true;
    }

    private void EnsureOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _orderPass++;
        _ordered.Clear();
        ClearFrameLists();
        _cameras.Clear();
        _canvases.Clear();
        for (int i = 0; i < _roots.Count; i++) Collect(_roots[i]);
    }

    private void ClearFrameLists()
    {
        _starts.Clear();
        _inputHandlers.Clear();
        _updaters.Clear();
        _fixedUpdaters.Clear();
    }

    /// <summary>Puts <paramref name="c"/> on or off the frame lists after its activation, enabled flag
    /// or start changed. A component the scene has not ordered yet waits for the next ordering.</summary>
    internal void Track(Component c)
    {
        if (c.OrderPass != _orderPass || IsUnloading) return;
        bool live = c.IsActiveAndEnabled;
        var callbacks = c.Callbacks;
        Keep(c, FrameLists.Start, live && !c.Started, _starts);
        // A component with only a Start, or one at rest, has nothing to do once started.
        Keep(c, FrameLists.Update, live && (((callbacks & ComponentCallbacks.Update) != 0 && c.UpdateWanted)
            || ((callbacks & ComponentCallbacks.Start) != 0 && !c.Started)), _updaters);
        Keep(c, FrameLists.FixedUpdate, live && (callbacks & ComponentCallbacks.FixedUpdate) != 0, _fixedUpdaters);
        Keep(c, FrameLists.Input, live && c is IInputHandler, _inputHandlers);
    }

    private static void Keep(Component c, FrameLists which, bool wanted, FrameList list)
    {
        if (((c.Lists & which) != 0) == wanted) return;
        if (wanted) list.Add(c); else list.Remove(c);
        c.Lists ^= which;
    }

    private void OffTheLists(Component c)
    {
        if ((c.Lists & FrameLists.Start) != 0) _starts.Remove(c);
        if ((c.Lists & FrameLists.Update) != 0) _updaters.Remove(c);
        if ((c.Lists & FrameLists.FixedUpdate) != 0) _fixedUpdaters.Remove(c);
        if ((c.Lists & FrameLists.Input) != 0) _inputHandlers.Remove(c);
        c.Lists = FrameLists.None;
    }

    private void Collect(SceneObject o)
    {
        if (!o.IsAlive) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            c.OrderKey = _ordered.Count * KeySpacing;
            c.OrderPass = _orderPass;
            c.Lists = FrameLists.None;
            _ordered.Add(c);
            Track(c);
            if (c is Camera cam) _cameras.Add(cam);
            else if (c is Canvas canvas) _canvases.Add(canvas);
        }
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i]);
    }

    /// <summary>Moves (or drops) the ordered components of <paramref name="obj"/>'s subtree, which lie
    /// together in _ordered, to where the subtree now stands. False when the scene must be ordered
    /// afresh instead; nothing has changed then.</summary>
    private bool Reorder(SceneObject obj, bool removed)
    {
        var block = _block;
        block.Clear();
        GatherOrdered(obj, block);
        if (block.Count == 0) return true;
        for (int i = 0; i < block.Count; i++)
        {
            var c = block[i];
            // Cameras and canvases are listed in scene order too; a pass keeps to its list as it was.
            if (c is Camera || c is Canvas || (c.Lists & _visitingPass) != 0) return false;
        }
        int start = IndexOfKey(block[0].OrderKey);
        if (start < 0 || start + block.Count > _ordered.Count) return false;
        for (int i = 0; i < block.Count; i++)
            if (!ReferenceEquals(_ordered[start + i], block[i])) return false;

        Component? before = null;
        long low = 0, high = 0;
        if (!removed)
        {
            before = LastOrderedBefore(obj);
            int next = before == null ? 0 : IndexOfKey(before.OrderKey) + 1;
            if (next == start) next += block.Count;
            if (before == null)
            {
                high = next < _ordered.Count ? _ordered[next].OrderKey : 0;
                low = high - KeySpacing;
            }
            else
            {
                low = before.OrderKey;
                high = next < _ordered.Count ? _ordered[next].OrderKey : low + KeySpacing;
            }
            if ((high - low) / (block.Count + 1) < 1) return false;
        }

        _ordered.RemoveRange(start, block.Count);
        for (int i = 0; i < block.Count; i++) OffTheLists(block[i]);
        if (removed)
        {
            for (int i = 0; i < block.Count; i++) block[i].OrderPass = -1;
            block.Clear();
            return true;
        }
        long step = (high - low) / (block.Count + 1);
        for (int i = 0; i < block.Count; i++) block[i].OrderKey = low + step * (i + 1);
        _ordered.InsertRange(before == null ? 0 : IndexOfKey(before.OrderKey) + 1, block);
        for (int i = 0; i < block.Count; i++) Track(block[i]);
        block.Clear();
        return true;
    }

    // The subtree's components that are in the current ordering, in scene order.
    private void GatherOrdered(SceneObject o, List<Component> into)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].OrderPass == _orderPass) into.Add(comps[i]);
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) GatherOrdered(kids[i], into);
    }

    /// <summary>The ordered component that comes last before <paramref name="obj"/>'s subtree in scene
    /// order: in the subtrees of the siblings before it, else on its parent, and so on up.</summary>
    private Component? LastOrderedBefore(SceneObject obj)
    {
        for (var cur = obj; ;)
        {
            var parent = cur.Parent;
            IReadOnlyList<SceneObject> siblings = parent == null ? _roots : parent.Children;
            int at = siblings.Count - 1;
            while (at >= 0 && !ReferenceEquals(siblings[at], cur)) at--;
            for (int i = at - 1; i >= 0; i--)
                if (LastOrderedIn(siblings[i]) is { } found) return found;
            if (parent == null) return null;
            if (LastOwnOrdered(parent) is { } own) return own;
            cur = parent;
        }
    }

    private Component? LastOrderedIn(SceneObject o)
    {
        var kids = o.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
            if (LastOrderedIn(kids[i]) is { } found) return found;
        return LastOwnOrdered(o);
    }

    private Component? LastOwnOrdered(SceneObject o)
    {
        var comps = o.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i].OrderPass == _orderPass) return comps[i];
        return null;
    }

    private int IndexOfKey(long key)
    {
        int lo = 0, hi = _ordered.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = _ordered[mid].OrderKey;
            if (k == key) return mid;
            if (k < key) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }
}
