namespace Gubbo.Game;

/// <summary>The second pet: a pet with nothing added.</summary>
public class zarodovav : gubbo
{
}
