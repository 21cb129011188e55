/*
 * Turns a scene's YAML tree into live objects in two stages. While the tree is walked, objects and
 * components are created at once, but each field value is only queued, together with the context
 * it was written in. The queue is replayed when nothing more will be created, and the placed
 * components are checked last. A prefab is instantiated by running the plain object code over its
 * cached root, after which the instance's own entries are laid on top. Counters, caches and queues
 * are not cleared after a build, so each build needs a new builder.
 */
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Gubbo.Platform;

/// <summary>One load of one scene file: builds the object tree with its prefab instances, then sets
/// every field (so references can point anywhere in the finished tree), then runs the required-field
/// and OnValidate checks. Every fault is collected; any fault refuses the scene.</summary>
internal sealed partial class SceneBuilder
{
    private static readonly string[] ObjectKeys = ["name", "position", "rotation", "scale", "active", "components", "children"];
    private static readonly string[] InstanceKeys = ["prefab", "name", "position", "rotation", "scale", "active", "set", "components", "children"];

    private readonly GameHost _host;
    private readonly ComponentTypes _types;
    private readonly List<SceneLoadError> _errors = new();
    private readonly HashSet<SceneLoadError> _seen = new();
    /// <summary>
    /// A null value marks a prefab that was tried and found broken, so further instances of it are
    /// skipped without repeating its faults.
    /// </summary>
    private readonly Dictionary<string, YamlMappingNode?> _prefabs = new(StringComparer.Ordinal);
    /// <summary>
    /// Labels of the prefabs now being built, outermost first. If A holds B and B holds A, the list
    /// is A, B when A is asked for again, and finding it there ends the recursion.
    /// </summary>
    private readonly List<string> _prefabStack = new();
    /// <summary>
    /// Replayed in list order, so the later of two writes to one member wins. A prefab's own values
    /// are queued before the overrides of its instance.
    /// </summary>
    private readonly List<FieldWrite> _writes = new();
    private readonly List<PlacedComponent> _placed = new();
    private Scene _scene = null!;
    private int _objectCount;

    private int _componentCount, _colliderCount, _bodyCount;

    // Prefabs inside prefabs multiply, and a few thousand colliders on one spot stall the physics for
    // seconds a frame. The shipped house has 786 objects, 1,129 components, 139 colliders.
    internal const int MaxObjects = 20_000, MaxComponents = 40_000, MaxColliders = 2_000, MaxBodies = 500;

    /// <summary>
    /// The narrower counters are touched only when the component count has passed, and a component
    /// refused as a collider or body has still been counted as a component.
    /// </summary>
    private bool WithinLimits(Component comp, FileContext ctx, YamlNode at)
    {
        if (!Count(ref _componentCount, MaxComponents, "components", ctx, at)) return false;
        if (comp is Collider && !Count(ref _colliderCount, MaxColliders, "colliders", ctx, at)) return false;
        return comp is not RigidBody || Count(ref _bodyCount, MaxBodies, "rigid bodies", ctx, at);
    }

    /// <summary>
    /// Refused tries are counted too, so that the fault appears only once: with a limit of 2,000
    /// colliders the 2,001st reports it, and the 2,002nd is refused silently because the count is
    /// already past max + 1.
    /// </summary>
    private bool Count(ref int count, int max, string what, FileContext ctx, YamlNode at)
    {
        if (++count <= max) return true;
        if (count == max + 1) Error(ctx, at, $"the scene would hold more than {max} {what}");
        return false;
    }

    public SceneBuilder(GameHost host, ComponentTypes types)
    {
        _host = host;
        _types = types;
    }

    /// <summary>Where a value was written: the file (for messages) and the root of the prefab instance
    /// that relative paths may not leave (null in the scene file itself).</summary>
    private sealed class FileContext(string file)
    {
        public string File { get; } = file;
        /// <summary>
        /// Filled in after construction, since the prefab's root object does not exist yet when its
        /// context is made.
        /// </summary>
        public SceneObject? Boundary { get; set; }
    }

    private readonly record struct FieldWrite(Component Target, SceneMember Member, YamlNode Value, FileContext Context);

    /// <summary>
    /// Keeps the position of the component's type value, so that checks made long after the tree
    /// walk can still point at it.
    /// </summary>
    private readonly record struct PlacedComponent(Component Component, FileContext Context, Mark Mark);

    /// <summary>Builds the scene in <paramref name="fullPath"/>; throws <see cref="SceneLoadException"/>
    /// with every fault when it is broken.</summary>
    public Scene Build(string fullPath, string label, string sceneName)
    {
        var root = ParseFile(fullPath, label);
        _scene = new Scene(_host, sceneName);
        if (root != null) BuildScene(root, new FileContext(label));
        // Every phase runs even after faults so that one load reports all of them.
        ApplyWrites();
        CheckComponents();
        if (_errors.Count > 0)
        {
            // A refused scene is not handed out, so no caller could release its physics later.
            _scene.Physics.Dispose();
            // Faults arise phase by phase; sorting puts them back into reading order within each
            // file.
            var sorted = _errors.OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column).ToList();
            throw new SceneLoadException(sceneName, sorted);
        }
        return _scene;
    }

    private void BuildScene(YamlMappingNode root, FileContext ctx)
    {
        YamlNode? objects = null;
        foreach (var (keyNode, value) in root.Children)
        {
            switch (Key(keyNode, ctx))
            {
                case null: break;
                case "ambient":
                    if (ReadFloat(value, ctx, out float ambient)) _scene.AmbientIntensity = ambient;
                    break;
                // Only remembered here and built after the loop, so the scene's other keys are
                // handled first in whatever order they are written.
                case "objects": objects = value; break;
                default: Error(ctx, keyNode, $"unknown scene key '{((YamlScalarNode)keyNode).Value}' (expected ambient, objects)"); break;
            }
        }
        // A missing key is a fault, while a key with a null value goes on to BuildChildren and
        // gives a scene without objects.
        if (objects == null) { Error(ctx, root, "scene has no 'objects' list"); return; }
        BuildChildren(objects, null, ctx);
    }

    // ---- objects ----

    private void BuildChildren(YamlNode list, SceneObject? parent, FileContext ctx)
    {
        if (IsNull(list)) return;
        if (list is not YamlSequenceNode seq) { Error(ctx, list, "expected a list of objects"); return; }
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Names already present are collected before any entry is built. Children added to a
        // prefab instance must not clash with those the prefab brought, and collecting them later
        // would make each new object clash with itself.
        if (parent != null) foreach (var c in parent.Children) names.Add(c.Name);
        else foreach (var r in _scene.Roots) names.Add(r.Name);
        foreach (var entry in seq.Children)
        {
            var (obj, nameNode) = BuildEntry(entry, parent, ctx);
            if (obj == null) continue;
            // Compared after BuildEntry, so an instance is judged by its final name and not by the
            // one in its prefab. The duplicate stays in the tree; the recorded fault is what
            // refuses the scene.
            if (!names.Add(obj.Name))
                Error(ctx, nameNode ?? entry, $"duplicate name '{obj.Name}' under {(parent == null ? "the scene root" : $"'{parent.Path}'")}");
        }
    }

    private (SceneObject? Obj, YamlNode? NameNode) BuildEntry(YamlNode node, SceneObject? parent, FileContext ctx)
    {
        if (node is not YamlMappingNode map) { Error(ctx, node, "an object must be a mapping (name, position, components, ...)"); return (null, null); }
        // The mere presence of the key decides, so an entry with an empty 'prefab' is reported as
        // a bad instance and not built as a plain object.
        if (Find(map, "prefab") != null) return BuildInstance(map, parent, ctx);
        return BuildObject(map, parent, ctx, null);
    }

    /// <summary>A plain object. <paramref name="instanceContext"/> is set when this object is the root of
    /// a prefab: relative paths inside the prefab stop at it.</summary>
    private (SceneObject? Obj, YamlNode? NameNode) BuildObject(YamlMappingNode map, SceneObject? parent, FileContext ctx, FileContext? instanceContext)
    {
        CheckKeys(map, ObjectKeys, ctx);
        var nameNode = Find(map, "name");
        string? name = nameNode == null ? null : ReadName(nameNode, ctx);
        if (nameNode == null) Error(ctx, map, "object has no name");
        // Reached with no name key or with a name that ReadName could not use. The whole subtree
        // is skipped, so faults further down show only once the name is mended.
        if (name == null) return (null, nameNode);

        // Returning before the children are visited cuts off the subtree, which is what stops
        // multiplying prefabs: three levels of 30 instances each would ask for 27,000 objects on
        // the lowest level alone.
        if (!Count(ref _objectCount, MaxObjects, "objects", ctx, map)) return (null, nameNode);
        var obj = _scene.CreateObject(name, parent);
        // For a prefab root this is the same object as ctx, so every write queued from the prefab
        // carries the boundary.
        if (instanceContext != null) instanceContext.Boundary = obj;
        ApplyPose(map, obj, ctx);
        var components = Find(map, "components");
        if (components != null) BuildComponents(components, obj, ctx);
        var children = Find(map, "children");
        if (children != null) BuildChildren(children, obj, ctx);
        return (obj, nameNode);
    }

    private (SceneObject? Obj, YamlNode? NameNode) BuildInstance(YamlMappingNode map, SceneObject? parent, FileContext ctx)
    {
        CheckKeys(map, InstanceKeys, ctx);
        var prefabNode = Find(map, "prefab")!;
        if (prefabNode is not YamlScalarNode { Value: { Length: > 0 } rel }) { Error(ctx, prefabNode, "expected a prefab path (prefabs/Name.yaml)"); return (null, null); }
        // "prefabs/Door.yaml" becomes "scenes/prefabs/Door.yaml". Both slash styles give one
        // label, so the cache and the self-containment check recognise the file either way.
        string label = "scenes/" + rel.Replace('\\', '/');
        if (_prefabStack.Contains(label)) { Error(ctx, prefabNode, $"prefab '{rel}' contains itself"); return (null, null); }
        var root = LoadPrefab(label, prefabNode, ctx);
        if (root == null) return (null, null);

        // Made anew for each instance although the parsed root is shared, because two instances
        // have different root objects and so different boundaries.
        var prefabCtx = new FileContext(label);
        _prefabStack.Add(label);
        // The root goes to BuildObject and not to BuildEntry, so it is always treated as a plain
        // object; nested instances belong among its children.
        var (obj, prefabNameNode) = BuildObject(root, parent, prefabCtx, prefabCtx);
        // Taken off before the instance's own children are built, since those belong to the outer
        // file: a door instance may hold another door under 'children' without counting as
        // containing itself.
        _prefabStack.RemoveAt(_prefabStack.Count - 1);
        if (obj == null) return (null, null);

        var nameNode = Find(map, "name");
        if (nameNode != null)
        {
            var name = ReadName(nameNode, ctx);
            if (name != null) obj.Name = name;
        }
        // Runs a second time over the pose the prefab gave, replacing only the parts the instance
        // names.
        ApplyPose(map, obj, ctx);
        var set = Find(map, "set");
        // Comes before the instance's own components and children are added, so override paths can
        // match only what the prefab built.
        if (set != null) ApplyOverrides(set, obj, ctx);
        var components = Find(map, "components");
        if (components != null) BuildComponents(components, obj, ctx);
        var children = Find(map, "children");
        if (children != null) BuildChildren(children, obj, ctx);
        // An instance without a name returns its own mapping, so a duplicate is reported in the
        // file that placed it and not in the prefab.
        return (obj, nameNode ?? (YamlNode)map);
    }

    private YamlMappingNode? LoadPrefab(string label, YamlNode at, FileContext ctx)
    {
        if (_prefabs.TryGetValue(label, out var cached)) return cached;
        YamlMappingNode? root = null;
        string full;
        try { full = _host.Assets.FullPath(label); }
        catch (ArgumentException) { Error(ctx, at, $"prefab path '{label}' leaves the assets folder"); return null; }
        if (!File.Exists(full)) Error(ctx, at, $"prefab file not found: {label}");
        else
        {
            var doc = ParseFile(full, label);
            if (doc != null)
            {
                var prefabCtx = new FileContext(label);
                // An unknown key is reported but does not stop the root from being used, so faults
                // inside the root show in the same load.
                foreach (var (k, _) in doc.Children)
                    if (Key(k, prefabCtx) is string key && key != "root") Error(prefabCtx, k, $"unknown prefab key '{key}' (expected root)");
                var r = Find(doc, "root");
                if (r is YamlMappingNode m) root = m;
                else Error(prefabCtx, r ?? doc, "a prefab needs a 'root' object");
            }
        }
        _prefabs[label] = root;
        return root;
    }

    /// <summary>"path:Type": { field: value } entries of a prefab instance; the path starts at the
    /// instance's root ("." is the root itself).</summary>
    private void ApplyOverrides(YamlNode set, SceneObject instanceRoot, FileContext ctx)
    {
        if (IsNull(set)) return;
        if (set is not YamlMappingNode map) { Error(ctx, set, "expected a mapping of \"path:Type\": { field: value }"); return; }
        foreach (var (keyNode, value) in map.Children)
        {
            string? key = Key(keyNode, ctx);
            if (key == null) continue;
            // Splits at the last colon: "Lamp/Bulb:Light" gives the path "Lamp/Bulb" and the type
            // "Light". ":Light" has no path and "Lamp:" no type, so both are refused.
            int colon = key.LastIndexOf(':');
            if (colon <= 0 || colon == key.Length - 1) { Error(ctx, keyNode, $"override key '{key}' must be \"path:Type\""); continue; }
            string path = key[..colon], typeName = key[(colon + 1)..];
            var target = WalkRelative(path, instanceRoot, instanceRoot, out string? pathError);
            if (target == null) { Error(ctx, keyNode, pathError!); continue; }
            var type = _types.Find(typeName, out string? typeError);
            if (type == null) { Error(ctx, keyNode, typeError!); continue; }
            var comp = target.GetComponent(type);
            if (comp == null) { Error(ctx, keyNode, $"no {typeName} on '{target.Path}'"); continue; }
            if (value is not YamlMappingNode fields) { Error(ctx, value, "expected a mapping of field: value"); continue; }
            // The context is that of the file holding the override, not of the prefab, so faults
            // point to where the value was written.
            foreach (var (fieldKey, fieldValue) in fields.Children) AddWrite(comp, fieldKey, fieldValue, ctx);
        }
    }

    private void ApplyPose(YamlMappingNode map, SceneObject obj, FileContext ctx)
    {
        // Starts from the object's present pose, so a key that is missing or unreadable leaves its
        // part unchanged.
        Vector3 pos = obj.LocalPosition, scale = obj.LocalScale;
        Quaternion rot = obj.LocalRotation;
        if (Find(map, "position") is { } p && ReadTransformVector(p, ctx, false, out var v)) pos = v;
        if (Find(map, "rotation") is { } r && ReadTransformVector(r, ctx, false, out var e)) rot = MathX.FromEuler(e);
        if (Find(map, "scale") is { } s && ReadTransformVector(s, ctx, true, out var sc)) scale = sc;
        obj.SetLocalPose(pos, rot);
        obj.LocalScale = scale;
        if (Find(map, "active") is { } a && ReadBool(a, ctx, out bool active)) obj.SetActiveSelfAtLoad(active);
    }

    private bool ReadTransformVector(YamlNode node, FileContext ctx, bool allowUniform, out Vector3 v)
    {
        v = default;
        // One number stands for all three axes: 2 becomes (2, 2, 2).
        if (allowUniform && node is YamlScalarNode && ReadFloat(node, ctx, out float u)) { v = new Vector3(u); return true; }
        // A number ReadFloat refused ends here; falling through would convert the same node again
        // as a vector.
        if (allowUniform && node is YamlScalarNode) return false;
        if (!TryConvert(node, typeof(Vector3), null, ctx, out var boxed)) return false;
        v = (Vector3)boxed!;
        return true;
    }

    // ---- components ----

    private void BuildComponents(YamlNode list, SceneObject obj, FileContext ctx)
    {
        if (IsNull(list)) return;
        if (list is not YamlSequenceNode seq) { Error(ctx, list, "expected a list of components"); return; }
        foreach (var entry in seq.Children)
        {
            if (entry is not YamlMappingNode map) { Error(ctx, entry, "a component must be a mapping with a 'type'"); continue; }
            var typeNode = Find(map, "type");
            if (typeNode is not YamlScalarNode { Value: { Length: > 0 } typeName }) { Error(ctx, typeNode ?? map, "component has no 'type'"); continue; }
            var type = _types.Find(typeName, out string? typeError);
            if (type == null) { Error(ctx, typeNode, typeError!); continue; }
            Component comp;
            // Non-public constructors are accepted. One that throws arrives wrapped, with the
            // useful message in the inner exception.
            try { comp = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
            catch (System.Reflection.TargetInvocationException ex)
            {
                Error(ctx, typeNode, $"cannot create {typeName}: {ex.InnerException?.Message ?? ex.Message}");
                continue;
            }
            // Must come before attaching: a refused component is dropped before the object or the
            // check list knows it, and its fields are not queued.
            if (!WithinLimits(comp, ctx, typeNode)) continue;
            obj.AttachComponentAtLoad(comp);
            _placed.Add(new PlacedComponent(comp, ctx, typeNode.Start));
            foreach (var (keyNode, value) in map.Children)
            {
                // This key has already chosen the class and must not be looked up as a member.
                if (keyNode is YamlScalarNode { Value: "type" }) continue;
                AddWrite(comp, keyNode, value, ctx);
            }
        }
    }

    private void AddWrite(Component comp, YamlNode keyNode, YamlNode value, FileContext ctx)
    {
        string? name = Key(keyNode, ctx);
        if (name == null) return;
        // The name is resolved now and only the value waits, so the queue holds nothing but
        // members that exist.
        var member = SceneMember.Find(comp.GetType(), name, out string? error);
        if (member == null) { Error(ctx, keyNode, error!); return; }
        _writes.Add(new FieldWrite(comp, member, value, ctx));
    }

    /// <summary>
    /// Keeps CheckComponents from adding "required but not set" for a member whose write already
    /// faulted. The lookup works because SceneMember hands out the same instances for a type each
    /// time.
    /// </summary>
    private readonly HashSet<(Component, SceneMember)> _failedWrites = new();

    private void ApplyWrites()
    {
        foreach (var w in _writes)
        {
            if (!TryConvert(w.Value, w.Member.Type, w.Target.Owner, w.Context, out var value))
            {
                _failedWrites.Add((w.Target, w.Member));
                continue;
            }
            // A property setter that throws becomes a fault at its value, and the remaining writes
            // still run.
            try { w.Member.Set(w.Target, value); }
            catch (System.Reflection.TargetInvocationException ex)
            {
                _failedWrites.Add((w.Target, w.Member));
                Error(w.Context, w.Value, $"cannot set {w.Member.Name}: {ex.InnerException?.Message ?? ex.Message}");
            }
        }
    }

    /// <summary>[Required] members left unset, then each component's own OnValidate checks.</summary>
    private void CheckComponents()
    {
        var messages = new List<string>();
        foreach (var p in _placed)
        {
            var type = p.Component.GetType();
            foreach (var m in SceneMember.Required(type))
            {
                if (_failedWrites.Contains((p.Component, m))) continue;
                var v = m.Get(p.Component);
                // A number or bool counts as set even at 0 or false, since a boxed value is not
                // null. An empty string, array or list counts as unset.
                bool unset = v == null || (v is string s && s.Length == 0) || (v is System.Collections.ICollection c && c.Count == 0);
                if (unset) Error(p.Context.File, p.Mark, $"{type.Name}.{m.Name} is required but not set (on '{p.Component.Owner.Path}')");
            }
            // The list is reused, so without this the messages of earlier components would be
            // reported again for this one.
            messages.Clear();
            // Runs after all writes, so a check may look at other components' fields. One that
            // throws becomes a fault, and the components after it are still checked.
            try { p.Component.OnValidate(messages); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                messages.Add($"check failed: {ex.GetType().Name}: {ex.Message}");
            }
            foreach (var msg in messages) Error(p.Context.File, p.Mark, $"{type.Name} on '{p.Component.Owner.Path}': {msg}");
        }
    }
}
