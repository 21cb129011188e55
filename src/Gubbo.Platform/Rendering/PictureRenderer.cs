using System.Numerics;

namespace Gubbo.Platform;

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
