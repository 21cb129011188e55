/*
 * Carries a ray to Raycast, which normalizes Direction, so its length doesn't scale distances.
 */
using System.Numerics;

namespace Gubbo.Platform;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
