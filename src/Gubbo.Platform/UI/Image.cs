namespace Gubbo.Platform;

/// <summary>A coloured rectangle, optionally showing a picture.</summary>
public sealed class Image : Component, IFadable
{
    public Color Color = Color.White;
    public Picture? Picture;
    /// <summary>Takes part in pointer hit tests.</summary>
    public bool RaycastTarget = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    bool IFadable.IsAlive => IsAlive && Owner.IsAlive;
}
