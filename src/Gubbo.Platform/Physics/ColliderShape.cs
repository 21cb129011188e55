using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gubbo.Platform;

/// <summary>The Jitter2 shape of one collider, placed in its body's frame; it knows its collider so
/// contacts, triggers and ray hits map back without lookups.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    public static RigidBodyShape CreatePrimitive(ShapeSize size) => size.Kind switch
    {
        ColliderKind.Box => new BoxShape(size.Value),
        ColliderKind.Sphere => new SphereShape(size.Value.X),
        _ => new CapsuleShape(size.Value.X, size.Value.Y),
    };
}
