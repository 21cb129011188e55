using System.Numerics;

namespace Gubbo.Platform;

internal enum ColliderKind { Box, Sphere, Capsule }

/// <summary>A collider's shape in world units: box = full size; sphere = (radius); capsule = (radius,
/// length of the straight part).</summary>
internal readonly record struct ShapeSize(ColliderKind Kind, Vector3 Value)
{
    /// <summary>Positive and not so large that the broad phase refuses it.</summary>
    public bool IsValid => Kind switch
    {
        ColliderKind.Box => Value.X > 0f && Value.Y > 0f && Value.Z > 0f && Value.X <= PhysicsChecks.MaxSize && Value.Y <= PhysicsChecks.MaxSize && Value.Z <= PhysicsChecks.MaxSize,
        _ => Value.X > 0f && Value.X <= PhysicsChecks.MaxSize && Value.Y >= 0f && Value.Y <= PhysicsChecks.MaxSize,
    };

    /// <summary>Within the sizes a scene file may give (not too small for the solver either).</summary>
    public bool InLimits => IsValid && Kind switch
    {
        ColliderKind.Box => Value.X >= PhysicsChecks.MinSize && Value.Y >= PhysicsChecks.MinSize && Value.Z >= PhysicsChecks.MinSize,
        // A capsule's straight part may be 0 (a sphere).
        _ => Value.X >= PhysicsChecks.MinSize,
    };

    public string Describe() => Kind switch
    {
        ColliderKind.Box => $"{Value.X:g3} x {Value.Y:g3} x {Value.Z:g3} m",
        ColliderKind.Sphere => $"{Value.X:g3} m in radius",
        _ => $"{Value.X:g3} m in radius and {Value.Y:g3} m long",
    };
}
