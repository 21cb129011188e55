using System.Reflection;

namespace Gubbo.Platform;

/// <summary>A call bound in a scene file: a public parameterless method of a component on an object.</summary>
public sealed class MethodBinding
{
    public SceneObject? Target;
    /// <summary>Component type name, e.g. "GamePlayPanel".</summary>
    public string Component = "";
    public string Method = "";
    private Action? _call;

    public bool IsResolved => _call != null;

    /// <summary>Finds the component and method; returns an error text when either is missing.</summary>
    public string? Resolve()
    {
        if (Target == null) return "binding has no target object";
        Component? comp = null;
        foreach (var c in Target.Components)
        {
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == Component) { comp = c; break; }
            if (comp != null) break;
        }
        if (comp == null) return $"no component {Component} on '{Target.Path}'";
        var m = comp.GetType().GetMethod(Method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (m == null || m.ReturnType != typeof(void)) return $"{Component} has no public method {Method}()";
        _call = (Action)Delegate.CreateDelegate(typeof(Action), comp, m);
        return null;
    }

    public void Invoke()
    {
        if (_call == null && Resolve() != null) return;
        _call!();
    }

    /// <summary>Re-points the binding after its target was copied.</summary>
    internal MethodBinding CopyFor(SceneObject? target) => new() { Target = target, Component = Component, Method = Method };
}
