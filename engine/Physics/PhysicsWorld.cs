using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The physics world of one scene, on Jitter2. Stepped once per fixed step after every component's physics
/// step: queued forces, wheels, one solver step (with sub-steps), then the objects follow their bodies and
/// trigger and contact events go out.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Solver sub-steps per fixed step; the solver wants steps of 1/60 s or less.</summary>
    public const int SubSteps = 2;

    /// <summary>Passes over a body's wheels per step (they start from the last step's impulses), so that wheels sharing a body settle together.</summary>
    public const int WheelIterations = 2;

    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    // Alongside each static collider: its transform and the transform's version its body was placed at, so the
    // per-step check for moved statics touches as little memory as it can.
    private readonly List<Transform> _staticTransforms = new();
    private readonly List<int> _staticVersions = new();
    private int _staticMovesSeen = -1;   // Transform.StaticColliderMoves when the statics were last followed
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<ColliderShape> _bodyShapes = new(), _riders = new();   // a body's shapes as it is rebuilt
    private readonly WorldFilters _filters;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _disposed;
    private int _roomFor;   // moving bodies Jitter's pools and lists have room for

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world = new World();
        _world.SubstepCount = SubSteps;
        // Jitter finds a step's new contacts in an order that differs between runs; solved in its repeatable
        // order, the same run gives the same simulation bit for bit (replays depend on it).
        _world.SolveMode = SolveMode.Deterministic;
        _world.Gravity = _gravity;
        _filters = new WorldFilters(this, _world.NarrowPhaseFilter);
        _world.NarrowPhaseFilter = _filters;
        _world.BroadPhaseFilter = _filters;
        _world.DynamicTree.Filter = WorldFilters.MayMeet;
        _world.PreSubStep += WheelSubstep;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    public Scene Scene { get; }

    /// <summary>Gravity in m/s².</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!RigidBody.IsFinite(value)) return;
            _gravity = value;
            _world.Gravity = value;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].WheelsDirty = true;
        }
    }

    /// <summary>Bodies taking part in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The simulated bodies in the order they are stepped, 0 to <see cref="BodyCount"/> − 1.</summary>
    public RigidBody BodyAt(int index) => _bodies[index];

    /// <summary>Colliders with no body (each one is a static body of its own).</summary>
    public int StaticColliderCount => _statics.Count;

    internal World Native => _world;

    // ---- bodies and colliders entering and leaving ----

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.Native != null) return;
        RebuildDue();
        var native = _world.CreateRigidBody();
        native.Tag = rb;
        rb.ApplySettingsTo(native);
        rb.Native = native;
        JitterRoom.ReserveBody(native, moving: true);
        rb.World = this;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        rb.RestoreVelocities();

        // Colliders below that are not claimed by a nearer body now belong to this one.
        AdoptColliders(rb, rb.Object);
        RebuildOrDefer(rb);
    }

    private void AdoptColliders(RigidBody rb, SceneObject o)
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Collider c || !c.IsInWorld || c.AttachedBody == rb) continue;
            if (c is MeshCollider) continue;
            Detach(c);
            Attach(c, rb);
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var other = ch[i].GetComponent<RigidBody>();
            if (other != null && other.IsSimulated) continue;
            AdoptColliders(rb, ch[i]);
        }
    }

    internal void RemoveBody(RigidBody rb)
    {
        RebuildDue();
        var native = rb.Native;
        if (native == null) return;
        rb.KeepVelocities();
        _bodyShapesMoved++;
        _bodySolidsStale = true;
        ForgetContactsOf(rb.Object);
        rb.Native = null;
        rb.World = null;
        int index = rb.Index;
        int last = _bodies.Count - 1;
        if (index >= 0 && index <= last && _bodies[index] == rb)
        {
            _bodies[index] = _bodies[last];
            _bodies[index].Index = index;
            _bodies.RemoveAt(last);
        }
        rb.Index = -1;
        ForgetShapes(native);
        if (!_disposed && !_tearingDown) _world.Remove(native);

        // Colliders still in use move to the next body up, or become static.
        var colliders = rb.Colliders.ToArray();
        rb.Colliders.Clear();
        rb.Wheels.Clear();
        foreach (var c in colliders)
        {
            c.AttachedBody = null;
            c.NativeShapes.Clear();
            if (!c.IsActiveAndEnabled || IsGoingAway(c.Object))
            {
                RemoveCollider(c);
                continue;
            }
            var next = FindBody(c);
            if (next != null && c is not MeshCollider) Attach(c, next);
            else CreateStatic(c);
        }
    }

    private static bool IsGoingAway(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.IsDestroyed || p.DestroyPending) return true;
        }
        return false;
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.IsInWorld) return;
        c.IsInWorld = true;
        if (c is WheelCollider w) _wheels.Add(w);
        var body = c is MeshCollider ? null : FindBody(c);
        if (body != null) Attach(c, body);
        else CreateStatic(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.IsInWorld) return;
        RebuildDue();
        c.IsInWorld = false;
        ExitTriggersOf(c);
        ForgetContactsOf(c);
        if (_tearingDown) return;
        if (c is WheelCollider w) _wheels.Remove(w);
        Detach(c);
    }

    // The scene is unloading whole: what leaves still ends its trigger overlaps and contacts as always, but nothing is
    // rebuilt, moved to another body or taken out of Jitter one by one, since the world goes with the scene.
    private bool _tearingDown;

    /// <summary>Called as the scene unloads, before its objects are destroyed; the world is disposed after them.</summary>
    internal void BeginTearDown()
    {
        RebuildDue();
        _tearingDown = true;
    }

    internal void RebuildCollider(Collider c)
    {
        if (!c.IsInWorld || _disposed) return;
        if (c.AttachedBody is { } body) RebuildBody(body);
        else
        {
            DestroyStatic(c);
            CreateStatic(c);
        }
    }

    private static RigidBody? FindBody(Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var cs = o.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is RigidBody rb && rb.IsSimulated) return rb;
            }
        }
        return null;
    }

    private void Attach(Collider c, RigidBody rb)
    {
        c.AttachedBody = rb;
        rb.Colliders.Add(c);
        if (c is WheelCollider w)
        {
            rb.Wheels.Add(w);
            w.ResetState();
        }
        RebuildOrDefer(rb);
    }

    private void Detach(Collider c)
    {
        if (c.AttachedBody is { } rb)
        {
            c.AttachedBody = null;
            rb.Colliders.Remove(c);
            if (c is WheelCollider w) rb.Wheels.Remove(w);
            c.NativeShapes.Clear();
            RebuildBody(rb);
        }
        else DestroyStatic(c);
    }

    private void CreateStatic(Collider c)
    {
        if (_disposed || c.StaticNative != null) return;
        RebuildDue();
        var t = c.Transform;
        var native = _world.CreateRigidBody();
        native.Tag = c;
        native.MotionType = MotionType.Static;
        native.Position = t.Position;
        native.Orientation = t.Rotation;
        native.Friction = c.Friction;
        native.Restitution = c.Bounciness;
        c.StaticNative = native;
        JitterRoom.ReserveBody(native, moving: false);
        _shapeScratch.Clear();
        c.CreateShapes(t.LossyScale, _shapeScratch);
        c.NativeShapes.Clear();
        var offset = c is MeshCollider ? Vector3.Zero : c.Center * t.LossyScale;
        for (int i = 0; i < _shapeScratch.Count; i++)
        {
            var inner = _shapeScratch[i];
            RigidBodyShape shape = inner is MeshTriangle ? inner : new ColliderShape(c, inner, offset, JMatrix.Identity);
            native.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.NativeShapes.Add(shape);
        }
        RegisterShapes(native);
        _statics.Add(c);
        _staticGridStale = true;
        t.StaticColliderCount++;
        _staticTransforms.Add(t);
        _staticVersions.Add(t.Version);
    }

    private void DestroyStatic(Collider c)
    {
        var native = c.StaticNative;
        if (native == null) return;
        c.StaticNative = null;
        c.NativeShapes.Clear();
        _staticGridStale = true;
        ForgetShapes(native);
        int index = _statics.IndexOf(c);
        if (index >= 0)
        {
            _statics.RemoveAt(index);
            _staticTransforms[index].StaticColliderCount--;
            _staticTransforms.RemoveAt(index);
            _staticVersions.RemoveAt(index);
        }
        if (!_disposed) _world.Remove(native);
    }

    // While a scene starts, its components come in one after another: a body is rebuilt once its colliders are all
    // in (or as soon as anything else needs it: another body or static taking shape, a query, a step, a look at the
    // body), not once per collider. It ends up with the same shapes, made at the same point among every other body's
    // and static's (their ids order the pairs), without the shapes made and dropped in between.
    private RigidBody? _due;

    /// <summary>True while <paramref name="rb"/> waits to be rebuilt with the colliders that came in as its scene started.</summary>
    internal bool IsDue(RigidBody rb) => _due == rb;

    /// <summary>Rebuilds the body waiting for its colliders, if any.</summary>
    internal void RebuildDue()
    {
        var due = _due;
        if (due == null) return;
        _due = null;
        RebuildBody(due);
    }

    private void RebuildOrDefer(RigidBody rb)
    {
        if (!Scene.IsStarting)
        {
            RebuildBody(rb);
            return;
        }
        if (_due != rb) RebuildDue();
        _due = rb;
    }

    /// <summary>Re-creates a body's shapes around its centre of mass and sets its mass and inertia, keeping the object where it is.</summary>
    internal void RebuildBody(RigidBody rb)
    {
        if (_due == rb) _due = null;
        else RebuildDue();
        var native = rb.Native;
        if (native == null || _disposed) return;
        rb.KeepVelocities();
        _bodyShapesMoved++;
        _bodySolidsStale = true;
        ForgetShapes(native);
        native.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in rb.Colliders) c.NativeShapes.Clear();
        var bt = rb.Transform;
        Vector3 bodyPos = bt.Position;
        Quaternion bodyRot = bt.Rotation;
        Quaternion inverseRot = Quaternion.Inverse(bodyRot);
        Vector3 bodyScale = bt.LossyScale;

        // Place every collider's shapes in the body's frame (origin at the object, unscaled axes).
        var placed = new List<(Collider c, RigidBodyShape shape, Vector3 pos, Quaternion rot)>();
        float friction = 0f, bounce = 0f;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            _shapeScratch.Clear();
            c.CreateShapes(ct.LossyScale, _shapeScratch);
            Vector3 centre = ct.TransformPoint(c.Center);
            Vector3 rel = Vector3.Transform(centre - bodyPos, inverseRot);
            Quaternion relRot = Quaternion.Normalize(inverseRot * ct.Rotation);
            foreach (var s in _shapeScratch) placed.Add((c, s, rel, relRot));
            if (!c.SensesOnly && !c.IsTrigger)
            {
                friction = MathF.Max(friction, c.Friction);
                bounce = MathF.Max(bounce, c.Bounciness);
            }
        }

        // Volume centre and unit-density inertia of the solid shapes, about the object's origin.
        float volume = 0f;
        Vector3 moment = Vector3.Zero;
        foreach (var p in placed)
        {
            if (p.c.IsTrigger || p.c.SensesOnly) continue;
            var probe = new TransformedShape(p.shape, p.pos, PhysicsMath.ToMatrix(p.rot));
            probe.CalculateMassInertia(out _, out JVector com, out float m);
            volume += m;
            moment += (Vector3)com * m;
        }
        Vector3 centroid = volume > 0f ? moment / volume : Vector3.Zero;
        Vector3 offset;
        if (rb.CenterOfMassIsSet) offset = rb.CenterOfMass * bodyScale;
        else
        {
            offset = centroid;
            rb.SetAutomaticCenterOfMass(SafeDivide(centroid, bodyScale));
        }
        rb.CenterOffset = offset;

        // The shapes go on around the centre of mass, which is the Jitter body's origin. Of several triggers, the
        // first carries the others in the collision tree (one entry instead of one each: a traffic car has nine).
        var inertia = new JSymmetricMatrix();
        float unitMass = 0f;
        _bodyShapes.Clear();
        _riders.Clear();
        ColliderShape? carrier = null;
        foreach (var p in placed)
        {
            var shape = new ColliderShape(p.c, p.shape, p.pos - offset, PhysicsMath.ToMatrix(p.rot));
            p.c.NativeShapes.Add(shape);
            if (p.c.IsTrigger && carrier != null) _riders.Add(shape);
            else _bodyShapes.Add(shape);
            if (p.c.IsTrigger) carrier ??= shape;
            if (p.c.IsTrigger || p.c.SensesOnly) continue;
            // Inertia about the shapes' own centre, so moving the centre of mass does not change how the body turns.
            var atCentroid = new TransformedShape(p.shape, p.pos - centroid, PhysicsMath.ToMatrix(p.rot));
            atCentroid.CalculateMassInertia(out JSymmetricMatrix ii, out _, out float m);
            inertia = Add(inertia, ii);
            unitMass += m;
        }
        carrier?.Carry([.. _riders]);
        foreach (var shape in _bodyShapes) native.AddShape(shape, MassInertiaUpdateMode.Preserve);

        RegisterShapes(native);
        rb.Thickness = SmallestExtent(placed);
        native.Position = bodyPos + Vector3.Transform(offset, bodyRot);
        native.Orientation = bodyRot;
        native.Friction = rb.Colliders.Count > 0 ? friction : 0.6f;
        native.Restitution = bounce;
        float mass = rb.Mass;
        JSymmetricMatrix scaled;
        if (unitMass > 0f) scaled = Scale(inertia, mass / unitMass);
        else
        {
            float i = 0.1f * mass;    // a solid ball of 0.5 m radius
            scaled = new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
        }
        if (!rb.IsKinematic) native.SetMassInertia(scaled, mass);
        rb.RestoreVelocities();
        rb.ResetPose(new Pose(bodyPos, bodyRot));
        rb.WrittenVersion = bt.Version;
        rb.WheelsDirty = true;
    }

    private static float SmallestExtent(List<(Collider c, RigidBodyShape shape, Vector3 pos, Quaternion rot)> placed)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in placed)
        {
            if (p.c.IsTrigger || p.c.SensesOnly) continue;
            JQuaternion q = p.rot;
            JVector at = p.pos;
            p.shape.CalculateBoundingBox(q, at, out JBoundingBox box);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        if (min.X > max.X) return 1f;
        var size = max - min;
        return MathF.Max(0.01f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        MathF.Abs(s.X) > 1e-6f ? v.X / s.X : v.X,
        MathF.Abs(s.Y) > 1e-6f ? v.Y / s.Y : v.Y,
        MathF.Abs(s.Z) > 1e-6f ? v.Z / s.Z : v.Z);

    private static JSymmetricMatrix Add(in JSymmetricMatrix a, in JSymmetricMatrix b) =>
        new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    private static JSymmetricMatrix Scale(in JSymmetricMatrix a, float f) =>
        new(a.M11 * f, a.M12 * f, a.M13 * f, a.M22 * f, a.M23 * f, a.M33 * f);

    internal void RefreshMass(RigidBody rb) => RebuildBody(rb);

    // ---- the step ----

    /// <summary>
    /// What a step does first: bodies waiting for their colliders are built and Jitter's pools get room for the
    /// bodies there are. A scene starting over several frames does it before its first step, which then costs no
    /// more than the next; only capacities change, so the steps are the same either way.
    /// </summary>
    internal void ReadyToStep()
    {
        if (_disposed) return;
        RebuildDue();
        if (_bodies.Count > _roomFor)
        {
            _roomFor = Math.Max(_bodies.Count, _roomFor * 2);
            JitterRoom.ReserveWorld(_world, _roomFor, _statics.Count);
            ReserveEvents(_roomFor);
            ReserveQueries(_roomFor);
        }
    }

    /// <summary>Advances the world by one fixed step: wheels, the solver, then trigger and contact events.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        ReadyToStep();

        int staticMoves = Transform.StaticColliderMoves;
        if (staticMoves != _staticMovesSeen)
        {
            _staticMovesSeen = staticMoves;
            FollowMovedStatics();
        }

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(dt);
        _bodyShapesMoved++;
        PrepareWheels(dt);

        _filters.BeginStep();
        _world.Step(dt, multiThread: false);
        _bodyShapesMoved++;
        FinishWheels(dt);

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();

        _stepNumber++;
        ProcessTriggers();
        ProcessContacts();
    }

    /// <summary>Places the static bodies whose transforms changed since they were placed.</summary>
    private void FollowMovedStatics()
    {
        var versions = CollectionsMarshal.AsSpan(_staticVersions);
        for (int i = 0; i < versions.Length; i++)
        {
            var t = _staticTransforms[i];
            if (t.Version == versions[i]) continue;
            var native = _statics[i].StaticNative!;
            native.Position = t.Position;
            native.Orientation = t.Rotation;
            versions[i] = t.Version;
            _staticGridStale = true;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
        _bodies.Clear();
        _statics.Clear();
        foreach (var t in _staticTransforms) t.StaticColliderCount--;
        _staticTransforms.Clear();
        _staticVersions.Clear();
        _wheels.Clear();
    }

    internal static Collider? OwnerOf(object? shape) => shape switch
    {
        ColliderShape cs => cs.Owner,
        MeshTriangle mt => mt.Owner,
        _ => null,
    };
}
