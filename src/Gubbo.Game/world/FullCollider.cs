using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>On a blocking collider (a closed doorway): anything carriable or a pet that stays in
/// contact with it is sent back to the player, so nothing gets stuck in a wall.</summary>
public class FullCollider : Component
{
    protected override void OnCollisionStay(Collision collision)
    {
        var item = collision.Collider.Owner.GetComponent<Catched>();
        if (item != null) item.CallBackCatched();
        var parent = collision.Transform.Parent;
        var pet = parent?.GetComponent<gubbo>();
        if (pet != null) pet.CallBackGubbo();
    }
}
