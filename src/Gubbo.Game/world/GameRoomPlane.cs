using Gubbo.Platform;

namespace Gubbo.Game;

public class GameRoomPlane : Component
{
    public List<gubbo> gubbosOnPlane = new();
    public TargetStage targetStage;
}
