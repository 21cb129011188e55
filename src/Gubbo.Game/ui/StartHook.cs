using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Runs calls bound in the scene once, before the object's first frame (starts a cycling
/// label, for one).</summary>
public sealed class StartHook : Component
{
    public EventHook onStart = new();

    protected override void Start() => onStart.Invoke();
}
