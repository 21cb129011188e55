using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The mission-complete notice: shown at each mission change, hides itself after
/// <see cref="AliveTime"/>.</summary>
public class CompleteHint : Component
{
    public float AliveTime;
    private float AliveTimeIndex;

    public void OpenHint()
    {
        Owner.SetActive(true);
        AliveTimeIndex = AliveTime;
    }

    protected override void Update()
    {
        if (AliveTimeIndex > 0f) AliveTimeIndex -= Time.DeltaTime;
        else Owner.SetActive(false);
    }
}
