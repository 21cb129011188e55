using System.Reflection;

namespace Gubbo.Platform;

/// <summary>An event: calls bound in the scene, then listeners added in code, in order.</summary>
public sealed class EventHook
{
    public List<MethodBinding> Calls = new();
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action action) => _listeners.Add(action);

    /// <summary>A copy for a copied object: scene calls into the copied subtree follow the copies;
    /// listeners added in code are not carried over (the copy binds its own).</summary>
    internal EventHook CopyFor(IReadOnlyDictionary<object, object> copies)
    {
        var hook = new EventHook();
        foreach (var call in Calls)
        {
            var target = call.Target != null && copies.TryGetValue(call.Target, out var t) ? (SceneObject)t : call.Target;
            hook.Calls.Add(call.CopyFor(target));
        }
        return hook;
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < Calls.Count; i++) Calls[i].Invoke();
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}
