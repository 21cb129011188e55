/*
 * Reflects once per component type to see whether it overrides a pointer hook, caching the answer
 * that UiSystem's hit testing and press routing ask for repeatedly.
 */
using System.Reflection;

namespace Gubbo.Platform;

/// <summary>Which component types take pointer events: those overriding any pointer hook.</summary>
internal static class PointerHooks
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Cache = new();
    private static readonly string[] Names = { "OnPointerDown", "OnDrag", "OnPointerUp", "OnPointerExit" };

    public static bool Handles(Component c)
    {
        var type = c.GetType();
        if (Cache.TryGetValue(type, out bool handles)) return handles;
        handles = false;
        foreach (var name in Names)
        {
            // NonPublic is needed because the hooks are protected internal.
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                new[] { typeof(PointerEvent) });
            // Lookup yields the most derived override, so Slider's OnDrag reports Slider, while an
            // untouched hook reports Component.
            if (m != null && m.DeclaringType != typeof(Component)) handles = true;
        }
        Cache[type] = handles;
        return handles;
    }
}
