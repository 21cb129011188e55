using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Base of the collider shapes. Enabled is the collider's on/off switch. Sizes are in the
/// object's local units (scaled by its world scale).</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume: reports enter/exit, never pushes.</summary>
    public bool IsTrigger;
    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center;

    /// <summary>The rigid body this collider belongs to: the nearest one up the tree, or none (static).</summary>
    public RigidBody? AttachedBody => Owner.GetComponentInParent<RigidBody>();

    internal ColliderState? State;

    /// <summary>Shape kind and its size after the object's world scale.</summary>
    internal abstract ShapeSize ScaledSize(Vector3 lossyScale);

    protected override void OnEnable() => Scene.Physics.AddCollider(this);

    protected override void OnDisable() => Scene.Physics.RemoveCollider(this);

    protected override void OnDestroy() => Scene.Physics.RemoveCollider(this);

    internal override void OnTransformChanged()
    {
        if (State != null) Scene.Physics.MarkDirty(this);
    }

    internal override void OnCloned() => State = null;

    internal override bool WantsUpdate => false;

    public override void OnValidate(List<string> errors)
    {
        if (!PhysicsChecks.IsFinite(Center)) errors.Add($"{GetType().Name}.Center must be finite");
        int before = errors.Count;
        ValidateSize(errors);
        var s = Owner.LossyScale;
        if (PhysicsChecks.IsFinite(s) && (s.X == 0f || s.Y == 0f || s.Z == 0f))
            errors.Add($"{GetType().Name} has zero size: its object's scale is {s}");
        else if (errors.Count == before && PhysicsChecks.IsFinite(s) && ScaledSize(s) is var size && !size.InLimits)
            errors.Add($"{GetType().Name} is {size.Describe()} after its object's scale (each size between {PhysicsChecks.MinSize} and {PhysicsChecks.MaxSize} m)");
        PhysicsChecks.CheckPose(Owner, errors);
    }

    private protected abstract void ValidateSize(List<string> errors);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override ShapeSize ScaledSize(Vector3 s) =>
        new(ColliderKind.Box, new Vector3(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y), Size.Z * MathF.Abs(s.Z)));

    private protected override void ValidateSize(List<string> errors)
    {
        if (!PhysicsChecks.IsFinite(Size) || Size.X <= 0f || Size.Y <= 0f || Size.Z <= 0f)
            errors.Add($"BoxCollider.Size must be positive on every axis (got {Size})");
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override ShapeSize ScaledSize(Vector3 s) =>
        new(ColliderKind.Sphere, new Vector3(Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))), 0f, 0f));

    private protected override void ValidateSize(List<string> errors)
    {
        if (!float.IsFinite(Radius) || Radius <= 0f) errors.Add($"SphereCollider.Radius must be positive (got {Radius})");
    }
}

/// <summary>A capsule standing along the local Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    internal override ShapeSize ScaledSize(Vector3 s)
    {
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float h = Height * MathF.Abs(s.Y);
        // A capsule shorter than its two caps is a sphere.
        return new(ColliderKind.Capsule, new Vector3(r, MathF.Max(0f, h - 2f * r), 0f));
    }

    private protected override void ValidateSize(List<string> errors)
    {
        if (!float.IsFinite(Radius) || Radius <= 0f) errors.Add($"CapsuleCollider.Radius must be positive (got {Radius})");
        if (!float.IsFinite(Height) || Height <= 0f) errors.Add($"CapsuleCollider.Height must be positive (got {Height})");
    }
}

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

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
