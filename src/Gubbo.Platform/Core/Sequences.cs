using System.Collections;

namespace Gubbo.Platform;

/// <summary>Yielded from a timed sequence: resume after this many seconds of scaled game time.
/// Instances may be cached and yielded again.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>A running timed sequence (a C# iterator) owned by a component.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal Component? Owner;
    internal float WaitLeft;
    internal bool WaitingFrame;
    /// <summary>A delayed call instead of an iterator; such sequences are pooled (no handle leaves the runner).</summary>
    internal Action? Call;

    public bool IsRunning { get; internal set; }
}

/// <summary>Advances every timed sequence of a scene once per frame, after Update.</summary>
public sealed class SequenceRunner
{
    // Tolerance so that summed frame deltas (1/60 + 1/60 + ...) meet round waits on the expected frame.
    private const float Epsilon = 1e-5f;
    private readonly List<Sequence> _running = new();
    private readonly Stack<Sequence> _callPool = new();
    private readonly GameLog _log;

    internal SequenceRunner(GameLog log) => _log = log;

    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence { Owner = owner, IsRunning = true };
        if (!owner.IsAlive || !owner.Owner.ActiveInHierarchy)
        {
            _log.Error($"{owner}: cannot start a sequence on an inactive object");
            seq.IsRunning = false;
            return seq;
        }
        seq.Frames.Push(routine);
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> scaled seconds, owned by
    /// <paramref name="owner"/> like a sequence; allocation-free after warm-up.</summary>
    internal void StartCall(Component owner, Action action, float delay)
    {
        if (!owner.IsAlive || !owner.Owner.ActiveInHierarchy)
        {
            _log.Error($"{owner}: cannot start a sequence on an inactive object");
            return;
        }
        var seq = _callPool.Count > 0 ? _callPool.Pop() : new Sequence();
        seq.Owner = owner;
        seq.Call = action;
        seq.IsRunning = true;
        seq.WaitLeft = delay;
        seq.WaitingFrame = delay <= Epsilon;
        _running.Add(seq);
    }

    internal void Stop(Sequence seq)
    {
        seq.IsRunning = false;
        seq.Frames.Clear();
    }

    internal void StopOwnedBy(SceneObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && s.Owner != null && s.Owner.Owner == obj) Stop(s);
        }
    }

    internal void StopOwnedBy(Component c)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].IsRunning && _running[i].Owner == c) Stop(_running[i]);
    }

    internal void Tick(float dt)
    {
        // Only sequences that existed before this tick advance; new ones already ran their first step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            if (s.WaitingFrame) { s.WaitingFrame = false; Advance(s); continue; }
            s.WaitLeft -= dt;
            if (s.WaitLeft <= Epsilon) Advance(s);
        }
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var s = _running[i];
            if (s.IsRunning) continue;
            _running.RemoveAt(i);
            if (s.Call == null) continue;
            s.Call = null;
            s.Owner = null;
            _callPool.Push(s);
        }
    }

    private void Advance(Sequence s)
    {
        if (s.Call != null)
        {
            s.IsRunning = false;
            try { s.Call(); }
            catch (Exception ex) { _log.Error($"{s.Owner}: delayed call failed: {ex.Message}"); }
            return;
        }
        while (s.IsRunning && s.Frames.Count > 0)
        {
            var top = s.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                _log.Error($"{s.Owner}: sequence failed: {ex.Message}");
                Stop(s);
                return;
            }
            if (!s.IsRunning) return;
            if (!more) { s.Frames.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    s.WaitingFrame = true;
                    return;
                case WaitSeconds w:
                    s.WaitLeft = w.Seconds;
                    if (s.WaitLeft <= Epsilon) { s.WaitLeft = 0; s.WaitingFrame = true; }
                    return;
                case IEnumerator nested:
                    s.Frames.Push(nested);
                    continue;
                default:
                    s.WaitingFrame = true;
                    return;
            }
        }
        s.IsRunning = false;
    }
}
