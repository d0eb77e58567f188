using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Kerbside.Engine.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

// Trigger overlaps and contacts, turned into component events after each step.
public sealed partial class PhysicsWorld
{
    private readonly record struct TriggerPair(Collider Trigger, Collider Other);

    private readonly record struct ObjectPair(SceneObject A, SceneObject B);

    /// <summary>
    /// Pairs are the same objects: a comparer of the map's own, as the record's default one is made the first time two
    /// bodies touch (a first crash, often minutes into play).
    /// </summary>
    private sealed class ObjectPairs : IEqualityComparer<ObjectPair>
    {
        public bool Equals(ObjectPair x, ObjectPair y) => ReferenceEquals(x.A, y.A) && ReferenceEquals(x.B, y.B);

        public int GetHashCode(ObjectPair p) => HashCode.Combine(RuntimeHelpers.GetHashCode(p.A), RuntimeHelpers.GetHashCode(p.B));
    }

    /// <summary>One touching pair of objects; A is the side of <see cref="ColliderA"/>.</summary>
    private sealed class ContactRecord
    {
        public Collider ColliderA = null!;
        public Collider ColliderB = null!;
        public long Step;
        public bool Begun;
        public Vector3 RelativeVelocity;   // A relative to B
        public float Impulse;
        public readonly List<ContactPoint> Points = new(JitterRoom.ContactsPerBody);   // as seen from A
    }

    private enum TriggerEvent : byte { Enter, Exit }

    private readonly HashSet<TriggerPair> _triggerPairs = new();
    private readonly HashSet<TriggerPair> _seenTriggers = new();
    private readonly List<(TriggerPair pair, TriggerEvent kind)> _triggerEvents = new();
    private readonly List<TriggerPair> _exitScratch = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly Dictionary<ObjectPair, ContactRecord> _contacts = new(new ObjectPairs());
    private readonly Stack<ContactRecord> _recordPool = new();
    private readonly List<ObjectPair> _contactScratch = new();
    private readonly List<ContactRecord> _contactEvents = new();
    private readonly Contact _contactA = new();
    private readonly Contact _contactB = new();
    private long _stepNumber;

    /// <summary>Trigger overlaps as of the latest step (each trigger with each collider inside it).</summary>
    public int TriggerOverlapCount => _triggerPairs.Count;

    /// <summary>Touching pairs of objects as of the latest step.</summary>
    public int ContactCount => _contacts.Count;

    internal void ClearSeenTriggers() => _seenTriggers.Clear();

    internal void SeeTrigger(Collider trigger, Collider other) => _seenTriggers.Add(new TriggerPair(trigger, other));

    private readonly List<(TriggerPair pair, TriggerEvent kind)> _triggerDispatch = new();
    private readonly List<ContactRecord> _contactDispatch = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private static readonly Comparison<Arbiter> ByShapes = CompareShapes;
    private static readonly Comparison<(TriggerPair pair, TriggerEvent kind)> ByTriggerPair = CompareTriggerEvents;

    private static int CompareShapes(Arbiter x, Arbiter y)
    {
        var kx = x.Handle.Data.Key;
        var ky = y.Handle.Data.Key;
        int c = kx.Key1.CompareTo(ky.Key1);
        return c != 0 ? c : kx.Key2.CompareTo(ky.Key2);
    }

    private static readonly Comparison<TriggerPair> ByPair = ComparePairs;

    private static int CompareTriggerEvents((TriggerPair pair, TriggerEvent kind) x, (TriggerPair pair, TriggerEvent kind) y)
    {
        int c = ((byte)x.kind).CompareTo((byte)y.kind);   // as a number: an enum's CompareTo boxes
        return c != 0 ? c : ComparePairs(x.pair, y.pair);
    }

    private static int ComparePairs(TriggerPair x, TriggerPair y)
    {
        int c = x.Trigger.Serial.CompareTo(y.Trigger.Serial);
        return c != 0 ? c : x.Other.Serial.CompareTo(y.Other.Serial);
    }

    /// <summary>Trigger overlaps and touching pairs a world has room for, per moving body in it.</summary>
    private const int TriggersPerBody = 8, TouchingPerBody = 4;

    /// <summary>Room for the overlaps and contacts of a world of <paramref name="bodies"/> moving bodies, so that play does not grow the sets.</summary>
    private void ReserveEvents(int bodies)
    {
        int triggers = Math.Max(256, bodies * TriggersPerBody);
        _triggerPairs.EnsureCapacity(triggers);
        _seenTriggers.EnsureCapacity(triggers);
        _triggerEvents.EnsureCapacity(triggers);
        _triggerDispatch.EnsureCapacity(triggers);
        _exitScratch.EnsureCapacity(triggers);
        int contacts = Math.Max(64, bodies * TouchingPerBody);
        _contacts.EnsureCapacity(contacts);
        _contactScratch.EnsureCapacity(contacts);
        _contactEvents.EnsureCapacity(contacts);
        _contactDispatch.EnsureCapacity(contacts);
        _arbiterScratch.EnsureCapacity(JitterRoom.ContactsPerBody * 4);
        for (int i = _contacts.Count + _recordPool.Count; i < contacts; i++) _recordPool.Push(new ContactRecord());
    }

    private void RegisterShapes(JBody native, Collider? only = null)
    {
        foreach (var shape in native.Shapes)
        {
            var owner = OwnerOf(shape);
            if (owner != null && (only == null || owner == only)) _shapeOwners[shape.ShapeId] = owner;
        }
    }

    private void ForgetShapes(JBody native)
    {
        foreach (var shape in native.Shapes) _shapeOwners.Remove(shape.ShapeId);
    }

    private static bool IsObservable(Collider c, out bool dynamic)
    {
        JBody? n = c.AttachedBody is { } rb ? rb.Native : null;
        dynamic = n != null && n.MotionType == MotionType.Dynamic;
        return n != null && n.IsActive;
    }

    /// <summary>
    /// Jitter looks at a pair in a step only when one side is awake and one side is dynamic; a pair it did not
    /// look at keeps its state (a body asleep inside a trigger stays inside).
    /// </summary>
    private static bool WasTested(in TriggerPair p)
    {
        bool activeA = IsObservable(p.Trigger, out bool dynA);
        bool activeB = IsObservable(p.Other, out bool dynB);
        return (activeA || activeB) && (dynA || dynB);
    }

    private void ProcessTriggers()
    {
        _triggerEvents.Clear();
        foreach (var p in _seenTriggers)
        {
            if (!p.Trigger.IsInWorld || !p.Other.IsInWorld) continue;
            if (_triggerPairs.Add(p)) _triggerEvents.Add((p, TriggerEvent.Enter));
        }
        _exitScratch.Clear();
        foreach (var p in _triggerPairs)
        {
            if (_seenTriggers.Contains(p)) continue;
            if (!p.Trigger.IsInWorld || !p.Other.IsInWorld || !p.Trigger.IsTrigger || WasTested(p)) _exitScratch.Add(p);
        }
        for (int i = 0; i < _exitScratch.Count; i++)
        {
            _triggerPairs.Remove(_exitScratch[i]);
            _triggerEvents.Add((_exitScratch[i], TriggerEvent.Exit));
        }
        if (_triggerEvents.Count == 0) return;
        // Handlers may switch objects on and off, which changes the sets; events go out from a copy.
        _triggerDispatch.Clear();
        _triggerDispatch.AddRange(_triggerEvents);
        _triggerEvents.Clear();
        // Overlaps are found in an order that differs between runs; handlers hear of them in the order of making.
        if (_triggerDispatch.Count > 1) _triggerDispatch.Sort(ByTriggerPair);
        for (int i = 0; i < _triggerDispatch.Count; i++)
        {
            var (pair, kind) = _triggerDispatch[i];
            if (kind == TriggerEvent.Enter && !_triggerPairs.Contains(pair)) continue;
            SendTrigger(pair.Trigger, pair.Other, kind);
            SendTrigger(pair.Other, pair.Trigger, kind);
        }
    }

    /// <summary>A collider leaving the world leaves every trigger it was in (and a trigger lets go of everything in it).</summary>
    private void ExitTriggersOf(Collider c)
    {
        if (_triggerPairs.Count == 0) return;
        _exitScratch.Clear();
        foreach (var p in _triggerPairs)
        {
            if (p.Trigger == c || p.Other == c) _exitScratch.Add(p);
        }
        if (_exitScratch.Count == 0) return;
        var pairs = _exitScratch.ToArray();
        _exitScratch.Clear();
        if (pairs.Length > 1) Array.Sort(pairs, ByPair);
        foreach (var p in pairs)
        {
            if (!_triggerPairs.Remove(p)) continue;
            SendTrigger(p.Trigger, p.Other, TriggerEvent.Exit);
            SendTrigger(p.Other, p.Trigger, TriggerEvent.Exit);
        }
    }

    private static void SendTrigger(Collider self, Collider other, TriggerEvent kind)
    {
        var own = self.Object;
        SendTriggerTo(own, other, kind);
        var bodyObject = self.AttachedBody?.Object;
        if (bodyObject != null && bodyObject != own) SendTriggerTo(bodyObject, other, kind);
    }

    private static void SendTriggerTo(SceneObject target, Collider other, TriggerEvent kind)
    {
        var cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!Receives(c)) continue;
            if (kind == TriggerEvent.Enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
    }

    private static bool Receives(Component c) =>
        c.State is LifecycleState.Created or LifecycleState.Started && c.IsActiveAndEnabled;

    // ---- contacts ----

    private static SceneObject EntityOf(Collider c) => c.AttachedBody?.Object ?? c.Object;

    private void ProcessContacts()
    {
        long step = _stepNumber;
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            var native = rb.Native!;
            // Jitter lists a body's arbiters in the order it happened to find them, which differs between runs:
            // taken in shape order, the points and summed impulses come out the same every time.
            _arbiterScratch.Clear();
            foreach (var arbiter in native.Contacts) _arbiterScratch.Add(arbiter);
            if (_arbiterScratch.Count > 1) _arbiterScratch.Sort(ByShapes);
            for (int a = 0; a < _arbiterScratch.Count; a++)
            {
                var arbiter = _arbiterScratch[a];
                ref ContactData cd = ref arbiter.Handle.Data;
                if (UsedSlots(cd.UsageMask) == 0) continue;
                var body1 = arbiter.Body1;
                var body2 = arbiter.Body2;
                var other = body1 == native ? body2 : body1;
                if (other.Tag is RigidBody ob && ob.Native == other && ob.Index < rb.Index) continue;
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
                RecordContact(step, ref cd, body1, body2, c1, c2);
            }
        }

        _contactScratch.Clear();
        _contactEvents.Clear();
        foreach (var kv in _contacts)
        {
            var rec = kv.Value;
            if (rec.Step != step) _contactScratch.Add(kv.Key);
            else _contactEvents.Add(rec);
        }
        for (int i = 0; i < _contactScratch.Count; i++)
        {
            if (_contacts.Remove(_contactScratch[i], out var gone)) _recordPool.Push(gone);
        }
        if (_contactEvents.Count == 0) return;
        _contactDispatch.Clear();
        _contactDispatch.AddRange(_contactEvents);
        _contactEvents.Clear();
        for (int i = 0; i < _contactDispatch.Count; i++)
        {
            var rec = _contactDispatch[i];
            if (rec.Step != step || !rec.ColliderA.IsInWorld || !rec.ColliderB.IsInWorld) continue;
            bool begin = !rec.Begun;
            rec.Begun = true;
            SendContact(rec, begin);
        }
    }

    private void RecordContact(long step, ref ContactData cd, JBody body1, JBody body2, Collider c1, Collider c2)
    {
        var e1 = EntityOf(c1);
        var e2 = EntityOf(c2);
        if (e1 == e2) return;
        // One record per pair of objects, whichever way round Jitter saw it; the older object is side A, so the
        // order its components hear of the contact is the same in every run.
        bool swap = e2.Serial < e1.Serial;
        var key = swap ? new ObjectPair(e2, e1) : new ObjectPair(e1, e2);
        if (!_contacts.TryGetValue(key, out var rec))
        {
            rec = _recordPool.Count > 0 ? _recordPool.Pop() : new ContactRecord();
            rec.Begun = false;
            rec.Step = -1;
            _contacts.Add(key, rec);
        }
        bool fresh = rec.Step != step;
        if (fresh)
        {
            rec.Step = step;
            rec.Points.Clear();
            rec.Impulse = 0f;
            rec.ColliderA = swap ? c2 : c1;
            rec.ColliderB = swap ? c1 : c2;
        }

        // Jitter's normal points from body 1 to body 2; ours points towards the receiving side (A).
        Vector3 p1Base = body1.Position, p2Base = body2.Position;
        uint mask = UsedSlots(cd.UsageMask);
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            Vector3 n = c.Normal;
            Vector3 a = p1Base + (Vector3)c.RelativePosition1;
            Vector3 bpt = p2Base + (Vector3)c.RelativePosition2;
            var point = new ContactPoint
            {
                Point = (a + bpt) * 0.5f,
                Normal = swap ? n : -n,
                Separation = Vector3.Dot(bpt - a, n),
                ThisCollider = rec.ColliderA,
                OtherCollider = rec.ColliderB,
            };
            rec.Points.Add(point);
            rec.Impulse += c.Impulse;
        }

        if (!rec.Begun && fresh && rec.Points.Count > 0)
        {
            // The speed they met at: velocities from before the solver pushed them apart.
            var at = rec.Points[0].Point;
            var bodyA = swap ? c2.AttachedBody : c1.AttachedBody;
            var bodyB = swap ? c1.AttachedBody : c2.AttachedBody;
            rec.RelativeVelocity = StartVelocityAt(bodyA, at) - StartVelocityAt(bodyB, at);
        }
    }

    /// <summary>
    /// Contact slots that touched in the latest step: valid now (bits 0–3) or used by the solver (bits 4–7), as a
    /// swept (continuous) contact is solved and then gone by the step's end.
    /// </summary>
    private static uint UsedSlots(uint usage) => (usage | (usage >> 4)) & ContactData.MaskContactAll;

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static Vector3 StartVelocityAt(RigidBody? rb, Vector3 point)
    {
        if (rb?.Native is not { } n) return Vector3.Zero;
        if (rb.IsKinematic) return n.Velocity;
        return rb.StepStartVelocity + Vector3.Cross(rb.StepStartAngularVelocity, point - (Vector3)n.Position);
    }

    private void SendContact(ContactRecord rec, bool begin)
    {
        Fill(_contactA, rec, flip: false);
        SendContactTo(rec.ColliderA, _contactA, begin);
        if (!rec.ColliderA.IsInWorld || !rec.ColliderB.IsInWorld) return;
        Fill(_contactB, rec, flip: true);
        SendContactTo(rec.ColliderB, _contactB, begin);
    }

    private static void Fill(Contact contact, ContactRecord rec, bool flip)
    {
        contact.Collider = flip ? rec.ColliderB : rec.ColliderA;
        contact.Other = flip ? rec.ColliderA : rec.ColliderB;
        contact.RelativeVelocity = flip ? -rec.RelativeVelocity : rec.RelativeVelocity;
        contact.Impulse = rec.Impulse;
        contact.ClearPoints();
        for (int i = 0; i < rec.Points.Count; i++)
        {
            var p = rec.Points[i];
            if (flip)
            {
                p.Normal = -p.Normal;
                (p.ThisCollider, p.OtherCollider) = (p.OtherCollider, p.ThisCollider);
            }
            contact.AddPoint(p);
        }
    }

    private static void SendContactTo(Collider self, Contact contact, bool begin)
    {
        var own = self.Object;
        SendContactToObject(own, contact, begin);
        var bodyObject = self.AttachedBody?.Object;
        if (bodyObject != null && bodyObject != own) SendContactToObject(bodyObject, contact, begin);
    }

    private static void SendContactToObject(SceneObject target, Contact contact, bool begin)
    {
        var cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!Receives(c)) continue;
            if (begin) c.OnContactBegin(contact);
            else c.OnContactHeld(contact);
        }
    }

    private void ForgetContactsOf(Collider c)
    {
        if (_contacts.Count == 0) return;
        _contactScratch.Clear();
        foreach (var kv in _contacts)
        {
            if (kv.Value.ColliderA == c || kv.Value.ColliderB == c) _contactScratch.Add(kv.Key);
        }
        RemoveContacts();
    }

    private void ForgetContactsOf(SceneObject entity)
    {
        if (_contacts.Count == 0) return;
        _contactScratch.Clear();
        foreach (var kv in _contacts)
        {
            if (kv.Key.A == entity || kv.Key.B == entity) _contactScratch.Add(kv.Key);
        }
        RemoveContacts();
    }

    private void RemoveContacts()
    {
        for (int i = 0; i < _contactScratch.Count; i++)
        {
            if (_contacts.Remove(_contactScratch[i], out var gone)) _recordPool.Push(gone);
        }
        _contactScratch.Clear();
    }
}
