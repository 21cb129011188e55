using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Which button (or slider) a gamepad's focus is on, among those a click could reach now: a
/// panel over others hides the ones under it, as it would hide them from the mouse. The D-pad moves
/// the focus to the nearest one in its direction, the shoulders step through them in reading order;
/// confirm clicks it, and on a slider left and right move the value.</summary>
public sealed class UiFocus
{
    private readonly List<Component> _reachable = new();

    /// <summary>The focused button or slider, or null.</summary>
    public Component? Focused { get; private set; }

    /// <summary>Drops the focus (the mouse took over, or the screen has no panel for it).</summary>
    public void Clear() => Set(null);

    /// <summary>Keeps the focus on something reachable: when what it was on went away (its panel
    /// closed, another opened over it), the first one in reading order takes it.</summary>
    public void Keep(Scene scene)
    {
        if (Focused != null && Reachable(scene, Focused)) return;
        Collect(scene);
        Set(First());
    }

    /// <summary>Puts the focus on <paramref name="preferred"/> when it can be reached, else on the first
    /// reachable button or slider inside <paramref name="panel"/> (a panel just opened, maybe over
    /// buttons that stay reachable beside it); false when it holds none.</summary>
    public bool Enter(Scene scene, SceneObject panel, Component? preferred = null)
    {
        if (preferred != null && Reachable(scene, preferred))
        {
            Set(preferred);
            return true;
        }
        Collect(scene);
        Component? first = null;
        foreach (var c in _reachable)
            if (c.Owner.IsDescendantOf(panel) && (first == null || ReadingOrder(c, first) < 0)) first = c;
        if (first == null) return false;
        Set(first);
        return true;
    }

    /// <summary>Moves the focus towards <paramref name="direction"/> (screen y up); a focused slider
    /// takes left and right itself.</summary>
    public void Move(Scene scene, Vector2 direction)
    {
        if (Focused is Slider slider && direction.Y == 0 && direction.X != 0)
        {
            Nudge(slider, MathF.Sign(direction.X));
            return;
        }
        Collect(scene);
        if (Focused == null || !_reachable.Contains(Focused)) { Set(First()); return; }
        var from = Center(Focused);
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _reachable)
        {
            if (ReferenceEquals(c, Focused)) continue;
            var v = Center(c) - from;
            float along = Vector2.Dot(v, direction);
            if (along < 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Set(best);
    }

    /// <summary>Steps the focus <paramref name="by"/> places in reading order, wrapping round.</summary>
    public void Step(Scene scene, int by)
    {
        Collect(scene);
        if (_reachable.Count == 0) { Set(null); return; }
        _reachable.Sort(ReadingOrder);
        int at = Focused == null ? -1 : _reachable.IndexOf(Focused);
        if (at < 0) { Set(_reachable[0]); return; }
        Set(_reachable[((at + by) % _reachable.Count + _reachable.Count) % _reachable.Count]);
    }

    /// <summary>Clicks the focused button; false when there is none to click.</summary>
    public bool Activate(Scene scene)
    {
        if (Focused is not Button b || !Reachable(scene, b)) return false;
        b.Click();
        return true;
    }

    private static void Nudge(Slider s, int sign)
    {
        float step = (s.Max - s.Min) / 20f;
        if (s.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        s.Value = Math.Clamp(s.Value + sign * step, s.Min, s.Max);
    }

    private void Set(Component? c)
    {
        if (ReferenceEquals(c, Focused)) return;
        Mark(Focused, false);
        Focused = c;
        Mark(c, true);
    }

    private static void Mark(Component? c, bool on)
    {
        if (c is Button b) b.IsFocused = on;
        else if (c is Slider s) s.IsFocused = on;
    }

    private Component? First()
    {
        Component? first = null;
        foreach (var c in _reachable)
            if (first == null || ReadingOrder(c, first) < 0) first = c;
        return first;
    }

    // Top to bottom, then left to right; rows within a few pixels count as one.
    private static int ReadingOrder(Component a, Component b)
    {
        var pa = Center(a);
        var pb = Center(b);
        if (MathF.Abs(pa.Y - pb.Y) > 8f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    private static Vector2 Center(Component c) => c.Owner.GetComponent<RectTransform>()!.ScreenRect().Center;

    private void Collect(Scene scene)
    {
        _reachable.Clear();
        var all = scene.OrderedComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Button or Slider && Reachable(scene, all[i])) _reachable.Add(all[i]);
    }

    // What a click at its centre would reach: interactable, on screen, nothing above it.
    private static bool Reachable(Scene scene, Component c)
    {
        if (!c.IsAlive) return false;
        bool usable = c is Button b ? b.IsInteractable : c is Slider s && s.IsInteractable;
        var rt = c.Owner.GetComponent<RectTransform>();
        if (!usable || rt == null) return false;
        var r = rt.ScreenRect();
        if (r.Width < 1f || r.Height < 1f) return false;
        var hit = scene.Ui.HitTest(r.Center);
        return hit != null && ReferenceEquals(UiSystem.HandlerFrom(hit), c.Owner);
    }
}
