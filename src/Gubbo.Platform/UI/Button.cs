namespace Gubbo.Platform;

/// <summary>A button: a press inside it that is released inside it clicks. Scene bindings in
/// <see cref="OnClick"/> run first, then listeners added in code, in the order they were added.</summary>
public sealed class Button : Component
{
    public EventHook OnClick = new();
    public bool Interactable = true;
    public Color NormalTint = Color.White;
    public Color HoverTint = new(0.92f, 0.92f, 0.92f, 1f);
    public Color PressedTint = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private int _pointerId = -1;

    /// <summary>For the renderer's looks: held down with the pointer still inside.</summary>
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }
    /// <summary>The gamepad's focus is on this button (<see cref="UiFocus"/>); the renderer rings it.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>True while the button can be clicked (its own flag and every panel group above it).</summary>
    public bool IsInteractable => IsActiveAndEnabled && Interactable && CanvasGroup.IsInteractable(Owner);

    /// <summary>The tint the renderer multiplies the button's image with.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;

    /// <summary>Clicks as if pressed and released (keyboard shortcuts, bots).</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (_pointerId >= 0) return;
        _pointerId = e.PointerId;
        IsPressed = IsInteractable;
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        if (e.PointerId != _pointerId) return;
        IsPressed = IsInteractable && Inside(e);
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId != _pointerId) return;
        _pointerId = -1;
        IsPressed = false;
        if (Inside(e)) Click();
    }

    protected override void OnDisable()
    {
        _pointerId = -1;
        IsPressed = false;
        IsHovered = false;
    }

    private bool Inside(PointerEvent e)
    {
        var rt = Owner.GetComponent<RectTransform>();
        return rt != null && rt.ContainsScreenPoint(e.Position);
    }
}
