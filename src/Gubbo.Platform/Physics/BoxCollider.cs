/*
 * Scales a box's full edge lengths axis by axis, taking each scale factor's absolute value so that
 * a mirrored object (negative scale) still gives a positive size.
 */
using System.Numerics;

namespace Gubbo.Platform;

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
