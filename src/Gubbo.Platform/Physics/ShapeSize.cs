using System.Numerics;

namespace Gubbo.Platform;

internal enum ColliderKind { Box, Sphere, Capsule }

/// <summary>A collider's shape in world units: box = full size; sphere = (radius); capsule = (radius,
/// length of the straight part).</summary>
internal readonly record struct ShapeSize(ColliderKind Kind, Vector3 Value)
{
    public bool IsValid => Kind switch
    {
        ColliderKind.Box => Value.X > 0f && Value.Y > 0f && Value.Z > 0f && PhysicsChecks.IsFinite(Value),
        _ => Value.X > 0f && float.IsFinite(Value.X) && Value.Y >= 0f && float.IsFinite(Value.Y),
    };
}
