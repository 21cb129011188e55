using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

public class Player : Component
{
    public Catched? nowCatched;
    public AudioSource? thisSource;
    public bool isDie;

    public void PlayerMove(Vector2 moveDir2) { _ = moveDir2; }
    public void PlayerRotate(Vector2 rotV) { _ = rotV; }
    public void Catched(Catched item) { _ = item; }
    public void ThrowProp() { }
}
