using System.Numerics;

namespace Gubbo.Platform;

public enum ShapeKind { Box, Sphere, Capsule, Plane, Cylinder }

/// <summary>A solid shape drawn at its object's world pose (scaled by the object's world scale).
/// Box: Size is the full extent. Sphere: Size.X is the diameter. Capsule and Cylinder stand on local Y:
/// Size.X diameter, Size.Y full height. Plane: Size.X by Size.Z, facing +Y.</summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Shape = ShapeKind.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Color Color = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>Unlit shapes ignore the lights (lamps, screens).</summary>
    public bool Unlit;
}
