namespace Gubbo.Platform;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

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

/// <summary>A button: a press inside it that is released inside it clicks. Scene bindings in
/// <see cref="OnClick"/> run first, then listeners added in code, in the order they were added.</summary>
public sealed class Button : Component
{
    public EventHook OnClick = new();
    public bool Interactable = true;
    public Color NormalTint = Color.White;
    public Color HoverTint = new(0.92f, 0.92f, 0.92f, 1f);
    public Color PressedTint = new(0.75f, 0.75f, 0.75f, 1f);

    /// <summary>For the renderer's looks.</summary>
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    /// <summary>Clicks as if pressed and released (keyboard shortcuts, bots).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable || !CanvasGroup.IsInteractable(Owner)) return;
        OnClick.Invoke();
    }
}
