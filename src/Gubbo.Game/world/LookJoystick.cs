/*
 * Turns one finger's drag over a screen area into a look input that is read through Direction,
 * Horizontal and vertical. Pointer events only record the press and the latest position in touch;
 * Update measures the distance from delta, sets input and then moves delta up. A press that lands
 * on an active button also makes that button follow the finger until release, when it returns to
 * the position read in Start.
 */
using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The screen area that turns the view: the finger's movement between frames becomes a look
/// input of at most unit length (10 px or more is full speed). Two optional buttons can ride along
/// under the finger.</summary>
public class LookJoystick : Component
{
    public const float FullSpeedPixels = 10f;

    public RectTransform? shoot_Btn;
    public RectTransform? gravy_Btn;
    public EventHook? shootDownEvent;
    public EventHook? shootUpEvent;
    public EventHook? gravyDownEvent;
    public EventHook? gravyUpEvent;
    private Vector2 delta;
    private Vector2 touch;
    private Vector2 input;
    private Vector2 shootPoint;
    private Vector2 gravyPoint;
    private RectTransform? baseRect;
    private Canvas? canvas;
    private Camera? camera;
    private bool shoot_follow;
    private bool gravy_follow;
    private bool drag;
    private bool touched;
    private int pointer_Id;

    public float Horizontal => input.X;
    public float vertical => input.Y;
    public Vector2 Direction => input;
    /// <summary>Finger movement since the last measurement, not yet turned into look input.</summary>
    public Vector2 Unread => touched ? touch - delta : Vector2.Zero;

    protected override void Start()
    {
        touched = false;
        baseRect = Owner.GetComponent<RectTransform>();
        canvas = Owner.GetComponentInParent<Canvas>();
        // The camera stays null unless the canvas is ScreenSpaceCamera; the hit tests and point
        // conversion below receive it either way.
        camera = null;
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.ScreenSpaceCamera) camera = canvas.Camera;
        if (shoot_Btn != null) shootPoint = shoot_Btn.AnchoredPosition;
        if (gravy_Btn != null) gravyPoint = gravy_Btn.AnchoredPosition;
    }

    protected override void OnEnable() => touched = false;

    protected override void OnPointerDown(PointerEvent e)
    {
        // A second finger cannot take over a running press, so pointer_Id keeps naming the finger
        // that may end it.
        if (touched) return;
        touched = true;
        pointer_Id = e.PointerId;
        Vector2 s = e.Position;
        if (shoot_Btn != null && shoot_Btn.Owner.ActiveSelf && shoot_Btn.ContainsScreenPoint(s, camera))
        {
            shoot_follow = true;
            shootDownEvent?.Invoke();
        }
        if (gravy_Btn != null && gravy_Btn.Owner.ActiveSelf && gravy_Btn.ContainsScreenPoint(s, camera))
        {
            gravyDownEvent?.Invoke();
            gravy_follow = true;
        }
        // Measuring starts at the press point, so the view does not jump from where the last press
        // ended.
        delta = s;
        input = Vector2.Zero;
        drag = true;
        touch = s;
    }

    // Any finger's movement counts while pressed; only the pressing one can end the press.
    protected override void OnDrag(PointerEvent e)
    {
        if (!touched) return;
        drag = true;
        touch = e.Position;
    }

    protected override void OnPointerUp(PointerEvent e) => Release(e.PointerId);

    protected override void OnPointerExit(PointerEvent e) => Release(e.PointerId);

    private void Release(int id)
    {
        if (!touched || id != pointer_Id) return;
        touched = false;
        shoot_follow = false;
        gravy_follow = false;
        // Both up events fire on every accepted release, whichever button was pressed, so
        // listeners must accept an up without a down.
        shootUpEvent?.Invoke();
        gravyUpEvent?.Invoke();
        input = Vector2.Zero;
    }

    protected override void Update()
    {
        if (drag)
        {
            Vector2 d = touch - delta;
            input = d;
            float m = d.Length();
            if (m >= 1f)
            {
                // A 5 px move gives length 0.5; 30 px is scaled to length 1, keeping its
                // direction.
                input = m <= FullSpeedPixels ? d / FullSpeedPixels : d / m;
                // Moved up only after a step of at least 1 px, so slower movement adds up: two
                // moves of 0.6 px measure 1.2 px.
                delta = touch;
            }
            else drag = false;
        }
        else input = Vector2.Zero;

        if (shoot_Btn != null)
            shoot_Btn.AnchoredPosition = shoot_follow ? ScreenPointToAnchoredPosition(touch) : shootPoint;
        if (gravy_Btn != null)
            gravy_Btn.AnchoredPosition = gravy_follow ? ScreenPointToAnchoredPosition(touch) : gravyPoint;
    }

    private Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (baseRect != null && baseRect.ScreenPointToLocal(screenPosition, camera, out var local)) return local;
        return Vector2.Zero;
    }
}
