using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Gubbo.Platform;

/// <summary>A collider that a non-trigger <see cref="PhysicsWorld.Raycast"/> can hit, as a box: the exact
/// box of a static box collider, else bounds that contain the shape (spheres, capsules, moving bodies).</summary>
public readonly struct RayBlocker
{
    public Collider Collider { get; init; }
    public Vector3 Center { get; init; }
    /// <summary>Box axes; identity for bounds.</summary>
    public Quaternion Rotation { get; init; }
    public Vector3 Half { get; init; }
    /// <summary>The box is the shape itself, not bounds round it.</summary>
    public bool Exact { get; init; }
}

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _blockerProxies = new();
    private int _staticVersion;

    /// <summary>Changes whenever a static collider is added, moved, reshaped, removed or turned to or from
    /// a trigger: what was worked out from the fixed walls must then be worked out again.</summary>
    public int StaticVersion
    {
        get
        {
            Flush();
            return _staticVersion;
        }
    }

    internal void StaticTriggerChanged() => _staticVersion++;

    /// <summary>Adds to <paramref name="into"/> every collider a ray with triggers left out may hit
    /// inside the box <paramref name="min"/>..<paramref name="max"/>, from the same tree the ray searches.</summary>
    public void GatherRayBlockers(Vector3 min, Vector3 max, List<RayBlocker> into)
    {
        if (_disposed) return;
        Flush();
        _blockerProxies.Clear();
        _world.DynamicTree.Query(_blockerProxies, new JBoundingBox(min, max));
        for (int i = 0; i < _blockerProxies.Count; i++)
        {
            if (_blockerProxies[i] is not ColliderShape s || s.Collider.IsTrigger) continue;
            var cs = s.Collider.State;
            var b = cs?.Body;
            if (cs != null && b != null && b.IsStatic && cs.Size.Kind == ColliderKind.Box)
            {
                into.Add(new RayBlocker
                {
                    Collider = s.Collider,
                    Center = b.SyncedPosition + Vector3.Transform(cs.LocalPosition, b.SyncedRotation),
                    Rotation = b.SyncedRotation,
                    Half = cs.Size.Value * 0.5f,
                    Exact = true,
                });
                continue;
            }
            var box = s.WorldBoundingBox;
            Vector3 lo = box.Min, hi = box.Max;
            into.Add(new RayBlocker { Collider = s.Collider, Center = 0.5f * (lo + hi), Rotation = Quaternion.Identity, Half = 0.5f * (hi - lo) });
        }
        _blockerProxies.Clear();
    }
}
