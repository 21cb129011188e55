using Gubbo.Platform;

namespace Gubbo.Game;

public class GetThing : Component
{
    public string showName = "";

    public void GetThis() { }
}
