using System.Numerics;
using System.Text.Json.Nodes;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The state of the house that the rest of the story depends on, kept as the difference from
/// the fresh house: which objects are shown, where they are and under which parent, which colliders and
/// bodies are switched on, the texts, colours and pictures, and the story fields of the pets, eyes,
/// doors, spots, speech bubbles and the player. Objects are named by a key built from their path in the
/// fresh house (a repeated sibling name gets "#2", "#3"…), so a key means the same object in every run.
/// The fresh state is taken once the house is set up and before anything has moved, which is also when
/// a checkpoint is put back.</summary>
public sealed class WorldSnapshot
{
    private readonly Scene _scene;
    private readonly HashSet<SceneObject> _skipped;
    private readonly HashSet<Label> _localized = new();
    private readonly Dictionary<SceneObject, string> _keys = new();
    private readonly Dictionary<string, SceneObject> _objects = new();
    private readonly Dictionary<string, JsonObject> _fresh = new();
    private readonly List<Collider> _colliders = new();
    // Destroyed by a restore: gone for the story although the object itself goes at the frame's end.
    private readonly HashSet<SceneObject> _gone = new();

    /// <param name="skipped">Subtrees left out: panels that a restore opens or closes itself.</param>
    public WorldSnapshot(Scene scene, IEnumerable<SceneObject?> skipped)
    {
        _scene = scene;
        _skipped = new HashSet<SceneObject>();
        foreach (var s in skipped) if (s != null) _skipped.Add(s);
        var labels = new List<LocalizedLabel>();
        scene.FindComponents(labels);
        // A text the language table fills is shown in the language of the day, not the saved one.
        foreach (var l in labels) if ((l.thisText ?? l.Owner.GetComponent<Label>()) is { } label) _localized.Add(label);
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) AddKeys(roots, i, null);
        foreach (var (key, obj) in _objects) _fresh[key] = Capture(obj);
    }

    public int ObjectCount => _objects.Count;

    private void AddKeys(IReadOnlyList<SceneObject> siblings, int index, string? parentKey)
    {
        var obj = siblings[index];
        if (_skipped.Contains(obj)) return;
        int same = 1;
        for (int i = 0; i < index; i++) if (siblings[i].Name == obj.Name) same++;
        string key = (parentKey == null ? "" : parentKey + "/") + obj.Name + (same > 1 ? "#" + same : "");
        _keys[obj] = key;
        _objects[key] = obj;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) AddKeys(children, i, key);
    }

    // ---- taking ----

    /// <summary>How the house differs from the fresh one now.</summary>
    public JsonObject Take()
    {
        var changed = new JsonObject();
        var destroyed = new JsonArray();
        foreach (var (key, obj) in _objects)
        {
            if (!obj.IsAlive || _gone.Contains(obj))
            {
                destroyed.Add((JsonNode?)key);
                continue;
            }
            var now = Capture(obj);
            var fresh = _fresh[key];
            JsonObject? diff = null;
            foreach (var (field, value) in now)
            {
                if (JsonNode.DeepEquals(value, fresh[field])) continue;
                diff ??= new JsonObject();
                diff[field] = value?.DeepClone();
            }
            if (diff != null) changed[key] = diff;
        }
        var world = new JsonObject { ["objects"] = changed, ["destroyed"] = destroyed };
        var audio = AudioManager.instance;
        if (audio.Exists() && audio.doorSource.Exists() && audio.doorSource.IsPlaying) world["doorSound"] = true;
        return world;
    }

    private string? KeyOf(SceneObject? o) => o != null && _keys.TryGetValue(o, out var k) ? k : null;

    private JsonObject Capture(SceneObject obj)
    {
        var s = new JsonObject
        {
            ["active"] = obj.ActiveSelf,
            ["parent"] = KeyOf(obj.Parent),
            ["pos"] = Vec(obj.LocalPosition),
            ["rot"] = Quat(obj.LocalRotation),
        };
        var comps = obj.Components;
        _colliders.Clear();
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Collider c: _colliders.Add(c); break;
                case RigidBody b: s["body"] = new JsonArray((int)b.Constraints, b.UseGravity, b.IsKinematic); break;
                case Label l when !_localized.Contains(l): s["text"] = l.Text; s["color"] = Col(l.Color); break;
                case Image im: s["image"] = Col(im.Color); break;
                case PictureRenderer pr: s["picture"] = pr.Picture?.Path ?? ""; break;
                case CanvasGroup g: s["group"] = new JsonArray(g.Alpha, g.BlocksRaycasts); break;
                case gubbo p: s["pet"] = new JsonArray((int)p.emotion, p.canEatNum, p.haveFirstHit); break;
                case Eye e: s["eye"] = (int)e.eyeState; break;
                case gubbo_Adlut a: s["grown"] = (int)a.nowEmotion; break;
                case Door d: s["door"] = new JsonArray((int)d.doorState, d.open, d.Mirrored); break;
                case WatchThing w: s["found"] = w.alwaysFind; break;
                case GetThing g: s["taken"] = g.AlwaysGet; break;
                case ChatBox c: s["bubble"] = c.timeIndex; break;
                case Player p: s["player"] = new JsonArray(p.isDie, KeyOf(p.nowCatched?.Owner), KeyOf(p.propOriginalParent)); break;
                case GameRoomPlane r:
                    var pets = new JsonArray();
                    for (int k = 0; k < r.gubbosOnPlane.Count; k++) pets.Add((JsonNode?)KeyOf(r.gubbosOnPlane[k].Owner));
                    s["room"] = pets;
                    break;
            }
        }
        if (_colliders.Count > 0)
        {
            var flags = new JsonArray();
            for (int i = 0; i < _colliders.Count; i++) flags.Add((JsonNode)_colliders[i].Enabled);
            s["colliders"] = flags;
        }
        return s;
    }

    private static JsonArray Vec(Vector3 v) => new(v.X, v.Y, v.Z);
    private static JsonArray Quat(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static JsonArray Col(Color c) => new(c.R, c.G, c.B, c.A);

    // ---- putting back ----

    /// <summary>Why <paramref name="world"/> cannot be put back into this house, or null when it can.
    /// Nothing is changed when it cannot.</summary>
    public string? Check(JsonObject world)
    {
        if (world["objects"] is not JsonObject objects || world["destroyed"] is not JsonArray destroyed)
            return "damaged (no objects)";
        foreach (var (key, node) in objects)
        {
            if (!_objects.ContainsKey(key)) return $"names an object this game does not have ({key})";
            if (node is not JsonObject fields) return $"damaged ({key})";
            if (fields["parent"] is JsonValue pv && pv.TryGetValue(out string? parent) && !_objects.ContainsKey(parent))
                return $"names an object this game does not have ({parent})";
            if (fields["room"] is JsonArray room)
                foreach (var n in room)
                    if (n is JsonValue rv && rv.TryGetValue(out string? pet) && !_objects.ContainsKey(pet))
                        return $"names an object this game does not have ({pet})";
            if (fields["player"] is JsonArray pl)
                for (int i = 1; i < pl.Count && i < 3; i++)
                    if (pl[i] is JsonValue hv && hv.TryGetValue(out string? held) && !_objects.ContainsKey(held))
                        return $"names an object this game does not have ({held})";
        }
        foreach (var node in destroyed)
            if (node is not JsonValue v || !v.TryGetValue(out string? key) || !_objects.ContainsKey(key))
                return $"names an object this game does not have ({node?.ToJsonString()})";
        return null;
    }

    /// <summary>Puts a checked <paramref name="world"/> back; throws <see cref="FormatException"/> on a
    /// value of the wrong shape (the file was edited by hand).</summary>
    public void Apply(JsonObject world)
    {
        var objects = (JsonObject)world["objects"]!;
        foreach (var node in (JsonArray)world["destroyed"]!)
        {
            var gone = _objects[(string)node!];
            // Gone at once for the physics; the object itself goes at the end of the frame.
            gone.SetActive(false);
            gone.Destroy();
            _gone.Add(gone);
        }
        // Parents first, so that poses are read in the right frame.
        foreach (var (key, node) in objects)
        {
            var f = (JsonObject)node!;
            if (!f.ContainsKey("parent")) continue;
            var parentKey = Str(f["parent"]);
            _objects[key].SetParent(parentKey == null ? null : _objects[parentKey], false);
        }
        foreach (var (key, node) in objects) ApplyFields(_objects[key], (JsonObject)node!);
        // Shown first and hidden after: a reveal set off by showing one object cannot undo a hidden one.
        foreach (var (key, node) in objects)
            if (node!["active"] is JsonValue a && (bool)a) _objects[key].SetActive(true);
        foreach (var (key, node) in objects)
            if (node!["active"] is JsonValue a && !(bool)a) _objects[key].SetActive(false);
        Settle();
        // What lies in a trigger volume now (a pet in the game room, on the bed) got there before.
        _scene.Physics.TreatNextOverlapsAsOld();
        var audio = AudioManager.instance;
        if (world["doorSound"] is JsonValue ds && (bool)ds && audio.Exists()) audio.DoorSoundOn();
    }

    private void ApplyFields(SceneObject obj, JsonObject f)
    {
        if (f["pos"] is JsonArray p) obj.LocalPosition = ToVec(p);
        if (f["rot"] is JsonArray r)
        {
            var q = new Quaternion(F(r[0]), F(r[1]), F(r[2]), F(r[3]));
            if (!(q.LengthSquared() > 1e-6f)) throw new FormatException("a rotation of length 0");
            obj.LocalRotation = Quaternion.Normalize(q);
        }
        var comps = obj.Components;
        int collider = 0;
        var flags = f["colliders"] as JsonArray;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Collider c:
                    if (flags != null && collider < flags.Count) c.Enabled = (bool)flags[collider]!;
                    collider++;
                    break;
                case RigidBody b when f["body"] is JsonArray v:
                    b.Constraints = (BodyConstraints)(int)v[0]!;
                    b.UseGravity = (bool)v[1]!;
                    b.IsKinematic = (bool)v[2]!;
                    break;
                case Label l when !_localized.Contains(l):
                    if (f["text"] is JsonValue t) l.Text = (string)t!;
                    if (f["color"] is JsonArray lc) l.Color = ToCol(lc);
                    break;
                case Image im when f["image"] is JsonArray ic: im.Color = ToCol(ic); break;
                case PictureRenderer pr when f["picture"] is JsonValue pic:
                    string path = (string)pic!;
                    pr.Picture = path.Length == 0 ? null : _scene.Host.Assets.Picture(path);
                    break;
                case CanvasGroup g when f["group"] is JsonArray gv:
                    g.Alpha = F(gv[0]);
                    g.BlocksRaycasts = (bool)gv[1]!;
                    break;
                case gubbo pet when f["pet"] is JsonArray pv:
                    pet.emotion = (EmotionState)(int)pv[0]!;
                    pet.canEatNum = (int)pv[1]!;
                    pet.haveFirstHit = (bool)pv[2]!;
                    break;
                case Eye e when f["eye"] is JsonValue ev: e.eyeState = (EyeState)(int)ev; break;
                case gubbo_Adlut a when f["grown"] is JsonValue gv2: a.nowEmotion = (AdultEmotion)(int)gv2; break;
                case Door d when f["door"] is JsonArray dv:
                    d.doorState = (DoorState)(int)dv[0]!;
                    d.open = (bool)dv[1]!;
                    d.Mirrored = (bool)dv[2]!;
                    break;
                case WatchThing w when f["found"] is JsonValue wv: w.alwaysFind = (bool)wv; break;
                case GetThing g when f["taken"] is JsonValue gv3: g.AlwaysGet = (bool)gv3; break;
                case ChatBox c when f["bubble"] is JsonValue cv: c.timeIndex = F(cv); break;
                case GameRoomPlane room when f["room"] is JsonArray rv:
                    room.gubbosOnPlane.Clear();
                    foreach (var n in rv)
                        if (Str(n) is { } petKey && _objects[petKey].GetComponent<gubbo>() is { } pet) room.gubbosOnPlane.Add(pet);
                    break;
                case Player pl when f["player"] is JsonArray plv:
                    pl.isDie = (bool)plv[0]!;
                    var held = Str(plv[1]);
                    pl.nowCatched = held == null ? null : _objects[held].GetComponent<Catched>();
                    var from = Str(plv[2]);
                    pl.propOriginalParent = from == null ? null : _objects[from];
                    break;
            }
        }
    }

    /// <summary>What was moving when the checkpoint was taken comes to rest: bodies stop, door leaves
    /// and eyelids stand where their state puts them, and a creature's closed bubble with something to
    /// say comes back as it would have.</summary>
    private void Settle()
    {
        foreach (var obj in _objects.Values)
        {
            if (!obj.IsAlive) continue;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case RigidBody b:
                        b.Velocity = Vector3.Zero;
                        b.AngularVelocity = Vector3.Zero;
                        break;
                    case Door d: d.Settle(); break;
                    case Eye e: e.Settle(); break;
                    case ChatBox c: c.ResumeRepeat(); break;
                }
            }
        }
    }

    private static string? Str(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;
    private static float F(JsonNode? n)
    {
        float f = n is JsonValue v ? v.GetValue<float>() : throw new FormatException("number expected");
        // Nothing in the house lies anywhere near a million units out; such a value was not saved by the game.
        return float.IsFinite(f) && MathF.Abs(f) <= 1e6f ? f : throw new FormatException("number out of range");
    }
    private static Vector3 ToVec(JsonArray a) => new(F(a[0]), F(a[1]), F(a[2]));
    private static Color ToCol(JsonArray a) => new(F(a[0]), F(a[1]), F(a[2]), F(a[3]));
}
