/*
 * Sits in the narrow phase and turns contacts that involve a trigger into records on the physics
 * world, while other contacts go to an optional next filter.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gubbo.Platform;

/// <summary>Trigger volumes never push: their overlaps are recorded for enter/exit events and dropped
/// before the solver sees them.</summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly INarrowPhaseFilter? _next;

    public TriggerFilter(PhysicsWorld world, INarrowPhaseFilter? next)
    {
        _world = world;
        _next = next;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape a && shapeB is ColliderShape b && (a.Collider.IsTrigger || b.Collider.IsTrigger))
        {
            // A negative penetration is a gap, not an overlap, so such a pair is dropped
            // unrecorded.
            if (penetration >= 0f) _world.RecordTrigger(a.Collider, b.Collider);
            return false;
        }
        // Without a next filter the contact is kept.
        return _next == null || _next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
