using System.Reflection;

namespace Gubbo.Platform;

/// <summary>Marks a scene-set reference that must be bound; the loader refuses a scene without it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute { }
