namespace Gubbo.Platform;

/// <summary>Opacity and touch blocking for a widget subtree; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    /// <summary>False lets touches pass through the whole subtree.</summary>
    public bool BlocksRaycasts = true;
    public bool Interactable = true;

    /// <summary>Product of the group alphas from <paramref name="obj"/> up.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var p = obj; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.IsAlive && g.Enabled) a *= g.Alpha;
        }
        return a;
    }

    public static bool BlocksTouches(SceneObject obj)
    {
        for (var p = obj; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.BlocksRaycasts) return false;
        }
        return true;
    }

    public static bool IsInteractable(SceneObject obj)
    {
        for (var p = obj; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }
}
