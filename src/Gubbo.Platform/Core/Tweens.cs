/*
 * Moves positions, local rotations and opacities towards end values over time. The public methods
 * record the current value as the start and queue a tween in a shared active list; Tick then adds
 * the frame's delta, eases the progress and writes the value to the target. Ending a tween only
 * sets its Done flag, so entries keep their place until the sweep at the end of Tick returns them
 * to the pool. A duration of zero or less writes the end value within the call itself.
 */
using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Anything whose opacity can be tweened (images, labels, picture renderers).</summary>
public interface IFadable
{
    float Alpha { get; set; }
    /// <summary>False once the owner is destroyed; the tween then ends.</summary>
    bool IsAlive { get; }
}

public enum TweenKind { Position, LocalRotation, Alpha }

/// <summary>Value tweens driven by scaled game time with one default easing (ease-out quad).
/// A new tween of the same kind on the same target replaces the running one.</summary>
public sealed class TweenRunner
{
    private sealed class Tween
    {
        public TweenKind Kind;
        public SceneObject? Target;
        public IFadable? Fadable;
        public Vector3 FromV, ToV;
        public Quaternion FromQ, ToQ;
        public float FromA, ToA;
        public float Duration, Elapsed;
        public bool Done;
    }

    private readonly List<Tween> _active = new();
    private readonly Stack<Tween> _pool = new();

    /// <summary>
    /// Includes finished or replaced tweens that the next Tick has yet to sweep out.
    /// </summary>
    public int Count => _active.Count;

    /// <summary>
    /// Fast at first, slowing towards the end: halfway through, 1 - 0.5 * 0.5 gives 0.75 of the
    /// change.
    /// </summary>
    public static float Ease(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>Moves the object's world position to <paramref name="worldTarget"/>.</summary>
    public void MoveTo(SceneObject target, Vector3 worldTarget, float duration)
    {
        var t = Begin(TweenKind.Position, target, null, duration);
        t.FromV = target.Position;
        t.ToV = worldTarget;
        if (duration <= 0f) Finish(t);
    }

    /// <summary>Turns the object's local rotation to the Euler angles <paramref name="localEuler"/> the short way.</summary>
    public void RotateLocalTo(SceneObject target, Vector3 localEuler, float duration)
    {
        var t = Begin(TweenKind.LocalRotation, target, null, duration);
        t.FromQ = target.LocalRotation;
        t.ToQ = MathX.FromEuler(localEuler);
        if (duration <= 0f) Finish(t);
    }

    public void FadeTo(IFadable target, float alpha, float duration)
    {
        var t = Begin(TweenKind.Alpha, null, target, duration);
        t.FromA = target.Alpha;
        t.ToA = alpha;
        if (duration <= 0f) Finish(t);
    }

    /// <summary>
    /// Fades are stored with a null Target, so they don't count here.
    /// </summary>
    public bool IsTweening(SceneObject target)
    {
        for (int i = 0; i < _active.Count; i++) if (!_active[i].Done && _active[i].Target == target) return true;
        return false;
    }

    /// <summary>
    /// Leaves the object at the last value written, without jumping to the end; fades are not
    /// affected.
    /// </summary>
    public void Kill(SceneObject target)
    {
        for (int i = 0; i < _active.Count; i++) if (_active[i].Target == target) _active[i].Done = true;
    }

    private Tween Begin(TweenKind kind, SceneObject? target, IFadable? fadable, float duration)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var old = _active[i];
            // Kind must match too, so a move and a turn can run together on one object.
            if (!old.Done && old.Kind == kind && old.Target == target && old.Fadable == fadable) old.Done = true;
        }
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Kind = kind; t.Target = target; t.Fadable = fadable;
        t.Duration = duration; t.Elapsed = 0f; t.Done = false;
        _active.Add(t);
        return t;
    }

    /// <summary>
    /// Checks IsAlive itself because a zero-duration tween gets here without passing through Tick's
    /// check.
    /// </summary>
    private static void Apply(Tween t, float k)
    {
        switch (t.Kind)
        {
            case TweenKind.Position:
                if (t.Target!.IsAlive) t.Target.Position = Vector3.Lerp(t.FromV, t.ToV, k);
                break;
            case TweenKind.LocalRotation:
                if (t.Target!.IsAlive) t.Target.LocalRotation = Quaternion.Slerp(t.FromQ, t.ToQ, k);
                break;
            case TweenKind.Alpha:
                if (t.Fadable!.IsAlive) t.Fadable.Alpha = t.FromA + (t.ToA - t.FromA) * k;
                break;
        }
    }

    private static void Finish(Tween t)
    {
        Apply(t, 1f);
        t.Done = true;
    }

    internal void Tick(float dt)
    {
        // Fixed before the loop, so a tween added by a setter during this pass waits for the next
        // Tick.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Done) continue;
            bool alive = t.Kind == TweenKind.Alpha ? t.Fadable!.IsAlive : t.Target!.IsAlive;
            if (!alive) { t.Done = true; continue; }
            t.Elapsed += dt;
            // Finishing first keeps the fraction below 1 and the divisor above zero.
            if (t.Elapsed >= t.Duration) Finish(t);
            else Apply(t, Ease(t.Elapsed / t.Duration));
        }
        // Runs backwards so that RemoveAt doesn't shift entries still to be visited.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var t = _active[i];
            if (!t.Done) continue;
            // Drops the references so that a pooled tween doesn't keep its target in memory.
            t.Target = null; t.Fadable = null;
            _active.RemoveAt(i);
            _pool.Push(t);
        }
    }
}
