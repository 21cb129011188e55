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

    /// <summary>Turns the text a label holds into the text the screen shows (the game's other
    /// language); null shows the text as it is. Read every frame, so it must not allocate.</summary>
    public static Func<string, string>? Display;

    /// <summary>The text as the screen shows it now.</summary>
    public string Shown => Display == null ? Text : Display(Text);

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    bool IFadable.IsAlive => IsAlive && Owner.IsAlive;
}
