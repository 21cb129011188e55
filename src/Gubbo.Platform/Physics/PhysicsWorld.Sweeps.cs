using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gubbo.Platform;

// Fast bodies (a thrown item covers 0.4 m in one step) are swept from where they were to where the
// step put them, so they stop at a wall instead of passing through it between two steps.
public sealed partial class PhysicsWorld
{
    private readonly record struct FastBody(BodyState State, Vector3 From);

    private readonly List<FastBody> _fast = new();
    private BodyState? _sweepSelf;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;

    /// <summary>Gap left between a stopped body and the wall it would have passed.</summary>
    private const float SweepSkin = 0.005f;

    /// <summary>Before the step: bodies that will move further than their own inner radius.</summary>
    private void NoteFastBodies(float dt)
    {
        _fast.Clear();
        for (int i = 0; i < _awake.Count; i++)
        {
            var st = _awake[i];
            float r = st.InnerRadius;
            if (r <= 0f || !st.Body.IsValid) continue;
            // Every step, every body: one read of the solver's own data, no property chain.
            ref readonly var d = ref st.Body.Data;
            if (!d.IsActive || d.MotionType != MotionType.Dynamic) continue;
            Vector3 v = d.Velocity;
            if (v.LengthSquared() * (dt * dt) > r * r) _fast.Add(new FastBody(st, d.Position));
        }
    }

    /// <summary>After the step: a fast body whose path crossed a static or kinematic collider is put
    /// back just before it and loses the part of its velocity that went into it.</summary>
    private void StopTunnelling()
    {
        if (_fast.Count == 0) return;
        _sweepPre ??= SweepPre;
        _sweepPost ??= SweepPost;
        for (int i = 0; i < _fast.Count; i++)
        {
            var (st, from) = _fast[i];
            var jb = st.Body;
            if (!jb.IsValid) continue;
            Vector3 path = (Vector3)jb.Position - from;
            if (!PhysicsChecks.IsFinite(path) || path == Vector3.Zero) continue;
            _sweepSelf = st;
            JVector origin = from, direction = path;
            bool hit = _world.DynamicTree.SweepCastSphere(st.InnerRadius, origin, direction, 1f, _sweepPre, _sweepPost,
                out _, out _, out _, out JVector normal, out float lambda);
            if (!hit || lambda >= 1f) continue;
            float length = path.Length();
            Vector3 dir = path / length;
            Vector3 n = normal;
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : dir;
            if (Vector3.Dot(n, dir) < 0f) n = -n;
            jb.Position = from + dir * MathF.Max(0f, length * lambda - SweepSkin);
            Vector3 v = jb.Velocity;
            float into = Vector3.Dot(v, n);
            if (into > 0f) jb.Velocity = v - into * n;
            var shapes = jb.Shapes;
            for (int s = 0; s < shapes.Count; s++) _world.DynamicTree.Update(shapes[s]);
        }
        _sweepSelf = null;
        _fast.Clear();
    }

    private bool SweepPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && !s.Collider.IsTrigger && s.Collider.State?.Body is { } b
        && b != _sweepSelf && (b.IsStatic || b.Component!.IsKinematic);

    // Already touching at the start: the contact solver deals with it.
    private static bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;
}
