using System.Numerics;

namespace Gubbo.Platform;

public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>How a screen-space canvas follows the window: blending width and height, or shrinking so
/// that the whole reference layout fits (nothing is cut off in a small or narrow window).</summary>
public enum CanvasScreenMatch { MatchWidthOrHeight, Shrink }

/// <summary>Root of a UI tree. Screen-space canvases scale with the window from a reference resolution
/// (blending width and height by <see cref="MatchWidthOrHeight"/>); a world-space canvas (speech
/// bubbles) is drawn at its object's screen position, scaled by distance.</summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>0 matches width, 1 matches height.</summary>
    public float MatchWidthOrHeight = 0.5f;
    public CanvasScreenMatch ScreenMatch = CanvasScreenMatch.MatchWidthOrHeight;
    /// <summary>Camera of a screen-space-camera canvas.</summary>
    public Camera? Camera;
    /// <summary>Canvases draw in ascending order; ties keep scene order.</summary>
    public int SortOrder;
    /// <summary>World-space canvases: world units per canvas unit at the object's scale 1.</summary>
    public float WorldUnitsPerPixel = 0.01f;
    /// <summary>World-space canvases: size in canvas units.</summary>
    public Vector2 WorldSize = new(300, 100);

    /// <summary>World-space canvases, as of the end of the last frame: something solid other than the
    /// canvas's own speaker (its object's parent) stands between the main camera and it, so it is not
    /// drawn.</summary>
    public bool Occluded { get; internal set; }

    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
            var screen = Scene.ScreenSize;
            if (screen.X <= 0 || screen.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
            if (ScreenMatch == CanvasScreenMatch.Shrink)
                return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
            float lw = MathF.Log2(screen.X / ReferenceResolution.X);
            float lh = MathF.Log2(screen.Y / ReferenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * MathX.Clamp01(MatchWidthOrHeight));
        }
    }

    /// <summary>Size in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return WorldSize;
            float s = ScaleFactor;
            return Scene.ScreenSize / (s <= 0 ? 1f : s);
        }
    }
}
