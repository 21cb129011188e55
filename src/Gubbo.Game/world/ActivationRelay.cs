using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Scene glue: runs its bound calls each time its object becomes active. A watch spot's hint
/// object carries it, so tapping the bed in the sleeping mission starts the HUD's sleep fade.</summary>
public class ActivationRelay : Component
{
    public EventHook OnActivated = new();

    protected override void OnEnable()
    {
        // A checkpoint shows the object as it was; what showing it set off has already happened.
        if (GameManager.instance.Exists() && GameManager.instance.IsRestoring) return;
        OnActivated.Invoke();
    }
}
