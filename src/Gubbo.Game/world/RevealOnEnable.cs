using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Scene glue: shows other objects together with this one (the second pet appears with its
/// delivery box).</summary>
public class RevealOnEnable : Component
{
    public List<SceneObject> targets = new();

    protected override void OnEnable()
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] != null) targets[i].SetActive(true);
    }
}
