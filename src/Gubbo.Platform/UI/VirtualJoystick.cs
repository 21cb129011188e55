using System.Numerics;

namespace Gubbo.Platform;

/// <summary>On-screen stick: press and drag inside its base to get a direction (each axis -1..1,
/// clamped to the unit circle); release returns (0, 0). Keys can inject a direction while no finger
/// holds the stick.</summary>
public sealed class VirtualJoystick : Component
{
    /// <summary>The knob drawn inside the base; it follows the finger.</summary>
    public SceneObject? Knob;
    /// <summary>Travel of the knob in canvas units at full deflection.</summary>
    public float Radius = 100f;
    public EventHook OnDown = new();
    public EventHook OnUp = new();

    internal Vector2 TouchDirection;
    internal bool Held;
    private int _pointerId;
    private Vector2 _knobRest;
    private bool _restKnown;

    /// <summary>Direction from the keyboard or a bot; used while no finger holds the stick. Zero means
    /// none, so the keys of the input state apply.</summary>
    public Vector2 InjectedDirection { get; set; }

    public bool IsHeld => Held;
    private bool _keysDown;

    public Vector2 Direction
    {
        get
        {
            if (Held) return TouchDirection;
            if (InjectedDirection != Vector2.Zero) return ClampUnit(InjectedDirection);
            return IsAttached ? ClampUnit(_keys) : Vector2.Zero;
        }
    }

    /// <summary>Seconds the keys take to reach full speed, and to stop: keys are all or nothing, and a
    /// walk that starts and stops at once overshoots doorways.</summary>
    public const float KeyRampUp = 0.2f, KeyRampDown = 0.1f;

    private Vector2 _keys;

    /// <summary>One frame of easing the keys' direction <paramref name="current"/> towards
    /// <paramref name="target"/>.</summary>
    public static Vector2 EaseKeys(Vector2 current, Vector2 target, float dt)
    {
        var d = target - current;
        float len = d.Length();
        if (len < 1e-5f) return target;
        float rate = target.LengthSquared() >= current.LengthSquared() ? 1f / KeyRampUp : 1f / KeyRampDown;
        float step = rate * dt;
        return step >= len ? target : current + d / len * step;
    }

    protected override void Awake() => RememberKnobRest();

    /// <summary>Keys held count as holding the stick: the knob shows their direction and the press and
    /// release hooks fire (the footsteps follow the keyboard too).</summary>
    protected internal override void Update()
    {
        _keys = Held ? Vector2.Zero : EaseKeys(_keys, ClampUnit(Host.Input.MoveKeys), Time.UnscaledDeltaTime);
        if (Held) return;
        var keys = Host.Input.MoveKeys;
        bool down = keys != Vector2.Zero;
        if (down) PlaceKnob(ClampUnit(keys) * Radius);
        if (down == _keysDown) return;
        _keysDown = down;
        if (down) OnDown.Invoke();
        else
        {
            PlaceKnob(Vector2.Zero);
            OnUp.Invoke();
        }
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (Held) return;
        // A finger takes over from the keys; its release ends the press.
        _keysDown = false;
        Held = true;
        _pointerId = e.PointerId;
        Follow(e.Position);
        OnDown.Invoke();
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        if (Held && e.PointerId == _pointerId) Follow(e.Position);
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (Held && e.PointerId == _pointerId) Release();
    }

    // Hiding the stick mid-press must not leave the player walking.
    protected override void OnDisable()
    {
        if (Held) Release();
    }

    private void Release()
    {
        Held = false;
        TouchDirection = Vector2.Zero;
        PlaceKnob(Vector2.Zero);
        OnUp.Invoke();
    }

    private void Follow(Vector2 screenPoint)
    {
        var rt = Owner.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null || Radius <= 0f) return;
        float scale = canvas.ScaleFactor;
        if (scale <= 0f) return;
        var offset = (screenPoint - rt.ScreenRect().Center) / scale;
        TouchDirection = ClampUnit(offset / Radius);
        PlaceKnob(TouchDirection * Radius);
    }

    private void RememberKnobRest()
    {
        var knob = Knob?.GetComponent<RectTransform>();
        if (knob == null) return;
        _knobRest = knob.AnchoredPosition;
        _restKnown = true;
    }

    private void PlaceKnob(Vector2 offset)
    {
        var knob = Knob?.GetComponent<RectTransform>();
        if (knob == null) return;
        if (!_restKnown) RememberKnobRest();
        knob.AnchoredPosition = _knobRest + offset;
    }

    private static Vector2 ClampUnit(Vector2 v)
    {
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
