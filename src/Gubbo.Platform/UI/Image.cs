namespace Gubbo.Platform;

/// <summary>A coloured rectangle, optionally showing a picture.</summary>
public sealed class Image : Component, IFadable
{
    public Color Color = Color.White;
    public Picture? Picture;
    /// <summary>Takes part in pointer hit tests.</summary>
    public bool RaycastTarget = true;
    /// <summary>When set, the image is drawn only while this label has something to say: a speech
    /// bubble emptied but still open shows nothing rather than a blank bar.</summary>
    public Label? ShowWith;

    /// <summary>Drawn at all this frame (its <see cref="ShowWith"/> label, if any, has text).</summary>
    public bool Showing => ShowWith == null || !ShowWith.IsAlive || ShowWith.Text.Length > 0;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    bool IFadable.IsAlive => IsAlive && Owner.IsAlive;
}
