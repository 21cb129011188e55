using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Stacks the plot lines of its container from the top down: the lines are copies of the
/// first one and would otherwise sit on top of each other.</summary>
public class PlotLineStack : Component
{
    public float lineHeight = 60f;

    protected override void Update()
    {
        var kids = Owner.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var rt = kids[i].GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -i * lineHeight);
        }
    }
}
