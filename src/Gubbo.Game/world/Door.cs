using Gubbo.Platform;

namespace Gubbo.Game;

public class Door : Component
{
    public string showName = "";

    public void ChangeDoorState() { }
}
