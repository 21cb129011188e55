/*
 * Gives a sphere's size in world units and checks its radius.
 */
using System.Numerics;

namespace Gubbo.Platform;

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    /// <summary>
    /// The largest axis scale wins, sign ignored: radius 0.5 at scale (1, -3, 2) gives 1.5.
    /// </summary>
    internal override ShapeSize ScaledSize(Vector3 s) =>
        new(ColliderKind.Sphere, new Vector3(Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))), 0f, 0f));

    private protected override void ValidateSize(List<string> errors)
    {
        if (!float.IsFinite(Radius) || Radius <= 0f) errors.Add($"SphereCollider.Radius must be positive (got {Radius})");
    }
}
