/*
 * Supplies the shared setup for the UI tests: a host with a canvas, builders for widgets and
 * buttons, and calls that imitate fingers. A test builds its widgets first, begins the scene
 * through T, then sends touches. Press, Move and Release change the input state and step one
 * frame, so their effects can be checked as soon as they return. PointerRecorder turns the pointer
 * callbacks it receives into strings, which lets a test compare a whole event sequence at once.
 */
using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Platform.Tests.UI;

/// <summary>Records the pointer events an object receives, as "kind id x,y".</summary>
public sealed class PointerRecorder : Component
{
    public readonly List<string> Events = new();

    /// <summary>
    /// Coordinates are formatted as plain floats, so whole-number positions give short strings such
    /// as "drag 0 260,210".
    /// </summary>
    private void Add(string kind, PointerEvent e) => Events.Add($"{kind} {e.PointerId} {e.Position.X},{e.Position.Y}");
    protected internal override void OnPointerDown(PointerEvent e) => Add("down", e);
    protected internal override void OnDrag(PointerEvent e) => Add("drag", e);
    protected internal override void OnPointerUp(PointerEvent e) => Add("up", e);
    protected internal override void OnPointerExit(PointerEvent e) => Add("exit", e);
}

/// <summary>A host with one 1280x720 screen-space canvas (scale 1) and helpers for widgets and touches.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        T = new TestHost();
        CanvasObj = T.Obj("Canvas");
        Canvas = CanvasObj.AddComponent<Canvas>();
        T.Host.Input.ScreenWidth = 1280;
        T.Host.Input.ScreenHeight = 720;
    }

    public TestHost T { get; }
    public SceneObject CanvasObj { get; }
    public Canvas Canvas { get; }
    public InputState Input => T.Host.Input;

    /// <summary>A widget centred at <paramref name="center"/> (screen pixels at scale 1) with an image.</summary>
    public SceneObject Widget(string name, Vector2 center, Vector2 size, SceneObject? parent = null, bool image = true)
    {
        var o = T.Obj(name, parent ?? CanvasObj);
        var rt = o.AddComponent<RectTransform>();
        // Anchoring to the parent's bottom left corner makes AnchoredPosition equal the screen
        // pixel position for widgets directly on the canvas at scale 1.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        // Needs a parent that already has a RectTransform with its final position and size. A knob
        // centred at (200, 200) in a 200x200 base centred there gets (200, 200) - (100, 100) =
        // (100, 100). Moving the parent later does not recompute this.
        if (parent != null)
        {
            // Centre given in screen pixels: convert to the parent's bottom-left anchor.
            var (min, _) = parent.GetComponent<RectTransform>()!.CanvasRect();
            rt.AnchoredPosition = center - min;
        }
        // Without an image the widget can be hit only through something else on it, such as a
        // pointer handler.
        if (image) o.AddComponent<Image>();
        return o;
    }

    public (SceneObject Obj, Button Button, List<int> Clicks) ButtonWidget(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var o = Widget(name, center, size, parent);
        var b = o.AddComponent<Button>();
        var clicks = new List<int>();
        // One entry is added per click, so only the list's length matters. A list is used because
        // the caller sees later additions, which a returned int would not show.
        b.OnClick.AddListener(() => clicks.Add(1));
        return (o, b, clicks);
    }

    public void Press(int id, float x, float y) { Input.SetTouch(id, new Vector2(x, y)); T.Frames(1); }
    /// <summary>
    /// Does the same as Press; it counts as a drag because the id is already down from an earlier
    /// frame.
    /// </summary>
    public void Move(int id, float x, float y) { Input.SetTouch(id, new Vector2(x, y)); T.Frames(1); }
    public void Release(int id) { Input.ReleaseTouch(id); T.Frames(1); }

    /// <summary>
    /// Takes two frames, so down and up are handled separately, and uses pointer 0, which must not
    /// be held already.
    /// </summary>
    public void Tap(float x, float y) { Press(0, x, y); Release(0); }

    public void Dispose() => T.Dispose();
}
