using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;

namespace Shellstep.Platform.Physics;

/// <summary>
/// The physics module: owns the Jitter2 world, keeps it in step with the scene's colliders and
/// rigid bodies, steps it once per fixed step and delivers trigger and collision callbacks.
/// Colliders and bodies registered during a frame are built lazily (before the next step or query),
/// so a scene load builds each compound once.
/// </summary>
public sealed partial class PhysicsWorld : EngineModule, IDisposable
{
    private static PhysicsWorld? _cached;

    private readonly World _world;
    private readonly ContactRegistrar _registrar;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly List<Collider> _pendingBatch = [];
    private readonly List<Rigidbody> _pendingRigidbodies = [];
    private readonly List<PhysicsBody> _dirtyBodies = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<RigidBodyShape> _scratchShapes = [];
    private readonly List<(RigidBodyShape? Shape, Quaternion Axis)> _scratchPrimitives = [];
    private readonly Dictionary<ulong, IColliderShape> _shapeById = [];
    private bool _needsFlush;
    private Vector3 _appliedGravity = new(float.NaN);

    public PhysicsWorld()
    {
        // Not while the start-up's throwaway world still takes the physics library's body numbers.
        PhysicsWarmup.WaitUntilDone();
        _world = new World();
        _world.BroadPhaseFilter = new PairFilter(this);
        _registrar = new ContactRegistrar(_world);
        // Pairs of layers that never collide stay out of the tree's pair set: a crowd's shots among
        // themselves and among the soldiers they fly through made most of its pairs, each looked at
        // every step only to be turned down.
        Physics.CopyLayerTable(_treeIgnored);
        _treeTableVersion = Physics.LayerTableVersion;
        _world.DynamicTree.Filter = TreeFilter;
        // The regular solver walks contacts in Jitter2's buffer order, which follows hash sets of
        // bodies and arbiters keyed by identity hash codes: the same run in another process solved
        // the same contacts in another order and drifted. This mode sorts them by arbiter key.
        _world.SolveMode = SolveMode.Deterministic;
        _preFilter = PreFilter;
        _postFilter = PostFilter;
    }

    public override int Order => -100;


    /// <summary>The running engine's physics world (created on first use), or null without an engine.</summary>
    public static PhysicsWorld? Current
    {
        get
        {
            var engine = Engine.Current;
            if (engine == null) return null;
            var c = _cached;
            if (c != null && c.Engine == engine) return c;
            return _cached = engine.GetModule<PhysicsWorld>();
        }
    }

    /// <summary>Step the Jitter2 world on its worker threads (results stay repeatable). Off by default: see the benchmark figures.</summary>
    public bool MultiThreaded { get; set; }

    internal World JitterWorld => _world;

    /// <summary>Spheres, capsules and boxes meet in closed form; off, every pair goes through Jitter2's general test (tests compare the two).</summary>
    internal bool ExactPrimitives { get; set; } = true;

    /// <summary>In a step on one thread the closed-form contacts are written straight into their
    /// arbiters (<see cref="ContactRegistrar"/>); off, they go through the world's registration (tests compare the two).</summary>
    internal bool DirectContacts { get; set; } = true;

    internal ContactRegistrar Registrar => _registrar;

    internal int BodyCount => _bodies.Count;

    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;

    // ---- registration -----------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.registered || c.gameObject.IsTemplate) return;
        c.registered = true;
        c.registryIndex = _colliders.Count;
        _colliders.Add(c);
        FileByLayer(c);
        if (c.isTrigger) AddTrigger(c);
        QueueCollider(c);
    }

    // ---- colliders by layer -----------------------------------------------------------------

    // Every registered collider under its object's layer, so that a query of a few layers with few
    // colliders (the soldiers' search for the player) looks at those alone.
    private readonly List<Collider>[] _byLayer = Enumerable.Range(0, 32).Select(_ => new List<Collider>()).ToArray();

    private void FileByLayer(Collider c)
    {
        var list = _byLayer[c.gameObject.layer];
        c.layerFiled = c.gameObject.layer;
        c.layerIndex = list.Count;
        list.Add(c);
    }

    private void UnfileByLayer(Collider c)
    {
        if (c.layerFiled < 0) return;
        var list = _byLayer[c.layerFiled];
        int i = c.layerIndex, last = list.Count - 1;
        if (i >= 0 && i <= last && list[i] == c)
        {
            list[i] = list[last];
            list[i].layerIndex = i;
            list.RemoveAt(last);
        }
        c.layerFiled = -1;
        c.layerIndex = -1;
    }

    // ---- triggers -----------------------------------------------------------------------------

    // The registered colliders that are triggers: each step looks for what overlaps these alone.
    private readonly List<Collider> _triggers = [];

    private void AddTrigger(Collider c)
    {
        if (c.triggerIndex >= 0) return;
        c.triggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int i = c.triggerIndex, last = _triggers.Count - 1;
        if (i < 0) return;
        if (i <= last && _triggers[i] == c)
        {
            _triggers[i] = _triggers[last];
            _triggers[i].triggerIndex = i;
            _triggers.RemoveAt(last);
        }
        c.triggerIndex = -1;
    }

    /// <summary>
    /// A registered collider became a trigger or stopped being one. Its body's saved contacts go
    /// (a ball resting on a floor made a trigger would otherwise stay held by them) and what is
    /// around it wakes; the next step finds the contacts that still hold.
    /// </summary>
    internal void TriggerChanged(Collider c)
    {
        if (c.isTrigger) AddTrigger(c);
        else RemoveTrigger(c);
        if (c.body is not { index: >= 0 } b) return;
        b.jitter.ClearContactCache();
        if (b.IsStatic) WakeAround(b);
        else b.jitter.SetActivationState(true);
    }

    /// <summary>A registered collider's object changed layer.</summary>
    internal void Relayer(Collider c)
    {
        if (!c.registered) return;
        UnfileByLayer(c);
        FileByLayer(c);
        int layer = c.gameObject.layer;
        var tree = _world.DynamicTree;
        foreach (var s in c.shapes)
        {
            var cs = (IColliderShape)s;
            if (cs.TreeLayer == layer) continue;
            // Out of the tree under the old layer (its pairs go), back in under the new one.
            bool filed = s.RigidBody != null && tree.Proxies.Contains(s);
            if (filed) tree.RemoveProxy(s);
            cs.TreeLayer = layer;
            if (filed) tree.AddProxy(s, s.RigidBody!.IsActive);
        }
    }

    // The layer collision table as the tree's pair filter sees it, and the version it was copied at.
    private readonly uint[] _treeIgnored = new uint[32];
    private int _treeTableVersion;
    private readonly List<RigidBodyShape> _refiled = [];

    /// <summary>The tree's pair filter: Jitter2's own, and no pair of layers that never collide.</summary>
    private bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b)) return false;
        if (a is not IColliderShape ca || b is not IColliderShape cb) return true;
        int la = ca.TreeLayer, lb = cb.TreeLayer;
        return (uint)la >= 32 || (uint)lb >= 32 || (_treeIgnored[la] & (1u << lb)) == 0;
    }

    /// <summary>
    /// The layer collision table changed: every shape leaves the tree under the old table and comes
    /// back under the new one, so that the tree holds exactly the pairs the new table lets collide.
    /// </summary>
    private void RefileForLayerTable()
    {
        _treeTableVersion = Physics.LayerTableVersion;
        var tree = _world.DynamicTree;
        _refiled.Clear();
        foreach (var p in tree.Proxies)
            if (p is IColliderShape && p is RigidBodyShape { RigidBody: not null } s) _refiled.Add(s);
        foreach (var s in _refiled) tree.RemoveProxy(s);
        Physics.CopyLayerTable(_treeIgnored);
        foreach (var s in _refiled) tree.AddProxy(s, s.RigidBody!.IsActive);
        _refiled.Clear();
    }

    /// <summary>How many registered colliders the layers of <paramref name="mask"/> hold.</summary>
    private int CollidersIn(int mask)
    {
        int n = 0;
        for (int l = 0; l < 32; l++)
            if ((mask & (1 << l)) != 0) n += _byLayer[l].Count;
        return n;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        int i = c.registryIndex;
        int last = _colliders.Count - 1;
        if (i >= 0 && i <= last && _colliders[i] == c)
        {
            _colliders[i] = _colliders[last];
            _colliders[i].registryIndex = i;
            _colliders.RemoveAt(last);
        }
        c.registryIndex = -1;
        UnfileByLayer(c);
        RemoveTrigger(c);
        Detach(c);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.registered || rb.gameObject.IsTemplate) return;
        rb.registered = true;
        _pendingRigidbodies.Add(rb);
        _needsFlush = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        _pendingRigidbodies.Remove(rb);
        var b = rb.body;
        if (b == null) return;
        rb.RememberVelocity();
        foreach (var c in b.colliders)
        {
            UnregisterShapes(c);
            c.body = null;
            if (c.registered) QueueCollider(c);
        }
        b.colliders.Clear();
        if (Park(b)) rb.parked = b;
        else RemoveBody(b);
        rb.body = null;
        // Colliders below it that belonged to other bodies stay where they are; its own go to the next owner up.
    }

    internal void MarkDirty(PhysicsBody b)
    {
        if (b.dirty) return;
        b.dirty = true;
        _dirtyBodies.Add(b);
        _needsFlush = true;
    }

    private void QueueCollider(Collider c)
    {
        if (c.pending) return;
        c.pending = true;
        _pendingColliders.Add(c);
        _needsFlush = true;
    }

    /// <summary>Builds whatever was registered or changed since the last flush. Cheap when nothing was.</summary>
    internal void Flush()
    {
        if (!_needsFlush) return;
        _needsFlush = false;

        for (int i = 0; i < _pendingRigidbodies.Count; i++)
        {
            var rb = _pendingRigidbodies[i];
            if (!rb.registered || rb.body != null || rb.IsDestroyed) continue;
            CreateDynamicBody(rb);
            // Colliders already in the world that now belong to this body move over to it.
            _scratchColliders.Clear();
            rb.gameObject.GetComponentsInChildren(false, _scratchColliders);
            foreach (var c in _scratchColliders)
                if (c.registered && c.body?.rigidbody != rb) QueueCollider(c);
        }
        _pendingRigidbodies.Clear();

        _pendingBatch.AddRange(_pendingColliders);
        _pendingColliders.Clear();
        foreach (var c in _pendingBatch)
        {
            c.pending = false;
            if (!c.registered || c.IsDestroyed) continue;
            Home(c);
        }
        _pendingBatch.Clear();

        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var b = _dirtyBodies[i];
            if (b.index >= 0) Rebuild(b);
            b.dirty = false;
        }
        _dirtyBodies.Clear();
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        if (c.StaticOnly) return null;
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.registered && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void Home(Collider c)
    {
        var owner = FindOwner(c);
        if (c.StaticOnly && c.GetComponentInParent<Rigidbody>() != null)
            Debug.LogWarning($"mesh collider '{c.name}' is under a rigid body; it stays static");
        if (c.body != null)
        {
            if (owner != null ? c.body.rigidbody == owner : c.body.rigidbody == null) return;
            Detach(c);
        }
        if (owner != null)
        {
            if (owner.body == null) CreateDynamicBody(owner);
            var b = owner.body!;
            c.body = b;
            b.colliders.Add(c);
            MarkDirty(b);
        }
        else
        {
            var jb = _world.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            var b = new PhysicsBody(jb, null, c.transform);
            AddBody(b);
            c.body = b;
            b.colliders.Add(c);
            MarkDirty(b);
        }
    }

    private void CreateDynamicBody(Rigidbody rb)
    {
        PhysicsBody b;
        if (rb.parked is { } parked)
        {
            // Enabled again (a pooled object taken again): its own body comes back.
            rb.parked = null;
            b = parked;
            b.Unpark();
        }
        else b = new PhysicsBody(_world.CreateRigidBody(), rb, rb.transform);
        rb.body = b;
        AddBody(b);
        rb.ApplySettings();
        rb.ApplyPendingVelocity();
        MarkDirty(b);
    }

    private void AddBody(PhysicsBody b)
    {
        b.index = _bodies.Count;
        _bodies.Add(b);
        b.dirty = false;
    }

    private void RemoveBody(PhysicsBody b)
    {
        if (!TakeOutOfList(b)) return;
        _world.Remove(b.jitter);
    }

    /// <summary>Takes a body off the stepped list (the last one takes its place); false if it was not on it.</summary>
    private bool TakeOutOfList(PhysicsBody b)
    {
        int i = b.index;
        if (i < 0) return false;
        int last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].index = i;
        _bodies.RemoveAt(last);
        b.index = -1;
        return true;
    }

    /// <summary>
    /// A disabled rigid body's Jitter2 body leaves the simulation but not the world: without shapes
    /// it has no proxies, so nothing collides with it, finds it or wakes it; still, without gravity
    /// and never allowed to fall asleep (Jitter2 does not wake a body that slept without its shapes
    /// again), it waits for the rigid body to be enabled again, which takes it back instead of
    /// building a new one. A body asleep when it is disabled is not parked but removed, as before.
    /// </summary>
    private bool Park(PhysicsBody b)
    {
        var j = b.jitter;
        if (!j.IsActive || j.MotionType != MotionType.Dynamic) return false;
        TakeOutOfList(b);
        RemoveShapes(j);
        j.Velocity = default;
        j.AngularVelocity = default;
        j.AffectedByGravity = false;
        b.deactivationTime = j.DeactivationTime;
        j.DeactivationTime = TimeSpan.MaxValue;
        return true;
    }

    /// <summary>Takes every shape off a body, last first (clearing them at once would allocate).</summary>
    private static void RemoveShapes(Jitter2.Dynamics.RigidBody j)
    {
        var shapes = j.Shapes;
        for (int k = shapes.Count - 1; k >= 0; k--) j.RemoveShape(shapes[k], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>A parked body whose rigid body is destroyed leaves the world for good.</summary>
    internal void DropParked(Rigidbody rb)
    {
        if (rb.parked is not { } b) return;
        rb.parked = null;
        if (!_world.IsDisposed) _world.Remove(b.jitter);
    }

    /// <summary>Takes a collider out of its body at once, so it is neither hit nor collides from now on.</summary>
    private void Detach(Collider c)
    {
        var b = c.body;
        if (b == null) return;
        c.body = null;
        if (b.IsStatic)
        {
            UnregisterShapes(c);
            b.colliders.Clear();
            RemoveBody(b);
            return;
        }
        foreach (var s in c.shapes) b.jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        UnregisterShapes(c);
        b.colliders.Remove(c);
        MarkDirty(b);
    }

    private void UnregisterShapes(Collider c)
    {
        foreach (var s in c.shapes)
        {
            _shapeById.Remove(s.ShapeId);
            _registrar.Release(s);
        }
        c.shapes = [];
    }

    // ---- building shapes --------------------------------------------------------------------

    /// <summary>Recreates every shape of a body from its colliders' current parameters and poses.</summary>
    private void Rebuild(PhysicsBody b)
    {
        var j = b.jitter;
        RemoveShapes(j);
        foreach (var c in b.colliders)
            foreach (var s in c.shapes) _shapeById.Remove(s.ShapeId);

        var frame = b.frame;
        var framePos = frame.position;
        var frameRot = frame.rotation;
        var inv = Quaternion.Inverse(frameRot);
        b.builtScale = frame.lossyScale;
        b.hasChildColliders = false;

        // Centre of mass of the solid volumes (unit density), in the frame's rotation.
        Vector3 weighted = Vector3.Zero;
        float totalVolume = 0f;
        foreach (var c in b.colliders)
        {
            var ct = c.transform;
            c.builtScale = ct.lossyScale;
            c.builtPosition = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - framePos, inv);
            c.builtRotation = Quaternion.Normalize(inv * ct.rotation);
            if (ct != frame) b.hasChildColliders = true;
        }
        var primitives = _scratchPrimitives;
        primitives.Clear();
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            var p = c.Primitive(c.builtScale, out var axis, out float volume);
            primitives.Add((p, axis));
            if (p != null && !b.IsStatic)
            {
                weighted += c.builtPosition * volume;
                totalVolume += volume;
            }
        }
        // A static body sits on its collider's centre, so a centred primitive needs no transform wrapper.
        b.com = b.IsStatic ? (b.colliders.Count == 1 && !b.colliders[0].StaticOnly ? b.colliders[0].builtPosition : Vector3.Zero)
            : totalVolume > 0f ? weighted / totalVolume : Vector3.Zero;

        j.Position = (framePos + Vector3.Transform(b.com, frameRot)).ToJ();
        j.Orientation = frameRot.ToJ();

        _scratchShapes.Clear();
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            if (c.StaticOnly)
            {
                c.shapes = c.CreateStaticShapes(c.builtScale);
            }
            else if (primitives[i].Shape is { } prim)
            {
                var offset = c.builtPosition - b.com;
                var rot = c.builtRotation * primitives[i].Axis;
                c.shapes = c.Single(prim, offset, rot, offset.LengthSquared() <= 1e-12f && MathF.Abs(rot.W) >= 1f - 1e-7f);
            }
            else
            {
                c.shapes = [];
            }
            int layer = c.gameObject.layer;
            foreach (var s in c.shapes)
            {
                _scratchShapes.Add(s);
                var cs = (IColliderShape)s;
                cs.TreeLayer = layer;
                _shapeById[s.ShapeId] = cs;
            }
        }
        // One by one: the list as an IEnumerable would box its enumerator.
        for (int i = 0; i < _scratchShapes.Count; i++) j.AddShape(_scratchShapes[i], MassInertiaUpdateMode.Preserve);
        _scratchShapes.Clear();
        primitives.Clear();
        if (b.rigidbody != null)
        {
            j.SetMassInertia(b.rigidbody.mass);
            b.rigidbody.ApplySettings();
        }
        b.syncedVersion = frame.WorldVersion;
        if (b.IsStatic) WakeAround(b);
    }

    // ---- the step ---------------------------------------------------------------------------

    /// <summary>Where the physics steps' time went since the last <see cref="PhysicsStepTimings.Reset"/> (benchmarks read it).</summary>
    internal PhysicsStepTimings Timings;

    // Counts the steps, so that a body can tell it was woken in this one.
    private long _stepIndex;

    protected internal override void OnPhysicsStep(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        long t0 = Stopwatch.GetTimestamp();
        if (_treeTableVersion != Physics.LayerTableVersion) RefileForLayerTable();
        Flush();
        var g = Physics.gravity;
        if (g != _appliedGravity)
        {
            _world.Gravity = g.ToJ();
            _appliedGravity = g;
        }
        long t1 = Stopwatch.GetTimestamp();
        _stepIndex++;
        PushPoses(dt);
        Flush(); // poses that revealed moved children or re-parented colliders
        long t2 = Stopwatch.GetTimestamp();
        try
        {
            _registrar.BeginStep(direct: !MultiThreaded && DirectContacts);
            _world.Step(dt, MultiThreaded);
        }
        catch (Exception e)
        {
            Debug.LogError($"physics step failed: {e.GetType().Name}: {e.Message}");
            return;
        }
        long t3 = Stopwatch.GetTimestamp();
        PullPoses();
        long t4 = Stopwatch.GetTimestamp();
        DetectContacts();
        long t5 = Stopwatch.GetTimestamp();
        DeliverCallbacks();
        long t6 = Stopwatch.GetTimestamp();
        ref var st = ref Timings;
        st.Steps++;
        st.Flush += t1 - t0;
        st.Push += t2 - t1;
        st.Solve += t3 - t2;
        st.Pull += t4 - t3;
        st.Detect += t5 - t4;
        st.Deliver += t6 - t5;
        st.Bodies += _bodies.Count;
        st.ActiveBodies += _world.RigidBodies.ActiveCount;
        st.Contacts += _world.RawData.Contacts.Length;
        st.Pairs += _world.DynamicTree.HashSetInfo.Item2;
        var stages = _world.DebugTimings;
        st.Stages ??= new double[stages.Length];
        for (int i = 0; i < stages.Length && i < st.Stages.Length; i++) st.Stages[i] += stages[i];
    }

    /// <summary>Before the step: transforms moved by behaviours (or moved children of a compound) reach Jitter2.</summary>
    private void PushPoses(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var frame = b.frame;
            if (b.hasChildColliders && ChildrenMoved(b)) { MarkDirty(b); continue; }
            if (frame.WorldVersion != b.syncedVersion)
            {
                b.syncedVersion = frame.WorldVersion;
                if (!Near(frame.lossyScale, b.builtScale)) { MarkDirty(b); continue; }
                if (b.IsStatic && !b.colliders[0].StaticOnly && FindOwner(b.colliders[0]) != null)
                {
                    QueueCollider(b.colliders[0]); // a static collider moved under a rigid body
                    continue;
                }
                var rot = frame.rotation;
                var j = b.jitter;
                bool asleep = !b.IsStatic && !j.IsActive;
                bool shifted = Teleport(b, (frame.position + Vector3.Transform(b.com, rot)).ToJ(), rot.ToJ(), refileAll: asleep);
                // A trigger holds nothing up and is met by sleepers as well: nothing to wake.
                if (b.IsStatic) { if (!b.colliders[0].isTrigger) WakeAround(b); }
                else
                {
                    // Moved out of sleep: its pairs are met in this step already (they are all in
                    // the tree's pair set again: its shapes were re-filed).
                    if (asleep && shifted) b.wokenInStep = _stepIndex;
                    j.SetActivationState(true);
                }
            }
            if (b.rigidbody is { } rb)
            {
                rb.ApplyPendingForces(dt);
                b.preStepVelocity = b.jitter.Velocity.ToV();
            }
        }
    }

    /// <summary>
    /// Puts a body where its transform now is. Jitter2's own setters re-file the body in the tree
    /// each time (both of them: 2-7 µs for a walker its agent moves and turns every frame). A
    /// dynamic or kinematic body that cannot turn on its own (or did not turn) gets its pose
    /// written directly instead, and a shape is re-filed only when it left the room its tree entry
    /// keeps around it; what the setters also do is done here too: the body's saved contacts are
    /// dropped (they no longer fit its pose). The tree's own update at the end of the step moves the
    /// entries of awake bodies as always. A sleeping body has every shape re-filed (<paramref
    /// name="refileAll"/>): Jitter2 drops the pairs of two sleepers from its pair set, and filing
    /// a shape again finds them again. False when the body already was there.
    /// </summary>
    private bool Teleport(PhysicsBody b, in JVector position, in JQuaternion orientation, bool refileAll)
    {
        var j = b.jitter;
        bool moved = !Same(j.Position, position);
        bool turned = !Same(j.Orientation, orientation);
        if (!moved && !turned) return false;
        if (moved) Timings.Moved++;
        if (turned) Timings.Turned++;
        // A static body's move wakes what rests on it; a body free to turn keeps its world inertia
        // from the setter. A static trigger (a spinning coin) has neither.
        bool trigger = b.IsStatic && b.colliders[0].isTrigger;
        if (!trigger && (j.MotionType == MotionType.Static || (turned && (j.AllowedMotion & AngularAxes) != 0)))
        {
            if (moved) j.Position = position;
            if (turned) j.Orientation = orientation;
            return true;
        }
        ref var data = ref j.Data;
        data.Position = position;
        data.Orientation = orientation;
        var tree = _world.DynamicTree;
        var shapes = j.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            s.UpdateWorldBoundingBox();
            var box = s.WorldBoundingBox;
            ref readonly var kept = ref tree.Nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox;
            if (refileAll || box.Min.X < kept.Min.X || box.Min.Y < kept.Min.Y || box.Min.Z < kept.Min.Z
                || box.Max.X > kept.Max.X || box.Max.Y > kept.Max.Y || box.Max.Z > kept.Max.Z)
            {
                tree.Update(s);
                Timings.Refiled++;
            }
        }
        j.ClearContactCache();
        return true;
    }

    private const MotionAxes AngularAxes = MotionAxes.AngularX | MotionAxes.AngularY | MotionAxes.AngularZ;

    private static bool ChildrenMoved(PhysicsBody b)
    {
        var frame = b.frame;
        var framePos = frame.position;
        var inv = Quaternion.Inverse(frame.rotation);
        foreach (var c in b.colliders)
        {
            var ct = c.transform;
            if (ct == frame) continue;
            if (!ct.IsChildOf(frame)) return true;
            var p = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - framePos, inv);
            if (!Near(p, c.builtPosition)) return true;
            var r = inv * ct.rotation;
            if (MathF.Abs(Quaternion.Dot(r, c.builtRotation)) < 1f - 1e-6f) return true;
            if (!Near(ct.lossyScale, c.builtScale)) return true;
        }
        return false;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f;

    private static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    /// <summary>After the step: awake dynamic bodies write their pose back to their transforms.</summary>
    private void PullPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsDynamic) continue;
            var j = b.jitter;
            if (!j.IsActive) continue;
            var rot = j.Orientation.ToQ();
            var pos = j.Position.ToV();
            if (!Guard.IsFinite(pos) || !Guard.IsFinite(rot))
            {
                Debug.LogError($"physics body of '{b.frame.name}' became non-finite; put back at its transform");
                j.Velocity = default;
                j.AngularVelocity = default;
                b.syncedVersion = int.MinValue;
                continue;
            }
            rot = Quaternion.Normalize(rot);
            b.frame.SetPositionAndRotation(pos - Vector3.Transform(b.com, rot), rot);
            b.syncedVersion = b.frame.WorldVersion;
        }
    }

    private readonly List<IDynamicTreeProxy> _wakeCandidates = [];

    /// <summary>Sleeping bodies never collide with static ones, so wake those a moved static collider reaches.</summary>
    private void WakeAround(PhysicsBody b)
    {
        foreach (var s in b.jitter.Shapes)
        {
            var box = s.WorldBoundingBox;
            _wakeCandidates.Clear();
            var sink = new ProxySink(_wakeCandidates);
        _world.DynamicTree.Query(ref sink, box);
            foreach (var p in _wakeCandidates)
                if (p is RigidBodyShape rs && rs.RigidBody is { } other && other.MotionType == MotionType.Dynamic && !other.IsActive)
                    other.SetActivationState(true);
        }
        _wakeCandidates.Clear();
    }

    // ---- lifetime ---------------------------------------------------------------------------

    protected internal override void OnSceneLoaded(Scene scene) => ClearPairs();

    /// <summary>What the last frame and the load registered is built before the input source runs: a
    /// source that queries physics (the automatic player) would otherwise build it there, earlier
    /// than a run without one, and the two runs would part from the first frame.</summary>
    protected internal override void OnBeforeInput() => Flush();

    protected internal override void OnShutdown() => Dispose();

    public void Dispose()
    {
        if (_world.IsDisposed) return;
        _world.Dispose();
        if (_cached == this) _cached = null;
    }

    /// <summary>Awake, or woken by its transform for this step.</summary>
    private bool Awake(IDynamicTreeProxy shape, Jitter2.Dynamics.RigidBody body)
        => body.IsActive || (shape is IColliderShape cs && cs.Collider.body is { } b && b.wokenInStep == _stepIndex);

    /// <summary>
    /// Rejects pairs that must not collide: triggers, ignored layer pairs, two non-dynamic bodies
    /// and two asleep (a static body counts as asleep). Pairs of spheres, capsules and boxes are collided here (<see cref="PrimitiveContacts"/>)
    /// and their contacts registered; everything else goes on to Jitter2's own test.
    /// </summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.isTrigger || cb.isTrigger) return false;
            var sa = (RigidBodyShape)proxyA;
            var sb = (RigidBodyShape)proxyB;
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            // Two sleepers are left as they are, as Jitter2 leaves its own pairs (one its transform
            // just moved out of sleep counts as awake: its pairs were all filed again). Whether a
            // pair of sleepers is still in the tree's pair set follows Jitter2's hash order, which
            // differs between processes: contacts made for sleepers met that way made the same
            // seed play otherwise in another process.
            if (!owner.Awake(proxyA, ba) && !owner.Awake(proxyB, bb)) return false;
            if (Physics.LayersIgnore(ca.gameObject.layer, cb.gameObject.layer)) return false;
            return !owner.ExactPrimitives || !PrimitiveContacts.TryCollide(owner._registrar, sa, sb);
        }
    }
}
