/*
 * Tells whether a door leaf is shut (关, the default) or open (开).
 */
namespace Gubbo.Game;

public enum DoorState
{
    关 = 0,
    开 = 1,
}
