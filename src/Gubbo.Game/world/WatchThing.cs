using Gubbo.Platform;

namespace Gubbo.Game;

public class WatchThing : Component
{
    public string showName = "";

    public void WatchThis() { }
}
