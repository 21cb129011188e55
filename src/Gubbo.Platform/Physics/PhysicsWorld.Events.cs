using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Gubbo.Platform;

// Trigger enter/exit and contact enter/stay, raised after each step in a fixed order.
public sealed partial class PhysicsWorld
{
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public int Seen;
        public bool Reported;
        /// <summary>Contacts only: the contact was last found among the sleeping ones.</summary>
        public bool Asleep;
        /// <summary>Contacts only: which sides hear contact events, as of <see cref="HearingKnown"/>.</summary>
        public bool HearA, HearB;
        public int HearingKnown = -1;
    }

    private enum EventKind { TriggerEnter, TriggerExit, CollisionEnter, CollisionStay }

    private readonly record struct PhysicsEvent(EventKind Kind, SceneObject Receiver, Collider Other);

    private readonly Dictionary<long, Pair> _triggerIndex = new();
    private readonly List<Pair> _triggers = new();
    private readonly Dictionary<long, Pair> _contactIndex = new();
    private readonly List<Pair> _contacts = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly Stack<Pair> _pairPool = new();
    private bool _dispatching;
    private bool _overlapsAreOld;

    /// <summary>A world put back as it was (a saved game): whatever the next step finds inside a trigger
    /// volume was there already, so it raises no enter; leaving raises the exit as usual.</summary>
    public void TreatNextOverlapsAsOld() => _overlapsAreOld = true;

    private static long PairKey(ColliderState a, ColliderState b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Called by the narrow phase for an overlap that involves a trigger.</summary>
    internal void RecordTrigger(Collider a, Collider b)
    {
        var sa = a.State;
        var sb = b.State;
        if (sa == null || sb == null) return;
        long key = PairKey(sa, sb);
        if (!_triggerIndex.TryGetValue(key, out var p))
        {
            p = NewPair(sa.Id < sb.Id ? a : b, sa.Id < sb.Id ? b : a, key);
            _triggerIndex.Add(key, p);
            _triggers.Add(p);
        }
        p.Seen = _stepIndex;
    }

    private Pair NewPair(Collider a, Collider b, long key)
    {
        var p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        p.A = a;
        p.B = b;
        p.Key = key;
        p.Reported = false;
        p.HearingKnown = -1;
        return p;
    }

    private void UpdateTriggers(int oldCount)
    {
        SortNew(_triggers, oldCount);
        int keep = 0;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var p = _triggers[i];
            if (!p.Reported)
            {
                p.Reported = true;
                if (!_overlapsAreOld) QueueTrigger(EventKind.TriggerEnter, p);
            }
            else if (p.Seen != _stepIndex && (Watched(p.A) || Watched(p.B)))
            {
                QueueTrigger(EventKind.TriggerExit, p);
                Release(p, _triggerIndex);
                continue;
            }
            _triggers[keep++] = p;
        }
        _triggers.RemoveRange(keep, _triggers.Count - keep);
        _overlapsAreOld = false;
    }

    /// <summary>True when the pair would have been tested this step: a body awake now and the step before.
    /// Sleeping bodies are not re-tested, so their overlaps are kept as they are.</summary>
    private static bool Watched(Collider c)
    {
        var cs = c.State;
        if (cs?.Shape == null || cs.Body == null) return true;
        return !cs.Body.IsStatic && cs.Body.Body.IsActive && cs.Body.WasActive;
    }

    // The pair each contact slot held last step: a contact that lasts (a resting pile has thousands)
    // finds its pair again without three lookups.
    private (ulong Key1, ulong Key2, Pair? Pair, long PairKey)[] _contactSlots = new (ulong, ulong, Pair?, long)[64];

    // The simulation leaves the contacts of sleeping islands as they are: nothing is detected, solved or
    // updated between two resting bodies. So they are read again only when something could have changed
    // them: an island woke or fell asleep, their number changed, or this world moved, reshaped, added or
    // removed something (a moved body clears its contacts).
    private bool _sleepingContactsMayChange = true;
    private int _sleepingContactCount = -1;

    /// <summary>Reads every contact and finds who hears it again each step, keeping nothing: what tests
    /// compare the usual pass with.</summary>
    internal bool ReferenceContacts;

    /// <summary>Steps that left sleeping contacts unread.</summary>
    internal int SleepingContactsSkipped { get; private set; }

    internal void SleepingContactsMayChange() => _sleepingContactsMayChange = true;

    private void UpdateContacts()
    {
        var all = _world.RawData.Contacts;
        int active = _world.RawData.ActiveContacts.Length;
        bool readSleeping = ReferenceContacts || _sleepingContactsMayChange || all.Length - active != _sleepingContactCount;
        _sleepingContactsMayChange = false;
        _sleepingContactCount = all.Length - active;
        int oldCount = _contacts.Count;
        if (_contactSlots.Length < all.Length) Array.Resize(ref _contactSlots, Math.Max(all.Length, _contactSlots.Length * 2));
        ReadContacts(all, 0, active, false);
        if (readSleeping) ReadContacts(all, active, all.Length, true);
        else if (active < all.Length) SleepingContactsSkipped++;
        SortNew(_contacts, oldCount);
        int version = _scene.StructureVersion;
        if (!readSleeping && _busyKnown && _busyVersion == version && _contacts.Count == oldCount && BusyStillSeen())
        {
            for (int i = 0; i < _busy.Count; i++)
                if (_busy[i].HearA || _busy[i].HearB) QueueCollision(EventKind.CollisionStay, _busy[i], version);
            return;
        }
        var pairs = CollectionsMarshal.AsSpan(_contacts);
        _busy.Clear();
        int keep = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            var p = pairs[i];
            // Unread, a sleeping contact is there still: a change of shape or trigger would have had them read.
            if ((readSleeping || !p.Asleep) && p.Seen != _stepIndex)
            {
                Release(p, _contactIndex);
                continue;
            }
            if (!p.Reported)
            {
                p.Reported = true;
                QueueCollision(EventKind.CollisionEnter, p, version);
            }
            // Most of a resting pile is heard by nobody.
            if (p.HearA || p.HearB || p.HearingKnown != version || ReferenceContacts) QueueCollision(EventKind.CollisionStay, p, version);
            if (!p.Asleep || p.HearA || p.HearB) _busy.Add(p);
            if (keep != i) pairs[keep] = p;
            keep++;
        }
        _contacts.RemoveRange(keep, _contacts.Count - keep);
        _busyKnown = !ReferenceContacts;
        _busyVersion = version;
    }

    // The pairs a step has to look at while no pair comes or goes, no sleeping contact is read and the
    // structure stays: the awake ones and those someone hears, in the order of the pairs.
    private readonly List<Pair> _busy = new();
    private int _busyVersion;
    private bool _busyKnown;

    private bool BusyStillSeen()
    {
        for (int i = 0; i < _busy.Count; i++)
            if (!_busy[i].Asleep && _busy[i].Seen != _stepIndex) return false;
        return true;
    }

    private void ReadContacts(Span<ContactData> data, int from, int to, bool asleep)
    {
        for (int i = from; i < to; i++)
        {
            ref var cd = ref data[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            ref var slot = ref _contactSlots[i];
            var p = slot.Pair;
            if (p != null && slot.Key1 == cd.Key.Key1 && slot.Key2 == cd.Key.Key2 && p.Key == slot.PairKey
                && Current(p.A, cd.Key.Key1) && Current(p.B, cd.Key.Key2))
            {
                p.Seen = _stepIndex;
                p.Asleep = asleep;
                continue;
            }
            if (!_byShapeId.TryGetValue(cd.Key.Key1, out var a) || !_byShapeId.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a.State == null || b.State == null || a.IsTrigger || b.IsTrigger) continue;
            long key = PairKey(a.State, b.State);
            if (!_contactIndex.TryGetValue(key, out p))
            {
                p = NewPair(a, b, key);
                _contactIndex.Add(key, p);
                _contacts.Add(p);
            }
            p.Seen = _stepIndex;
            p.Asleep = asleep;
            // Only a pair whose sides are in the order of the contact's shapes can be found again by them.
            slot = p.A == a ? (cd.Key.Key1, cd.Key.Key2, p, key) : default;
        }
    }

    // The collider still owns this shape as a solid part of the simulation (what the lookups would find).
    private static bool Current(Collider? c, ulong shapeId) =>
        c is { State: { Shape: { } shape } } && shape.ShapeId == shapeId && !c.IsTrigger;

    // Pairs are found in the broad phase's order, which follows per-process hash codes: the pairs new
    // this step go by their ids instead, so their events come in the same order in every run.
    private static void SortNew(List<Pair> pairs, int from)
    {
        for (int i = from + 1; i < pairs.Count; i++)
        {
            var p = pairs[i];
            int j = i - 1;
            for (; j >= from && pairs[j].Key > p.Key; j--) pairs[j + 1] = pairs[j];
            pairs[j + 1] = p;
        }
    }

    private void Release(Pair p, Dictionary<long, Pair> index)
    {
        index.Remove(p.Key);
        p.A = null!;
        p.B = null!;
        _pairPool.Push(p);
    }

    /// <summary>A collider left the simulation: exits for the triggers it was in, contacts dropped.</summary>
    private void ForgetPairs(Collider c)
    {
        int keep = 0;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var p = _triggers[i];
            if (p.A == c || p.B == c)
            {
                if (p.Reported && !_unloading) QueueTrigger(EventKind.TriggerExit, p);
                Release(p, _triggerIndex);
                continue;
            }
            _triggers[keep++] = p;
        }
        _triggers.RemoveRange(keep, _triggers.Count - keep);
        keep = 0;
        for (int i = 0; i < _contacts.Count; i++)
        {
            var p = _contacts[i];
            if (p.A == c || p.B == c)
            {
                Release(p, _contactIndex);
                _busyKnown = false;
                continue;
            }
            _contacts[keep++] = p;
        }
        _contacts.RemoveRange(keep, _contacts.Count - keep);
    }

    internal void RegisterShape(ColliderShape shape) => _byShapeId[shape.ShapeId] = shape.Collider;

    internal void UnregisterShape(ColliderShape shape) => _byShapeId.Remove(shape.ShapeId);

    // Trigger events go to the objects of both colliders, and to their bodies' objects when different.
    private void QueueTrigger(EventKind kind, Pair p)
    {
        QueueTriggerSide(kind, p.A, p.B);
        QueueTriggerSide(kind, p.B, p.A);
    }

    private void QueueTriggerSide(EventKind kind, Collider self, Collider other)
    {
        var obj = self.Owner;
        _events.Add(new PhysicsEvent(kind, obj, other));
        var body = self.AttachedBody;
        if (body != null && body.Owner != obj) _events.Add(new PhysicsEvent(kind, body.Owner, other));
    }

    // Contact events go to each side's body object (the collider's own object when it has no body),
    // when something there listens: a resting pile has thousands of contacts and nobody hearing them.
    private void QueueCollision(EventKind kind, Pair p, int version)
    {
        if (ReferenceContacts)
        {
            var a = ContactReceiver(p.A);
            var b = ContactReceiver(p.B);
            if (HearsCollisions(a)) _events.Add(new PhysicsEvent(kind, a, p.B));
            if (HearsCollisions(b)) _events.Add(new PhysicsEvent(kind, b, p.A));
            return;
        }
        // Who hears a pair changes only with the structure: components are added (never taken off one by
        // one), and a receiver changes with a new parent or a new body up the tree.
        if (p.HearingKnown != version)
        {
            p.HearingKnown = version;
            p.HearA = HearsCollisions(Receiver(p.A));
            p.HearB = HearsCollisions(Receiver(p.B));
        }
        if (p.HearA) _events.Add(new PhysicsEvent(kind, Receiver(p.A), p.B));
        if (p.HearB) _events.Add(new PhysicsEvent(kind, Receiver(p.B), p.A));
    }


    private static SceneObject Receiver(Collider c) => c.State?.Receiver ?? ContactReceiver(c);

    private static SceneObject ContactReceiver(Collider c) => c.AttachedBody?.Owner ?? c.Owner;

    private static bool HearsCollisions(SceneObject obj) => (obj.Callbacks & ComponentCallbacks.Collision) != 0;

    private void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                var obj = e.Receiver;
                if (!obj.IsAlive || !obj.ActiveInHierarchy) continue;
                var comps = obj.Components;
                for (int k = 0; k < comps.Count; k++)
                {
                    var c = comps[k];
                    if (!c.IsAlive) continue;
                    switch (e.Kind)
                    {
                        case EventKind.TriggerEnter: c.OnTriggerEnter(e.Other); break;
                        case EventKind.TriggerExit: c.OnTriggerExit(e.Other); break;
                        case EventKind.CollisionEnter: c.OnCollisionEnter(new Collision(e.Other)); break;
                        case EventKind.CollisionStay: c.OnCollisionStay(new Collision(e.Other)); break;
                    }
                }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }
}
