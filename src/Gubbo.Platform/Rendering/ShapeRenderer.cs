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

/// <summary>Shows one picture on a quad in the world (mood pictures). The quad faces along the object's
/// -Z (so its front is seen from the object's forward side) unless <see cref="FaceCamera"/> is set.
/// Swapping the picture is a field write.</summary>
public sealed class PictureRenderer : Component, IFadable
{
    public Picture? Picture;
    /// <summary>Quad width and height in local units.</summary>
    public Vector2 Size = Vector2.One;
    public Color Color = Color.White;
    public bool FaceCamera;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    bool IFadable.IsAlive => IsAlive && Owner.IsAlive;
}

/// <summary>The renderer's directional light: it shines along its object's forward axis.
/// (Named so that it does not clash with the game's own Light component.)</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
}
