using System.Numerics;

namespace Gubbo.Platform;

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
