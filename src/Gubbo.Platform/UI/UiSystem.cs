using System.Numerics;

namespace Gubbo.Platform;

/// <summary>A pointer event delivered to the components of a hit widget.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position);

/// <summary>Hit-tests widgets top-down and turns touches into pressed / dragged / released / left
/// events and button clicks. A press goes to the nearest object from the hit widget upwards that
/// handles pointer events; drags, leaving and the release go to that pressed object.</summary>
public sealed class UiSystem
{
    private const int MaxPointers = 16;

    private struct Pointer
    {
        public int Id;
        public SceneObject? Target;
        public Vector2 Position;
        public bool Inside;
    }

    private readonly Scene _scene;
    private readonly Pointer[] _pointers = new Pointer[MaxPointers];
    private int _pointerCount;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _worldCanvases = new();
    private Button? _hovered;

    internal UiSystem(Scene scene) => _scene = scene;

    /// <summary>Number of pointers currently held down on the UI (or on nothing).</summary>
    public int HeldPointerCount => _pointerCount;

    /// <summary>True when pointer <paramref name="id"/> is held and was pressed on a widget.</summary>
    public bool IsPointerOverUi(int id)
    {
        for (int i = 0; i < _pointerCount; i++)
            if (_pointers[i].Id == id) return _pointers[i].Target != null;
        return false;
    }

    internal void ProcessInput(InputState input)
    {
        CollectCanvases();
        ReleaseLifted(input);
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            int slot = FindSlot(t.Id);
            if (slot < 0) Press(t.Id, t.Position);
            else Move(ref _pointers[slot], t.Position);
        }
        UpdateHover(input);
    }

    private int FindSlot(int id)
    {
        for (int i = 0; i < _pointerCount; i++) if (_pointers[i].Id == id) return i;
        return -1;
    }

    private void ReleaseLifted(InputState input)
    {
        for (int i = _pointerCount - 1; i >= 0; i--)
        {
            ref var p = ref _pointers[i];
            if (input.TryGetTouch(p.Id, out _)) continue;
            var target = p.Target;
            var e = new PointerEvent(p.Id, p.Position);
            _pointers[i] = _pointers[--_pointerCount];
            _pointers[_pointerCount] = default;
            if (target != null) Deliver(target, PointerKind.Up, e);
        }
    }

    private void Press(int id, Vector2 position)
    {
        if (_pointerCount == MaxPointers) return;
        var hit = HitTest(position);
        var target = hit == null ? null : HandlerFrom(hit);
        _pointers[_pointerCount++] = new Pointer { Id = id, Target = target, Position = position, Inside = target != null };
        if (target != null) Deliver(target, PointerKind.Down, new PointerEvent(id, position));
    }

    private void Move(ref Pointer p, Vector2 position)
    {
        if (p.Position == position) return;
        p.Position = position;
        var target = p.Target;
        if (target == null) return;
        var e = new PointerEvent(p.Id, position);
        Deliver(target, PointerKind.Drag, e);
        bool inside = Contains(target, position);
        if (p.Inside && !inside) Deliver(target, PointerKind.Exit, e);
        p.Inside = inside;
    }

    private static bool Contains(SceneObject obj, Vector2 position)
    {
        var rt = obj.GetComponent<RectTransform>();
        return rt != null && rt.ContainsScreenPoint(position);
    }

    private enum PointerKind { Down, Drag, Up, Exit }

    private static void Deliver(SceneObject target, PointerKind kind, PointerEvent e)
    {
        if (!target.IsAlive) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case PointerKind.Down: c.OnPointerDown(e); break;
                case PointerKind.Drag: c.OnDrag(e); break;
                case PointerKind.Up: c.OnPointerUp(e); break;
                default: c.OnPointerExit(e); break;
            }
        }
    }

    private void UpdateHover(InputState input)
    {
        Button? now = null;
        if (input.HoverPosition is Vector2 hp)
        {
            var hit = HitTest(hp);
            var handler = hit == null ? null : HandlerFrom(hit);
            now = handler?.GetComponent<Button>();
        }
        if (_hovered != null && _hovered != now) _hovered.IsHovered = false;
        if (now != null) now.IsHovered = true;
        _hovered = now;
    }

    // ---- hit testing ----

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var hit = HitTree(c.Owner, screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Refreshes the canvases in draw order: ascending sort order, ties in scene order. Only
    /// root screen-space canvases; nested canvases draw as part of their parent's tree.</summary>
    internal void CollectCanvases()
    {
        _canvases.Clear();
        _worldCanvases.Clear();
        var all = _scene.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.RenderMode == CanvasRenderMode.WorldSpace)
            {
                _worldCanvases.Add(c);
                continue;
            }
            if (c.Owner.Parent?.GetComponentInParent<Canvas>() != null) continue;
            int j = _canvases.Count;
            _canvases.Add(c);
            while (j > 0 && _canvases[j - 1].SortOrder > c.SortOrder)
            {
                _canvases[j] = _canvases[j - 1];
                j--;
            }
            _canvases[j] = c;
        }
    }

    /// <summary>Decides for each shown world-space canvas whether it is hidden behind a wall: the
    /// first solid thing on the line from the main camera must be its own speaker, or nothing.</summary>
    internal void UpdateOcclusion()
    {
        var cam = _scene.MainCamera;
        for (int i = 0; i < _worldCanvases.Count; i++)
        {
            var c = _worldCanvases[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled) continue;
            c.Occluded = cam != null && Occluded(c, cam.Owner.Position);
        }
    }

    private bool Occluded(Canvas bubble, Vector3 from)
    {
        var d = bubble.Owner.Position - from;
        float dist = d.Length();
        if (dist < 1e-3f) return false;
        if (!_scene.Physics.Raycast(new Ray(from, d / dist), dist, out var hit, hitTriggers: false)) return false;
        var speaker = bubble.Owner.Parent ?? bubble.Owner;
        return !hit.Collider.Owner.IsDescendantOf(speaker);
    }

    /// <summary>Canvases in draw order, as of the last input pass (the renderer reads it too).</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder => _canvases;

    // Draw order is depth first, parents before children, so the reverse walk is children last to
    // first, then the object itself.
    private static SceneObject? HitTree(SceneObject obj, Vector2 p)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return null;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return null;
        var kids = obj.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(kids[i], p);
            if (hit != null) return hit;
        }
        if (!IsRaycastTarget(obj)) return null;
        var rt = obj.GetComponent<RectTransform>();
        return rt != null && rt.IsActiveAndEnabled && rt.ContainsScreenPoint(p) ? obj : null;
    }

    private static bool IsRaycastTarget(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive || !c.Enabled) continue;
            if (c is Image img) { if (img.RaycastTarget) return true; }
            else if (c is Label lbl) { if (lbl.RaycastTarget) return true; }
            else if (PointerHooks.Handles(c)) return true;
        }
        return false;
    }

    internal static SceneObject? HandlerFrom(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && PointerHooks.Handles(comps[i])) return o;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
