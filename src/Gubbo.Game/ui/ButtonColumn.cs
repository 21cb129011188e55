using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Stacks the shown buttons of its panel top down, so a hidden one leaves no gap, and fits
/// the panel's height to them. The buttons are anchored at the panel's top; other children (a title)
/// keep their own place.</summary>
public class ButtonColumn : Component
{
    /// <summary>From the panel's top edge to the first button.</summary>
    public float top = 138f;
    public float spacing = 26f;
    /// <summary>Under the last button.</summary>
    public float bottom = 38f;

    protected override void OnEnable() => Layout();

    protected override void Update() => Layout();

    private void Layout()
    {
        float y = top;
        bool any = false;
        var kids = Owner.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var kid = kids[i];
            if (!kid.ActiveSelf || kid.GetComponent<Button>() == null) continue;
            var rt = kid.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -y);
            y += rt.SizeDelta.Y + spacing;
            any = true;
        }
        var own = Owner.GetComponent<RectTransform>();
        if (own != null) own.Height = (any ? y - spacing : top) + bottom;
    }
}
