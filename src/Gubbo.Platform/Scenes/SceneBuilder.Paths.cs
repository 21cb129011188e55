/*
 * Turns text in a scene file into objects, components and method calls. ConvertReference and
 * ReadBinding both go through ResolvePath, which searches from the scene roots or hands a relative
 * path to WalkRelative. ConvertHook reads each call with ReadBinding and then resolves its method.
 * Faults are reported at the YAML node, and the caller gets false or null. Names are looked up in
 * the scene as it stands, so an object must exist before a path to it is converted.
 */
using YamlDotNet.RepresentationModel;

namespace Gubbo.Platform;

// Object and component references by path, and method bindings.
internal sealed partial class SceneBuilder
{
    /// <summary>"a/b/c" from the scene root; "./x", "../x", "." and ".." from <paramref name="holder"/>.</summary>
    private SceneObject? ResolvePath(string path, SceneObject? holder, FileContext ctx, out string? error)
    {
        error = null;
        // Only a whole first segment of "." or ".." makes a path relative; ".lamp/bulb" is still
        // searched from the scene root.
        bool relative = path is "." or ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal);
        if (relative)
        {
            if (holder == null) { error = $"relative path '{path}' has no object to start from"; return null; }
            return WalkRelative(path, holder, ctx.Boundary, out error);
        }
        // Empty segments are dropped, so "/a//b/" finds the same object as "a/b", while "/" alone
        // counts as empty.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) { error = "empty path"; return null; }
        SceneObject? cur = null;
        // Among roots of the same name the first one wins.
        foreach (var r in _scene.Roots) if (r.Name == parts[0]) { cur = r; break; }
        if (cur == null) { error = $"no object '{parts[0]}' at the scene root (path '{path}')"; return null; }
        for (int i = 1; i < parts.Length; i++)
        {
            var next = cur.FindChild(parts[i]);
            if (next == null) { error = $"no object '{parts[i]}' under '{cur.Path}' (path '{path}')"; return null; }
            cur = next;
        }
        return cur;
    }

    /// <summary>Walks a relative path; it may not climb above <paramref name="boundary"/> (a prefab
    /// instance's root) when one is given.</summary>
    private static SceneObject? WalkRelative(string path, SceneObject start, SceneObject? boundary, out string? error)
    {
        error = null;
        var cur = start;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                // Tested before the step up: from a child of the instance root, ".." reaches that
                // root, and one more ".." is refused.
                if (cur == boundary) { error = $"path '{path}' leaves the prefab instance"; return null; }
                // A root object has no parent, so one root cannot reach another with ".."; that
                // takes a path from the scene root.
                if (cur.Parent == null) { error = $"path '{path}' climbs above the scene root"; return null; }
                cur = cur.Parent;
                continue;
            }
            var next = cur.FindChild(part);
            if (next == null) { error = $"no object '{part}' under '{cur.Path}' (path '{path}')"; return null; }
            cur = next;
        }
        return cur;
    }

    /// <summary>An object, or a component of <paramref name="type"/> on the object at the path.
    /// "path:Type" picks a component of that (more specific) type.</summary>
    private bool ConvertReference(YamlNode node, Type type, SceneObject? holder, FileContext ctx, out object? value)
    {
        value = null;
        if (node is not YamlScalarNode { Value: { Length: > 0 } text }) return Fail(ctx, node, $"expected a path, found {Describe(node)}");
        string path = text;
        Type want = type;
        // A SceneObject field takes the whole text as its path; a type after a colon has a meaning
        // only for component fields.
        if (type != typeof(SceneObject))
        {
            // "room/lamp:ShapeRenderer" splits into the path "room/lamp" and the type
            // ShapeRenderer. A colon in first place has no path before it and is left in the path.
            int colon = text.LastIndexOf(':');
            if (colon > 0)
            {
                path = text[..colon];
                var picked = _types.Find(text[(colon + 1)..], out string? typeError);
                if (picked == null) return Fail(ctx, node, typeError!);
                // The named type may only narrow the field's type, or the component could not be
                // stored in the field.
                if (!type.IsAssignableFrom(picked)) return Fail(ctx, node, $"{picked.Name} is not a {type.Name}");
                want = picked;
            }
        }
        var obj = ResolvePath(path, holder, ctx, out string? error);
        if (obj == null) return Fail(ctx, node, error!);
        if (type == typeof(SceneObject)) { value = obj; return true; }
        var comp = obj.GetComponent(want);
        if (comp == null) return Fail(ctx, node, $"no {want.Name} on '{obj.Path}'");
        value = comp;
        return true;
    }

    /// <summary>A list of calls: { target, component, method } or "PATH:Type.Method"; each one is
    /// resolved now so a missing method refuses the scene.</summary>
    private bool ConvertHook(YamlNode node, SceneObject? holder, FileContext ctx, out object? value)
    {
        var hook = new EventHook();
        // Handed out before anything is read, so a null node gives an empty hook and not a null
        // one.
        value = hook;
        if (IsNull(node)) return true;
        // A single call may stand without a list around it.
        IEnumerable<YamlNode> items = node is YamlSequenceNode seq ? seq.Children : [node];
        bool ok = true;
        foreach (var item in items)
        {
            var binding = ReadBinding(item, holder, ctx);
            // A bad call does not end the loop, so one load reports the faults of the later calls
            // too.
            if (binding == null) { ok = false; continue; }
            var error = binding.Resolve();
            if (error != null) { Error(ctx, item, error); ok = false; continue; }
            hook.Calls.Add(binding);
        }
        return ok;
    }

    /// <summary>
    /// Reads either written form into target, component and method, and looks up only the target;
    /// the other two stay text until ConvertHook calls Resolve.
    /// </summary>
    private MethodBinding? ReadBinding(YamlNode item, SceneObject? holder, FileContext ctx)
    {
        string? target = null, component = null, method = null;
        if (item is YamlScalarNode { Value: { } text } && !IsNull(item))
        {
            int colon = text.LastIndexOf(':');
            // The dot is searched for after the last colon, so dots in object names do no harm:
            // "v1.2/door:Door.Open" gives "v1.2/door", "Door" and "Open".
            int dot = colon < 0 ? -1 : text.IndexOf('.', colon + 1);
            // Each of the three pieces must have text: "a:.Open" has its dot right after the
            // colon, and "a:Door." has it at the end.
            if (colon <= 0 || dot < 0 || dot == colon + 1 || dot == text.Length - 1)
            {
                Error(ctx, item, $"call '{text}' must be \"PATH:Type.Method\"");
                return null;
            }
            target = text[..colon];
            component = text[(colon + 1)..dot];
            method = text[(dot + 1)..];
        }
        else if (item is YamlMappingNode map)
        {
            foreach (var (k, v) in map.Children)
            {
                string? key = Key(k, ctx);
                string? val = v is YamlScalarNode { Value: { } s } && !IsNull(v) ? s : null;
                switch (key)
                {
                    // Key has already reported this one; going on lets the other keys be checked.
                    case null: continue;
                    case "target": target = val; break;
                    case "component": component = val; break;
                    case "method": method = val; break;
                    default: Error(ctx, k, $"unknown key '{key}' in a call (expected target, component, method)"); return null;
                }
                // A list, a mapping or a null value arrives here as a null val.
                if (val == null) { Error(ctx, v, $"'{key}' needs a text"); return null; }
            }
            if (target == null || component == null || method == null)
            {
                Error(ctx, item, "a call needs target, component and method");
                return null;
            }
        }
        else
        {
            Error(ctx, item, $"expected a call (\"PATH:Type.Method\" or {{ target, component, method }}), found {Describe(item)}");
            return null;
        }
        var obj = ResolvePath(target, holder, ctx, out string? error);
        if (obj == null) { Error(ctx, item, error!); return null; }
        return new MethodBinding { Target = obj, Component = component, Method = method };
    }
}
