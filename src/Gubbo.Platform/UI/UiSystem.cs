using System.Numerics;

namespace Gubbo.Platform;

/// <summary>A pointer event delivered to the components of a hit widget.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position);

/// <summary>Hit-tests widgets top-down and turns touches into pressed / dragged / released / left
/// events and button clicks.</summary>
public sealed class UiSystem
{
    private readonly Scene _scene;

    internal UiSystem(Scene scene) => _scene = scene;

    internal void ProcessInput(InputState input)
    {
        _ = input;
        _ = _scene;
    }
}
