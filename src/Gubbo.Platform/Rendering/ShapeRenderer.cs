using System.Numerics;

namespace Gubbo.Platform;

public enum ShapeKind { Box, Sphere, Capsule, Plane, Cylinder }

/// <summary>A solid shape drawn at its object's world pose (scaled by the object's world scale).
/// Box: Size is the full extent. Sphere: Size.X is the diameter. Capsule and Cylinder stand on local Y:
/// Size.X diameter, Size.Y full height. Plane: Size.X by Size.Z, facing +Y.</summary>
public sealed class ShapeRenderer : Component
{
    private ShapeKind _shape = ShapeKind.Box;
    private Vector3 _size = Vector3.One, _offset;
    private Color _color = new(0.8f, 0.8f, 0.8f, 1f);
    private bool _unlit;

    // Every change is stamped on the object, so that the renderer keeps the vertices of shapes that did not change.
    public ShapeKind Shape { get => _shape; set { _shape = value; Changed(); } }
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }
    public Vector3 Offset { get => _offset; set { _offset = value; Changed(); } }
    public Color Color { get => _color; set { _color = value; Changed(); } }
    /// <summary>Unlit shapes ignore the lights (lamps, screens).</summary>
    public bool Unlit { get => _unlit; set { _unlit = value; Changed(); } }

    private void Changed()
    {
        if (IsAttached) Owner.MarkChanged();
    }
}
