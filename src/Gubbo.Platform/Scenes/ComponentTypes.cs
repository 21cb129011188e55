using System.Reflection;

namespace Gubbo.Platform;

/// <summary>The component classes a scene file may name: public concrete classes deriving from
/// <see cref="Component"/> in the given assemblies, by simple class name. Nothing else can be created
/// from a scene file.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Distinct())
        {
            foreach (var t in LoadableTypes(asm))
            {
                if (!t.IsClass || !t.IsVisible || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) continue;
                if (_ambiguous.TryGetValue(t.Name, out var list)) { list.Add(t); continue; }
                if (_byName.Remove(t.Name, out var first)) { _ambiguous[t.Name] = new List<Type> { first, t }; continue; }
                _byName[t.Name] = t;
            }
        }
    }

    public IEnumerable<Type> All => _byName.Values;

    /// <summary>The class named <paramref name="name"/>, or null with the reason in <paramref name="error"/>.</summary>
    public Type? Find(string name, out string? error)
    {
        error = null;
        if (_byName.TryGetValue(name, out var t)) return t;
        if (_ambiguous.TryGetValue(name, out var many))
        {
            error = $"component type '{name}' is ambiguous ({string.Join(", ", many.Select(m => m.FullName))})";
            return null;
        }
        error = $"unknown component type '{name}'";
        return null;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t != null)!; }
    }
}
