using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Watches the story's carriable things and the pets: one that ends where the player cannot
/// reach it (through a wall, inside furniture, outside the house, on a cabinet top out of sight) is
/// brought back after a while to where the story keeps it, and the player says so.</summary>
public class LostItemKeeper : Component
{
    /// <summary>Walkable inside of the house, world x and z.</summary>
    public Vector2 houseMin = new(-112f, -24f);
    public Vector2 houseMax = new(-88f, 10f);
    public float floorY = -4.4f;
    public float ceilingY = -1.4f;
    /// <summary>Eye height above the floor of a player standing.</summary>
    public float eyeHeight = 1.6f;
    /// <summary>Reach of the player's look ray.</summary>
    public float reach = 4f;
    /// <summary>Seconds a thing must stay out of reach before it is brought back.</summary>
    public float lostAfter = 4f;

    private const float Wall = 0.12f;
    private static readonly float[] StandDistances = { 1f, 2f, 3f };
    /// <summary>How far outside the house a fixed box may lie and still count: a door's leaf or stop
    /// swings about a metre beyond its frame.</summary>
    private const float SolidMargin = 2f;

    private readonly List<Catched> _items = new();
    private readonly List<Vector3> _homes = new();
    private readonly List<Quaternion> _homeTurns = new();
    private readonly List<float> _outFor = new();
    // The remark made when a thing comes back, built the first time (its name is kept to notice a change).
    private readonly List<(string? Name, string Text)> _remarks = new();
    private Solid[] _solids = Array.Empty<Solid>();
    private float _sinceSolids;

    /// <summary>A fixed box, with its pose taken once in a while: the test runs thousands of times a check.</summary>
    private struct Solid
    {
        public BoxCollider Box;
        public Vector3 Min, Max, Centre, Half;
        public Quaternion Inverse;
    }

    /// <summary>Seconds between two checks (each checks one thing), and between two readings of the boxes'
    /// poses (a door's stop moves when its leaf swings the other way).</summary>
    private const float CheckEvery = 0.1f, SolidsEvery = 1f;
    private int _next;
    private float _sinceLast;

    /// <summary>How many things were brought back so far (for tests and the bot's report).</summary>
    public int Returned { get; private set; }

    protected override void Start()
    {
        // Only the things that start in this house are its to keep: another house has its own.
        Scene.FindComponents(_items);
        for (int i = _items.Count - 1; i >= 0; i--)
            if (!IsStoryThing(_items[i]) || Outside(_items[i].Owner.Position)) _items.RemoveAt(i);
        for (int i = 0; i < _items.Count; i++)
        {
            _homes.Add(_items[i].Owner.Position);
            _homeTurns.Add(_items[i].Owner.Rotation);
            _outFor.Add(0f);
            _remarks.Add((null, ""));
        }
        // Every point tested lies in the house, so boxes well clear of it never count.
        var boxes = new List<BoxCollider>();
        Scene.FindComponents(boxes);
        var kept = new List<BoxCollider>();
        foreach (var b in boxes)
            if (!b.IsTrigger && b.AttachedBody == null && NearHouse(ThrowAim.Bounds(b))) kept.Add(b);
        _solids = new Solid[kept.Count];
        for (int i = 0; i < kept.Count; i++) _solids[i].Box = kept[i];
        ReadSolids();
    }

    private bool NearHouse((Vector3 Min, Vector3 Max) box)
    {
        float low = MathF.Min(floorY - 0.3f, floorY + 0.5f) - SolidMargin;
        float high = MathF.Max(ceilingY, floorY + eyeHeight) + SolidMargin;
        return box.Max.X >= houseMin.X - SolidMargin && box.Min.X <= houseMax.X + SolidMargin
            && box.Max.Z >= houseMin.Y - SolidMargin && box.Min.Z <= houseMax.Y + SolidMargin
            && box.Max.Y >= low && box.Min.Y <= high;
    }

    private void ReadSolids()
    {
        for (int i = 0; i < _solids.Length; i++)
        {
            ref var s = ref _solids[i];
            var o = s.Box.Owner;
            (s.Min, s.Max) = ThrowAim.Bounds(s.Box);
            s.Centre = o.TransformPoint(s.Box.Center);
            s.Half = s.Box.Size * 0.5f * Vector3.Abs(o.LossyScale) - new Vector3(0.03f);
            s.Inverse = Quaternion.Inverse(o.Rotation);
        }
    }

    private static bool IsStoryThing(Catched c) => c is gubbo || (c is InteractiveProp p && (p.readyStage != TargetStage.无 || p.readyStage2 != TargetStage.无));

    // One thing a frame: the checks cast a few rays each.
    protected override void Update()
    {
        if (_items.Count == 0) return;
        float frame = Time.DeltaTime;
        _sinceSolids += frame;
        if (_sinceSolids >= SolidsEvery) { _sinceSolids = 0f; ReadSolids(); }
        _sinceLast += frame;
        if (_sinceLast < CheckEvery) return;
        float dt = _sinceLast * _items.Count;
        _sinceLast = 0f;
        _next = (_next + 1) % _items.Count;
        Check(_next, dt);
    }

    private void Check(int i, float dt)
    {
        var item = _items[i];
        if (!item.Exists() || !item.Owner.ActiveInHierarchy || !StillNeeded(item) || !Free(item)) { _outFor[i] = 0f; return; }
        var rb = item.Owner.GetComponent<RigidBody>();
        bool resting = rb == null || rb.Velocity.LengthSquared() < 0.09f;
        var p = item.Owner.Position;
        bool gone = Outside(p) || InsideSolid(p, item);
        if (!gone && !resting) return;
        if (!gone && InSight(item, p))
        {
            _outFor[i] = 0f;
            // A pet is kept where it was last seen at rest; props go home to where the story put them.
            if (item is gubbo) { _homes[i] = p; _homeTurns[i] = item.Owner.Rotation; }
            return;
        }
        _outFor[i] += dt;
        if (_outFor[i] >= lostAfter) BringBack(i);
    }

    private static bool StillNeeded(Catched item)
    {
        if (item is not InteractiveProp p) return true;
        var gm = GameManager.instance;
        if (!gm.Exists()) return false;
        var now = gm.nowTarget;
        return (p.readyStage != TargetStage.无 && p.readyStage >= now) || (p.readyStage2 != TargetStage.无 && p.readyStage2 >= now);
    }

    /// <summary>Not carried and not laid down (a sleeping pet has its colliders off).</summary>
    private static bool Free(Catched item)
    {
        var gm = GameManager.instance;
        if (gm.Exists() && gm.player.Exists() && gm.player.nowCatched == item) return false;
        var own = item.Owner.GetComponent<Collider>();
        return own != null && own.Enabled;
    }

    private bool Outside(Vector3 p) =>
        p.X < houseMin.X + Wall || p.X > houseMax.X - Wall || p.Z < houseMin.Y + Wall || p.Z > houseMax.Y - Wall
        || p.Y < floorY - 0.3f || p.Y > ceilingY;

    private bool InsideSolid(Vector3 p, Catched item)
    {
        for (int i = 0; i < _solids.Length; i++)
        {
            ref readonly var s = ref _solids[i];
            if (p.X <= s.Min.X || p.Y <= s.Min.Y || p.Z <= s.Min.Z || p.X >= s.Max.X || p.Y >= s.Max.Y || p.Z >= s.Max.Z) continue;
            var b = s.Box;
            if (!b.Enabled || !b.Owner.ActiveInHierarchy || b.Owner.IsDescendantOf(item.Owner)) continue;
            var local = Vector3.Transform(p - s.Centre, s.Inverse);
            if (MathF.Abs(local.X) < s.Half.X && MathF.Abs(local.Y) < s.Half.Y && MathF.Abs(local.Z) < s.Half.Z) return true;
        }
        return false;
    }

    /// <summary>Can a player standing somewhere round the thing see it with the look ray?</summary>
    private bool InSight(Catched item, Vector3 p)
    {
        var self = GameManager.instance.Exists() && GameManager.instance.player.Exists() ? GameManager.instance.player.Owner : null;
        float eyeY = floorY + eyeHeight;
        for (int d = 0; d < StandDistances.Length; d++)
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                var eye = new Vector3(p.X + MathF.Sin(a) * StandDistances[d], eyeY, p.Z + MathF.Cos(a) * StandDistances[d]);
                if (!Standable(eye, item)) continue;
                var dir = p - eye;
                float len = dir.Length();
                if (len > reach) continue;
                var ray = new Ray(eye, dir / len);
                if (Scene.Physics.Raycast(ray, len + 0.3f, out var hit, hitTriggers: false, ignore: self)
                    && hit.Collider != null && hit.Collider.Owner.IsDescendantOf(item.Owner))
                    return true;
            }
        return false;
    }

    /// <summary>A body fits here: inside the walls and clear of furniture by its radius.</summary>
    private bool Standable(Vector3 eye, Catched item)
    {
        const float r = 0.4f;
        var knee = new Vector3(eye.X, floorY + 0.5f, eye.Z);
        if (eye.X < houseMin.X + r || eye.X > houseMax.X - r || eye.Z < houseMin.Y + r || eye.Z > houseMax.Y - r) return false;
        for (int k = 0; k < 5; k++)
        {
            var off = k switch { 1 => new Vector3(r, 0, 0), 2 => new Vector3(-r, 0, 0), 3 => new Vector3(0, 0, r), 4 => new Vector3(0, 0, -r), _ => Vector3.Zero };
            if (InsideSolid(eye + off, item) || InsideSolid(knee + off, item)) return false;
        }
        return true;
    }

    private void BringBack(int i)
    {
        var item = _items[i];
        _outFor[i] = 0f;
        var o = item.Owner;
        o.Position = _homes[i];
        o.Rotation = _homeTurns[i];
        var rb = o.GetComponent<RigidBody>();
        if (rb != null) { rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
        Returned++;
        Log.Event("returned", item.showName);
        var gm = GameManager.instance;
        var chat = gm.Exists() && gm.gamePlayPanel.Exists() ? gm.gamePlayPanel.playerChat : null;
        if (chat.Exists()) chat.OpenChatBox(Remark(i));
    }

    private string Remark(int i)
    {
        var (name, text) = _remarks[i];
        string now = _items[i].showName;
        if (!ReferenceEquals(name, now))
        {
            text = WorldTexts.Format(WorldTexts.ItemBack, now);
            _remarks[i] = (now, text);
        }
        return text;
    }
}
