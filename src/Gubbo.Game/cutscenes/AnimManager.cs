using Gubbo.Platform;

namespace Gubbo.Game;

public class AnimManager : Component
{
    public static AnimManager? instance;

    public void Anim1Init() { }
    public void Anim2Init() { }
}
