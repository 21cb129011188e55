using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Desktop;

/// <summary>Where a creature's speech bubble goes on screen: no larger than a HUD notice however close
/// the creature is (a carried pet's bubble would fill the view), inside the screen, and off the HUD's
/// controls and notices, moved as little as it takes. Screen pixels, y up.</summary>
internal static class BubblePlacement
{
    /// <summary>Largest share of the screen height a bubble may take.</summary>
    public const float MaxHeightShare = 0.14f;
    /// <summary>Largest share of the screen width a bubble may take.</summary>
    public const float MaxWidthShare = 0.4f;
    private const float Margin = 6f;

    /// <summary>The canvas scale, limited so that a bubble of <paramref name="size"/> canvas units stays
    /// within its share of the screen.</summary>
    public static float ClampScale(float scale, Vector2 size, Vector2 screen)
    {
        if (size.X <= 0 || size.Y <= 0) return scale;
        float max = MathF.Min(screen.Y * MaxHeightShare / size.Y, screen.X * MaxWidthShare / size.X);
        return MathF.Min(scale, max);
    }

    /// <summary>The bottom-left corner for a bubble laid out at <paramref name="bubble"/>: pulled inside
    /// the screen, then moved clear of every rectangle in <paramref name="avoid"/> by the shortest
    /// sideways or up-down shift that clears them all. Where none does, it stays where it was pulled.</summary>
    public static Vector2 Place(ScreenRect bubble, Vector2 screen, List<ScreenRect> avoid)
    {
        var at = Inside(new Vector2(bubble.X, bubble.Y), bubble, screen);
        if (Clear(at, bubble, avoid)) return at;
        var best = at;
        float bestCost = float.MaxValue;
        for (int i = 0; i < avoid.Count; i++)
        {
            var r = avoid[i];
            Try(new Vector2(r.X - bubble.Width - Margin, at.Y));
            Try(new Vector2(r.X + r.Width + Margin, at.Y));
            Try(new Vector2(at.X, r.Y - bubble.Height - Margin));
            Try(new Vector2(at.X, r.Y + r.Height + Margin));
        }
        return best;

        void Try(Vector2 c)
        {
            c = Inside(c, bubble, screen);
            float cost = Vector2.DistanceSquared(c, at);
            if (cost < bestCost && Clear(c, bubble, avoid))
            {
                best = c;
                bestCost = cost;
            }
        }
    }

    /// <summary>Places a bubble as <see cref="Place"/> does, then keeps later bubbles off it too: two pets
    /// side by side (one carried, one behind it) would otherwise talk over each other.</summary>
    public static Vector2 PlaceAmong(ScreenRect bubble, Vector2 screen, List<ScreenRect> avoid)
    {
        var at = Place(bubble, screen, avoid);
        avoid.Add(new ScreenRect(at.X, at.Y, bubble.Width, bubble.Height));
        return at;
    }

    private static Vector2 Inside(Vector2 at, ScreenRect b, Vector2 screen) => new(
        Math.Clamp(at.X, 0f, MathF.Max(0f, screen.X - b.Width)),
        Math.Clamp(at.Y, 0f, MathF.Max(0f, screen.Y - b.Height)));

    private static bool Clear(Vector2 at, ScreenRect b, List<ScreenRect> avoid)
    {
        for (int i = 0; i < avoid.Count; i++)
        {
            var r = avoid[i];
            if (at.X < r.X + r.Width && r.X < at.X + b.Width && at.Y < r.Y + r.Height && r.Y < at.Y + b.Height) return false;
        }
        return true;
    }
}
