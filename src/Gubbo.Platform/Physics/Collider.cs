using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Base of the collider shapes. Enabled is the collider's on/off switch. Sizes are in the
/// object's local units (scaled by its world scale).</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger volume: reports enter/exit, never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // A sleeping contact starts or stops counting without its bodies waking.
            if (State == null) return;
            Scene.Physics.SleepingContactsMayChange();
            if (State.Body is { IsStatic: true }) Scene.Physics.StaticTriggerChanged();
        }
    }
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
