using System.Numerics;

namespace Gubbo.Platform;

/// <summary>The renderer's directional light: it shines along its object's forward axis.
/// (Named so that it does not clash with the game's own Light component.)</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
}
