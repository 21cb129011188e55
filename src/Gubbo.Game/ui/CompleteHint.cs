using Gubbo.Platform;

namespace Gubbo.Game;

public class CompleteHint : Component
{
    public float AliveTime;

    public void OpenHint() { }
}
