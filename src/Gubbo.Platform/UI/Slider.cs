using System.Numerics;

namespace Gubbo.Platform;

/// <summary>A horizontal slider: pressing or dragging along its rectangle sets <see cref="Value"/>
/// between <see cref="Min"/> (left edge) and <see cref="Max"/> (right edge). The handle is a widget
/// inside the slider whose horizontal anchors are moved to the value's fraction.</summary>
public sealed class Slider : Component
{
    public float Min;
    public float Max = 1f;
    public bool WholeNumbers;
    public bool Interactable = true;
    /// <summary>The handle widget; laid out inside the slider's rectangle.</summary>
    public SceneObject? Handle;
    /// <summary>Scene bindings called after every change of the value.</summary>
    public EventHook OnValueChanged = new();

    /// <summary>The value before anything sets it (the scene sets this one).</summary>
    public float StartValue;

    private readonly List<Action<float>> _listeners = new();
    private float _value;
    private bool _valueSet;
    private int _pointerId = -1;

    public float Value
    {
        get => _valueSet ? _value : Sanitize(StartValue);
        set => Set(value, true);
    }

    /// <summary>Where the value sits between Min and Max, 0..1.</summary>
    public float NormalizedValue => Max > Min ? (Value - Min) / (Max - Min) : 0f;

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Sets the value without calling the change handlers (restoring saved settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected override void Awake() => Set(Value, false);

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (_pointerId >= 0 || !IsInteractable) return;
        _pointerId = e.PointerId;
        SetFromScreen(e.Position);
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        if (e.PointerId == _pointerId && IsInteractable) SetFromScreen(e.Position);
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == _pointerId) _pointerId = -1;
    }

    protected override void OnDisable() => _pointerId = -1;

    /// <summary>The gamepad's focus is on this slider (<see cref="UiFocus"/>); left and right move it.</summary>
    public bool IsFocused { get; internal set; }

    public bool IsInteractable => IsActiveAndEnabled && Interactable && CanvasGroup.IsInteractable(Owner);

    private void SetFromScreen(Vector2 screenPoint)
    {
        var rt = Owner.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ScreenRect();
        if (r.Width <= 0f) return;
        float t = MathX.Clamp01((screenPoint.X - r.X) / r.Width);
        Set(Min + (Max - Min) * t, true);
    }

    private float Sanitize(float v)
    {
        if (float.IsNaN(v)) v = Min;
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        v = v < lo ? lo : v > hi ? hi : v;
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Sanitize(v);
        bool changed = !_valueSet || v != _value;
        _value = v;
        _valueSet = true;
        PlaceHandle();
        if (!changed || !notify) return;
        OnValueChanged.Invoke();
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](v);
    }

    private void PlaceHandle()
    {
        var h = Handle?.GetComponent<RectTransform>();
        if (h == null) return;
        float t = NormalizedValue;
        h.AnchorMin = new Vector2(t, h.AnchorMin.Y);
        h.AnchorMax = new Vector2(t, h.AnchorMax.Y);
        h.AnchoredPosition = new Vector2(0f, h.AnchoredPosition.Y);
    }
}
