namespace Gubbo.Platform;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label drawn inside its rectangle.</summary>
public sealed class Label : Component, IFadable
{
    public string Text = "";
    public Color Color = Color.Black;
    public float FontSize = 28f;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool RaycastTarget;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    bool IFadable.IsAlive => IsAlive && Owner.IsAlive;
}
