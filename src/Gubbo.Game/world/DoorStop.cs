using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>On the collider where an open leaf rests: the player walking into it pushes the leaf
/// through to the far side, as a real door gives way.</summary>
public class DoorStop : Component
{
    public Door? door;

    protected override void OnCollisionEnter(Collision collision)
    {
        var gm = GameManager.instance;
        if (door == null || !gm.Exists() || !gm.player.Exists()) return;
        if (collision.Transform == gm.player.Owner) door.PushedByPlayer();
    }
}
