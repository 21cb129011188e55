using System.Numerics;

namespace Gubbo.Platform;

/// <summary>A contact reported to a component: the other collider, its body and the object that
/// represents it (the body's object, or the collider's own object when it has no body).</summary>
public readonly struct Collision
{
    public Collision(Collider collider)
    {
        Collider = collider;
        Body = collider.AttachedBody;
    }

    public Collider Collider { get; }
    public RigidBody? Body { get; }
    public SceneObject Transform => Body != null ? Body.Owner : Collider.Owner;
}
