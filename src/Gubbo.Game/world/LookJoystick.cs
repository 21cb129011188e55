using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

public class LookJoystick : Component
{
    public float Horizontal => 0f;
    public float vertical => 0f;
    public Vector2 Direction => Vector2.Zero;
}
