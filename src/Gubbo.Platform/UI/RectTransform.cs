using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Screen rectangle in pixels, origin bottom left, y upwards.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}

/// <summary>A widget rectangle, laid out inside its parent widget (or its canvas) by anchors, pivot,
/// anchored position and size delta, all in canvas units.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the anchors' span (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Sets the height while the anchors coincide vertically.</summary>
    public float Height
    {
        get => SizeDelta.Y;
        set => SizeDelta = new Vector2(SizeDelta.X, value);
    }

    public Canvas? Canvas => Owner.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in canvas units (origin at the canvas's bottom left).</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect()
    {
        var canvas = Canvas;
        if (canvas == null) return (Vector2.Zero, SizeDelta);
        return ComputeRect(canvas);
    }

    internal (Vector2 Min, Vector2 Size) ComputeRect(Canvas canvas)
    {
        if (canvas.Owner == Owner) return (Vector2.Zero, canvas.CanvasSize);
        var (pMin, pSize) = ParentRect(canvas);
        PlaceIn(pMin, pSize, out var min, out var size);
        return (min, size);
    }

    /// <summary>The layout rule: this widget's rectangle inside its parent's, in canvas units. The
    /// pointer dispatch and the renderer both lay widgets out with it.</summary>
    public void PlaceIn(Vector2 parentMin, Vector2 parentSize, out Vector2 min, out Vector2 size)
    {
        Vector2 aMin = parentMin + parentSize * AnchorMin;
        Vector2 aMax = parentMin + parentSize * AnchorMax;
        size = aMax - aMin + SizeDelta;
        min = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition - size * Pivot;
    }

    // Plain objects between widgets take the rectangle of the nearest widget above them.
    private (Vector2, Vector2) ParentRect(Canvas canvas)
    {
        for (var p = Owner.Parent; p != null && p != canvas.Owner; p = p.Parent)
        {
            var rt = p.GetComponent<RectTransform>();
            if (rt != null) return rt.ComputeRect(canvas);
        }
        return (Vector2.Zero, canvas.CanvasSize);
    }

    /// <summary>Rectangle in screen pixels (screen-space canvases).</summary>
    public ScreenRect ScreenRect()
    {
        var canvas = Canvas;
        if (canvas == null) return new ScreenRect(0, 0, SizeDelta.X, SizeDelta.Y);
        var (min, size) = ComputeRect(canvas);
        float s = canvas.ScaleFactor;
        return new ScreenRect(min.X * s, min.Y * s, size.X * s, size.Y * s);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera = null)
    {
        _ = camera;
        return ScreenRect().Contains(screenPoint);
    }

    /// <summary>Converts a screen point to local coordinates (canvas units, origin at the pivot).
    /// Fails when the widget is not on a screen-space canvas.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        _ = camera;
        local = Vector2.Zero;
        var canvas = Canvas;
        if (canvas == null || canvas.RenderMode == CanvasRenderMode.WorldSpace || canvas.ScaleFactor <= 0f) return false;
        var (min, size) = ComputeRect(canvas);
        local = screenPoint / canvas.ScaleFactor - (min + size * Pivot);
        return true;
    }
}
