using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Marks a lamp of the house; it has no behaviour of its own.</summary>
public class Light : Component
{
}
