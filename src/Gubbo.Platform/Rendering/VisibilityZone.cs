using System.Numerics;

namespace Gubbo.Platform;

/// <summary>A box (a room) whose shapes and pictures the renderer may leave out when no line of sight
/// from the camera reaches into it. Everything drawn under this object belongs to the zone; the box is
/// in world units around the object's position plus <see cref="Center"/> and is never rotated.</summary>
public sealed class VisibilityZone : Component
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    public override void OnValidate(List<string> errors)
    {
        if (!PhysicsChecks.IsFinite(Center)) errors.Add("VisibilityZone.Center must be finite");
        if (!PhysicsChecks.IsFinite(Size) || Size.X <= 0f || Size.Y <= 0f || Size.Z <= 0f)
            errors.Add($"VisibilityZone.Size must be positive on every axis (got {Size})");
    }
}
