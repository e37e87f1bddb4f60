using System.Numerics;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BayDriver.Engine.Physics;

/// <summary>
/// The physics of one scene: a deterministic Jitter world stepped single-threaded with the fixed
/// step, kept in line with the scene's rigid bodies and colliders.
/// <para>
/// One step, in this order: structural changes (bodies and colliders enabled, disabled or
/// reshaped since the last step) are applied; object poses moved by hand are pushed into the
/// bodies (dynamic bodies teleport, kinematic ones get the velocity that takes them there); the
/// step handlers run (vehicle wheels); the world steps; dynamic bodies write their poses back to
/// their objects; trigger reports are delivered (exits queued by deactivations first, then per
/// trigger in order of registration: exits, enters, stays); then collision reports.
/// </para>
/// Everything that shapes gameplay runs in a stable order (registration or sequence number),
/// never in hash order, so the same inputs give the same run bit for bit.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsBody> _staticBodies = [];
    private readonly List<Collider> _unbound = [];
    private readonly List<Collider> _triggers = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly List<IPhysicsStepHandler> _handlers = [];
    private IPhysicsStepHandler[] _handlerSnapshot = [];
    private int _handlerCount;
    private bool _handlersChanged;
    private List<PendingCollision> _collisions = [];
    private List<PendingCollision> _deliveringCollisions = [];
    private readonly List<TriggerEvent> _events = [];
    private readonly List<TriggerEvent> _queuedExits = [];
    private readonly List<IDynamicTreeProxy> _query = [];
    private readonly List<IDynamicTreeProxy> _rayQuery = new(64);
    private readonly List<RigidBodyShape> _rayCandidates = new(64);
    private Vector3[] _candidateBoxes = new Vector3[64];
    private Vector3[] _rayUnits = new Vector3[16];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private readonly List<Collider> _colliderScratch = [];
    private readonly List<Behaviour> _receivers = [];
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private readonly Action<Arbiter> _onBeginCollide;
    private RigidBody? _rayIgnore;
    private RigidBody? _rayOnly;
    private int _nextSequence;
    private bool _structureDirty;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        _rayFilter = RayPreFilter;
        _sweepFilter = SweepPreFilter;
        _onBeginCollide = OnBeginCollide;
    }

    public Scene Scene { get; }

    /// <summary>The Jitter world itself (benchmarks step it bare beside the engine).</summary>
    internal World JitterWorld => _world;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Solver sub-steps per fixed step (1 = none).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bumped whenever a body's collider set is rebuilt (a ramp shown or hidden, a body added).</summary>
    public int ShapeVersion { get; private set; }

    /// <summary>Bodies in the world: rigid bodies and static colliders.</summary>
    public int BodyCount => _bodies.Count + _staticBodies.Count;

    /// <summary>
    /// At the end of the scene's load: the bodies built so far go into the world with their
    /// shapes, and the world's working stores get room for every pair of shapes touching at once,
    /// so no step grows them.
    /// </summary>
    internal void ReserveStorage()
    {
        if (_disposed) return;
        // Sized already (a scene built ahead had it done then) and nothing has come since.
        if (_grown == _reservedAt)
        {
            FlushStructure();
            return;
        }
        _reservedAt = _grown;
        int shapes = ReserveShapes() + _unbound.Count + _triggers.Count;
        FlushStructure();
        // Only where something will move under the solver (a level): a scene of held exhibits
        // (the menu's, the first a program shows) leaves its start to the window.
        if (HasDynamicBody()) JitterWarmUp.OnThisThread();
        JitterStorage.Reserve(_world, Math.Max(64, 2 * shapes), Math.Max(8, _bodies.Count + _parkedBodies));
        _collisions.EnsureCapacity(Math.Max(16, (_bodies.Count + _parkedBodies) * 4));
        _deliveringCollisions.EnsureCapacity(Math.Max(16, (_bodies.Count + _parkedBodies) * 4));
        _receivers.EnsureCapacity(64);
        // The step handlers to come with what is shown later join at their creation hooks.
        int handlers = _handlers.Count + _handlersAhead;
        if (_handlerSnapshot.Length < 2 * handlers) _handlerSnapshot = new IPhysicsStepHandler[Math.Max(8, 2 * handlers)];
        _handlers.Capacity = Math.Max(_handlers.Capacity, 2 * handlers);
        // A batch of rays near a carrier meets dozens of its shapes; room for all the scene's, up to a bound.
        int near = Math.Clamp(shapes, 64, 1024);
        _rayQuery.EnsureCapacity(near);
        _rayCandidates.EnsureCapacity(near);
        _query.EnsureCapacity(near);
        _events.EnsureCapacity(Math.Max(16, _triggers.Count * 2));
        _queuedExits.EnsureCapacity(Math.Max(16, _triggers.Count * 2));
    }

    private bool HasDynamicBody()
    {
        foreach (var pb in _bodies)
            if (pb.Owner is { IsKinematic: false }) return true;
        return false;
    }

    // The handlers as of the step's start, copied into one array kept from step to step (a
    // handler added during the step joins from the next).
    private void TakeHandlerSnapshot()
    {
        if (_handlerSnapshot.Length < _handlers.Count) _handlerSnapshot = new IPhysicsStepHandler[Math.Max(8, 2 * _handlers.Count)];
        _handlers.CopyTo(_handlerSnapshot);
        Array.Clear(_handlerSnapshot, _handlers.Count, _handlerSnapshot.Length - _handlers.Count);
        _handlerCount = _handlers.Count;
        _handlersChanged = false;
    }

    // Bumped by every body, bound collider and trigger that comes, so a second
    // reservation with nothing new (a scene built ahead, at its load) is skipped.
    private int _grown, _reservedAt = -1;

    public void AddStepHandler(IPhysicsStepHandler handler)
    {
        if (_handlers.Contains(handler)) return;
        _handlers.Add(handler);
        _handlersChanged = true;
    }

    public void RemoveStepHandler(IPhysicsStepHandler handler)
    {
        if (_handlers.Remove(handler)) _handlersChanged = true;
    }

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> metres. Trigger
    /// volumes are never hit; <paramref name="ignore"/>'s own colliders are skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore = null)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0)) return false;
        float len = direction.Length();
        if (!(len > 1e-9f)) return false;
        FlushStructure();
        var dir = direction / len;
        _rayIgnore = ignore?.Body?.Body;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, null,
            out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider))
            return false;
        var n = normal.ToNumerics();
        if (n.LengthSquared() < 1e-12f) n = -dir; // the ray started inside the shape
        hit = new RaycastHit(origin + dir * lambda, n, lambda, collider);
        return true;
    }

    /// <summary>
    /// Several short rays at once, each as <see cref="Raycast"/> would cast it alone:
    /// <paramref name="distances"/>[i] is how far ray i got to the nearest collider within
    /// <paramref name="maxDistances"/>[i], infinity when it met none. The tree is searched once
    /// for the box round all the rays and each ray tested against what it found, so a handful of
    /// rays near one vehicle (its sensors) costs one search, and none at all with nothing near.
    /// </summary>
    public void RaycastMany(ReadOnlySpan<Vector3> origins, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> maxDistances,
        Span<float> distances, Rigidbody? ignore = null, RayBatchMemo? memo = null) =>
        RaycastMany(origins, directions, maxDistances, distances, default, ignore, memo);

    /// <summary>
    /// <see cref="RaycastMany(ReadOnlySpan{Vector3}, ReadOnlySpan{Vector3}, ReadOnlySpan{float}, Span{float}, Rigidbody?, RayBatchMemo?)"/>
    /// with each ray's whole hit as <see cref="Raycast"/> gives it in <paramref name="hits"/>
    /// (left default where the distance is infinity). A memo only keeps distances, so it goes
    /// without hits.
    /// </summary>
    public void RaycastMany(ReadOnlySpan<Vector3> origins, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> maxDistances,
        Span<float> distances, Span<RaycastHit> hits, Rigidbody? ignore = null, RayBatchMemo? memo = null)
    {
        int n = origins.Length;
        if (directions.Length != n || maxDistances.Length != n || distances.Length < n || (!hits.IsEmpty && hits.Length < n))
            throw new ArgumentException("one direction, reach and distance per origin");
        if (!hits.IsEmpty)
        {
            hits[..n].Clear();
            memo = null;
        }
        distances[..n].Fill(float.PositiveInfinity);
        if (_disposed || n == 0) return;
        FlushStructure();
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        // Each ray's unit direction, worked out once; a ray that goes nowhere keeps none.
        if (_rayUnits.Length < n) Array.Resize(ref _rayUnits, Math.Max(n, 2 * _rayUnits.Length));
        var units = _rayUnits.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            float len = directions[i].Length();
            if (!(maxDistances[i] > 0) || !(len > 1e-9f))
            {
                units[i] = default;
                continue;
            }
            var unit = directions[i] / len;
            units[i] = unit;
            var end = origins[i] + unit * maxDistances[i];
            min = Vector3.Min(min, Vector3.Min(origins[i], end));
            max = Vector3.Max(max, Vector3.Max(origins[i], end));
        }
        if (!(min.X <= max.X)) return;
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        GatherCandidates(box, ignore);
        if (_rayCandidates.Count == 0)
        {
            memo?.Forget();
            return;
        }
        if (memo is not null && memo.Matches(origins, directions, maxDistances, ignore, _rayCandidates, ShapeVersion))
        {
            memo.Distances.AsSpan(0, n).CopyTo(distances);
            _rayCandidates.Clear();
            return;
        }
        // Each candidate's box in the tree, widened a little, once for all the rays.
        int m = _rayCandidates.Count;
        if (_candidateBoxes.Length < 2 * m) Array.Resize(ref _candidateBoxes, Math.Max(2 * m, 2 * _candidateBoxes.Length));
        var nodes = _world.DynamicTree.Nodes;
        for (int k = 0; k < m; k++)
        {
            ref readonly var bb = ref nodes[((IDynamicTreeProxy)_rayCandidates[k]).NodePtr].ExpandedBox;
            _candidateBoxes[2 * k] = bb.Min.ToNumerics() - BoxSlack;
            _candidateBoxes[2 * k + 1] = bb.Max.ToNumerics() + BoxSlack;
        }
        // The rays of a batch mostly meet the same shape: its owner is looked up once.
        RigidBodyShape? ownedShape = null;
        Collider? owner = null;
        for (int i = 0; i < n; i++)
        {
            var unit = units[i];
            float reach = maxDistances[i];
            if (unit == default) continue;
            var o = origins[i].ToJ();
            var d = unit.ToJ();
            float best = reach;
            RigidBodyShape? nearest = null;
            JVector nearestNormal = default;
            var inverse = new Vector3(1f / (d.X == 0 ? 1e-30f : d.X), 1f / (d.Y == 0 ? 1e-30f : d.Y), 1f / (d.Z == 0 ? 1e-30f : d.Z));
            for (int k = 0; k < m; k++)
            {
                // The exact test only where the ray passes the shape's box in the tree (as the tree's own cast does).
                if (!SegmentMeetsBox(origins[i], inverse, best, _candidateBoxes[2 * k], _candidateBoxes[2 * k + 1])) continue;
                var shape = _rayCandidates[k];
                if (shape.RayCast(o, d, out var normal, out float lambda) && lambda < best)
                {
                    best = lambda;
                    nearest = shape;
                    nearestNormal = normal;
                }
            }
            if (nearest is null) continue;
            if (nearest != ownedShape)
            {
                if (!_shapeOwners.TryGetValue(nearest.ShapeId, out var found)) continue;
                ownedShape = nearest;
                owner = found;
            }
            var collider = owner!;
            distances[i] = best;
            if (hits.IsEmpty) continue;
            var nn = nearestNormal.ToNumerics();
            if (nn.LengthSquared() < 1e-12f) nn = -unit; // the ray started inside the shape
            hits[i] = new RaycastHit(origins[i] + unit * best, nn, best, collider);
        }
        memo?.Keep(origins, directions, maxDistances, ignore, _rayCandidates, ShapeVersion, distances[..n]);
        _rayCandidates.Clear();
    }

    /// <summary>
    /// Whether a ray meets any collider within <paramref name="maxDistance"/> (the ray filter's
    /// rules, as <see cref="Raycast"/>), stopping at the first it meets rather than looking for
    /// the nearest; <paramref name="first"/> is tried before the others and set to the one met.
    /// </summary>
    public bool RayMeetsAny(Vector3 origin, Vector3 direction, float maxDistance, ref object? first, Rigidbody? ignore = null)
    {
        if (_disposed || !(maxDistance > 0)) return false;
        float len = direction.Length();
        if (!(len > 1e-9f)) return false;
        FlushStructure();
        var unit = direction / len;
        var end = origin + unit * maxDistance;
        GatherCandidates(new JBoundingBox(Vector3.Min(origin, end).ToJ(), Vector3.Max(origin, end).ToJ()), ignore);
        var inverse = new Vector3(1f / (unit.X == 0 ? 1e-30f : unit.X), 1f / (unit.Y == 0 ? 1e-30f : unit.Y), 1f / (unit.Z == 0 ? 1e-30f : unit.Z));
        var o = origin.ToJ();
        var d = unit.ToJ();
        var nodes = _world.DynamicTree.Nodes;
        int m = _rayCandidates.Count;
        // By reference, as the list's own search compares them, without the comparer it sets up on its first use.
        int start = -1;
        if (first is RigidBodyShape hint)
            for (int k = 0; k < m && start < 0; k++)
                if (ReferenceEquals(_rayCandidates[k], hint)) start = k;
        bool any = false;
        for (int j = start < 0 ? 0 : -1; j < m; j++)
        {
            int k = j < 0 ? start : j;
            if (j == start) continue;
            var shape = _rayCandidates[k];
            ref readonly var bb = ref nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
            if (!SegmentMeetsBox(origin, inverse, maxDistance, bb.Min.ToNumerics() - BoxSlack, bb.Max.ToNumerics() + BoxSlack)) continue;
            if (shape.RayCast(o, d, out _, out float lambda) && lambda < maxDistance)
            {
                first = shape;
                any = true;
                break;
            }
        }
        _rayCandidates.Clear();
        return any;
    }

    /// <summary>
    /// Where a ray first meets <paramref name="body"/>'s own colliders, passing through everything
    /// else: how far a vehicle reaches along a line (its bumper seen from outside).
    /// </summary>
    public bool RaycastBody(Rigidbody body, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (body.Body?.Body is not { } only) return false;
        _rayOnly = only;
        try
        {
            return Raycast(origin, direction, maxDistance, out hit);
        }
        finally
        {
            _rayOnly = null;
        }
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/>: true when it meets a collider within
    /// <paramref name="maxDistance"/>, with <paramref name="distance"/> how far its centre got.
    /// Triggers and <paramref name="ignore"/>'s colliders are passed through; a sphere that starts
    /// inside something reports distance 0.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out float distance, Rigidbody? ignore = null)
    {
        distance = 0f;
        if (_disposed || !(maxDistance > 0) || !(radius > 0)) return false;
        float len = direction.Length();
        if (!(len > 1e-9f)) return false;
        FlushStructure();
        var unit = direction / len;
        _rayIgnore = ignore?.Body?.Body;
        if (!AnyCandidateNear(origin, origin + unit * maxDistance, radius))
        {
            _rayIgnore = null;
            return false;
        }
        var dir = unit.ToJ();
        var pos = origin.ToJ();
        _sweepFrom = origin;
        _sweepInverse = new Vector3(1f / (unit.X == 0 ? 1e-30f : unit.X), 1f / (unit.Y == 0 ? 1e-30f : unit.Y), 1f / (unit.Z == 0 ? 1e-30f : unit.Z));
        _sweepLength = maxDistance;
        _sweepPad = new Vector3(radius) + BoxSlack;
        bool found = _world.DynamicTree.SweepCastSphere(radius, in pos, in dir, maxDistance, _sweepFilter, null,
            out _, out _, out _, out _, out float lambda);
        _rayIgnore = null;
        if (!found) return false;
        distance = Math.Max(0f, lambda);
        return true;
    }

    /// <summary>
    /// Whether the colliders a cast would consider (triggers and <paramref name="ignore"/>'s
    /// passed by) within the box from <paramref name="min"/> to <paramref name="max"/> are the
    /// very ones <paramref name="watch"/> saw at its last check, none moved or reshaped since;
    /// the watch then remembers the set as it is now.
    /// </summary>
    public bool Unchanged(Vector3 min, Vector3 max, Rigidbody? ignore, ColliderWatch watch)
    {
        if (_disposed) return false;
        FlushStructure();
        var box = new JBoundingBox(Vector3.Min(min, max).ToJ(), Vector3.Max(min, max).ToJ());
        GatherCandidates(box, ignore);
        bool same = watch.SameAs(_rayCandidates, ShapeVersion);
        _rayCandidates.Clear();
        return same;
    }

    /// <summary>
    /// Fills <c>_rayCandidates</c> with the solid shapes whose boxes meet <paramref name="box"/>,
    /// past the ray pre-filter (no trigger volumes, not the ignored body).
    /// </summary>
    private void GatherCandidates(in JBoundingBox box, Rigidbody? ignore)
    {
        _rayCandidates.Clear();
        var sink = new CandidateSink(_rayCandidates, ignore?.Body?.Body, _rayOnly);
        _world.DynamicTree.Query(ref sink, box);
    }

    /// <summary>Takes the tree's finds straight into the candidates, past the ray pre-filter's rules.</summary>
    private readonly struct CandidateSink(List<RigidBodyShape> into, RigidBody? ignore, RigidBody? only) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is RigidBodyShape { RigidBody: { } body } shape && body != ignore && (only is null || body == only))
                into.Add(shape);
        }
    }

    private static readonly Vector3 BoxSlack = new(0.01f);

    /// <summary>Slab test: whether the ray from <paramref name="origin"/> (1 / its unit direction given) meets the box within <paramref name="length"/>.</summary>
    private static bool SegmentMeetsBox(Vector3 origin, Vector3 inverse, float length, Vector3 min, Vector3 max)
    {
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, length));
        return enter <= exit;
    }

    /// <summary>
    /// Whether any collider a cast would consider (the ray filter's rules) has its box within
    /// <paramref name="margin"/> of the segment's box: a cast through open air then ends here,
    /// without sweeping the tree.
    /// </summary>
    private bool AnyCandidateNear(Vector3 from, Vector3 to, float margin)
    {
        var pad = new Vector3(margin);
        var box = new JBoundingBox((Vector3.Min(from, to) - pad).ToJ(), (Vector3.Max(from, to) + pad).ToJ());
        _rayQuery.Clear();
        _world.DynamicTree.Query(_rayQuery, box);
        bool any = false;
        foreach (var proxy in _rayQuery)
            if (RayPreFilter(proxy)) { any = true; break; }
        _rayQuery.Clear();
        return any;
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds with every report it produces.</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        var probe = Scene.Engine.Probe;
        FlushStructure();
        probe?.Mark(FramePhase.WorldStructure);
        PushPoses(dt);
        probe?.Mark(FramePhase.WorldPushPoses);
        RunHandlers(dt);
        FlushStructure();
        probe?.Mark(FramePhase.WorldHandlers);
        _world.Step(dt, false);
        probe?.Mark(FramePhase.WorldJitter);
        PullPoses();
        StepCount++;
        probe?.Mark(FramePhase.WorldPullPoses);
        DeliverTriggerReports();
        probe?.Mark(FramePhase.WorldTriggers);
        DeliverCollisions();
        probe?.Mark(FramePhase.WorldCollisions);
    }

    /// <summary>
    /// Its scene unloads and the world goes with it: the bodies and colliders disabled meanwhile
    /// leave it without the bookkeeping (exits queued, lists kept in order, Jitter's removal and
    /// its pools) that only later steps would read.
    /// </summary>
    internal void BeginClosing() => _closing = true;

    private bool _closing;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _collisions.Clear();
        _queuedExits.Clear();
        _world.Dispose();
    }

    // ---- registration ------------------------------------------------------------------------

    internal void AddRigidbody(Rigidbody rb)
    {
        if (_disposed) return;
        if (rb.AheadBody is { } ahead)
        {
            // Made when the scene was built ahead, colliders bound and shapes in: what a
            // hook changed since goes in as it would have into a new body.
            rb.AheadBody = null;
            ahead.MadeAhead = false;
            rb.Body = ahead;
            bool moved = ahead.SyncedVersion != rb.Transform.Version || ahead.BuiltCenterOfMass != rb.CenterOfMass;
            Place(rb, ahead);
            ApplyMass(ahead);
            // Its shapes went in where it stood then: they go in again where it stands now.
            if (moved)
            {
                BodyReshaped(ahead);
                ahead.SyncedVersion = rb.Transform.Version;
            }
            return;
        }
        if (rb.Body is not null) return;
        PhysicsBody pb;
        if (rb.ParkedBody is { } parked)
        {
            // Made at the load, its lists sized: it comes out of its static, shapeless wait.
            rb.ParkedBody = null;
            _parkedBodies--;
            pb = parked;
        }
        else
        {
            pb = new PhysicsBody(_world.CreateRigidBody(), rb, null);
            pb.Body.BeginCollide += _onBeginCollide;
        }
        rb.Body = pb;
        _bodies.Add(pb);
        _grown++;
        Place(rb, pb);

        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (!(c.IsRegistered || c.MadeAhead) || c.IsTrigger || FindOwner(c) != rb) continue;
            if (c.Body is { } old) DetachFromBody(c, old);
            _unbound.Remove(c);
            pb.Bind(c);
        }
        _colliderScratch.Clear();
        ApplyMass(pb);
        _structureDirty = true;
    }

    /// <summary>The body takes its rigid body's settings and its object's pose, at rest (or with the velocity given before).</summary>
    private static void Place(Rigidbody rb, PhysicsBody pb)
    {
        var t = rb.Transform;
        var body = pb.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Friction = rb.Friction;
        body.Restitution = rb.Restitution;
        body.Damping = (rb.LinearDamping, rb.AngularDamping);
        body.DeactivationTime = TimeSpan.FromSeconds(rb.SleepDelay);
        body.AffectedByGravity = rb.UseGravity;
        var rot = t.Rotation;
        body.Orientation = rot.ToJ();
        body.Position = (t.Position + QuaternionMath.Rotate(rb.CenterOfMass, rot)).ToJ();
        pb.SyncedVersion = t.Version;
        rb.ClearPoses();
        rb.RecordPose(t.Position, rot, true);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.TakePendingVelocity().ToJ();
            body.AngularVelocity = rb.TakePendingAngularVelocity().ToJ();
        }
    }

    /// <summary>
    /// A scene built ahead of its load (the results screen, at a level's load): the bodies of the
    /// rigid bodies and colliders that will go live with it are made now, in the order its load
    /// would make them, with their shapes, and the world's stores are sized for them; the load's
    /// enable hooks then only claim them (see <see cref="DropUnclaimed"/>). The world is not
    /// stepped before the load, and Jitter numbers bodies and shapes in one count for every
    /// world, so the order among this world's ones and among any other world's ones is as before.
    /// </summary>
    internal void MakeAhead(List<Behaviour> components)
    {
        if (_disposed) return;
        int handlers = 0;
        foreach (var b in components)
        {
            if (b is IPhysicsStepHandler) handlers++;
            if (!b.Enabled || b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) continue;
            if (b is Rigidbody rb)
            {
                AddRigidbody(rb);
                if (rb.Body is { } pb) pb.MadeAhead = true;
            }
            else if (b is Collider c)
            {
                c.MadeAhead = true;
                AddCollider(c);
            }
            else continue;
            _ahead.Add(b);
        }
        // The step handlers (vehicles) join at their creation hooks; their lists are sized now.
        _handlers.EnsureCapacity(2 * handlers);
        if (_handlerSnapshot.Length < 2 * handlers) _handlerSnapshot = new IPhysicsStepHandler[Math.Max(8, 2 * handlers)];
        FlushStructure();
        ReserveStorage();
        // Until its enable hook claims it, a rigid body reads as not simulated (a velocity set
        // meanwhile waits, as it would for a body not yet made).
        foreach (var b in _ahead)
            if (b is Rigidbody { Body: { } pb } rb)
            {
                rb.AheadBody = pb;
                rb.Body = null;
            }
    }

    /// <summary>
    /// After the load's enable hooks: what was made ahead for a component that did not go live
    /// after all (a hook disabled it or its object) leaves the world, as if never made.
    /// </summary>
    internal void DropUnclaimed()
    {
        if (_ahead.Count == 0) return;
        foreach (var b in _ahead)
            if (b is Collider { MadeAhead: true } c)
            {
                c.MadeAhead = false;
                RemoveCollider(c);
            }
        foreach (var b in _ahead)
            if (b is Rigidbody { AheadBody: { } pb } rb)
            {
                rb.AheadBody = null;
                pb.MadeAhead = false;
                rb.Body = pb;
                RemoveRigidbody(rb);
            }
        _ahead.Clear();
    }

    private readonly List<Behaviour> _ahead = [];

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Body is not { } pb) return;
        if (_closing)
        {
            // The world goes with its scene: nothing is left to report to or to keep in order.
            foreach (var c in pb.Colliders) c.Body = null;
            pb.Colliders.Clear();
            rb.Body = null;
            rb.ClearPoses();
            return;
        }
        foreach (var c in pb.Colliders)
        {
            QueueExitsOf(c);
            c.Body = null;
            if (c.IsRegistered && !_unbound.Contains(c)) _unbound.Add(c);
        }
        pb.Colliders.Clear();
        RemoveBody(pb);
        _bodies.Remove(pb);
        rb.Body = null;
        rb.ClearPoses();
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        if (c.IsRegistered && c.MadeAhead)
        {
            // Its enable hook claims what was made ahead: bound to its body, or a body of its own.
            c.MadeAhead = false;
            if (c.Body is { IsStatic: true } own && own.SyncedVersion != c.Transform.Version)
            {
                // Moved since: its body goes where it stands now, its shapes in again there.
                own.Body.Orientation = c.Transform.Rotation.ToJ();
                own.Body.Position = c.Transform.Position.ToJ();
                own.SyncedVersion = c.Transform.Version;
                own.ShapesDirty = true;
                _structureDirty = true;
            }
            if (c.Body is not null || _unbound.Contains(c)) return;
        }
        if (c.Sequence < 0) c.Sequence = _nextSequence++;
        if (c.IsTrigger)
        {
            if (c.Trigger is null)
            {
                c.Trigger = new TriggerState(c.CreateTriggerShape()) { GeometryVersion = c.GeometryVersion };
                _grown++;
            }
            else if (c.Trigger.GeometryVersion != c.GeometryVersion) c.Trigger.ShapeDirty = true;
            InsertBySequence(_triggers, c);
            _structureDirty = true;
            return;
        }
        var owner = FindOwner(c);
        if (owner is not null)
        {
            if (owner.Body is { } pb)
            {
                pb.Bind(c);
                _structureDirty = true;
                _grown++;
            }
            else if (!_unbound.Contains(c))
            {
                _unbound.Add(c); // its rigid body is not live; it joins when the body does
                _grown++;
            }
            return;
        }
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var st = new PhysicsBody(body, null, c);
        var (pos, rot) = (c.Transform.Position, c.Transform.Rotation);
        body.Orientation = rot.ToJ();
        body.Position = pos.ToJ();
        body.Friction = c.Friction;
        st.SyncedVersion = c.Transform.Version;
        st.Bind(c);
        _staticBodies.Add(st);
        _structureDirty = true;
        _grown++;
    }

    internal void RemoveCollider(Collider c)
    {
        if (_closing)
        {
            if (c.Trigger is { } inside) inside.Inside.Clear();
            c.Body?.Unbind(c);
            return;
        }
        if (c.IsTrigger)
        {
            _triggers.Remove(c);
            if (c.Trigger is { } st)
            {
                foreach (var other in st.Inside) _queuedExits.Add(new TriggerEvent(ReportKind.Exit, c, other));
                st.Inside.Clear();
            }
            return;
        }
        QueueExitsOf(c);
        _unbound.Remove(c);
        if (c.Body is { } pb) DetachFromBody(c, pb);
    }

    internal void ColliderGeometryChanged(Collider c)
    {
        if (c.IsTrigger && c.Trigger is { } st) st.ShapeDirty = true;
        else if (c.Body is { } pb) pb.ShapesDirty = true;
        _structureDirty = true;
    }

    /// <summary>The body's frame moved against its object (a new centre of mass): rebuild and re-place it.</summary>
    internal void BodyReshaped(PhysicsBody pb)
    {
        pb.ShapesDirty = true;
        pb.SyncedVersion = -1;
        _structureDirty = true;
    }

    internal void ApplyMass(PhysicsBody pb)
    {
        if (pb.Owner is not { } rb) return;
        var body = pb.Body;
        float m = rb.Mass;
        if (rb.InertiaTensor is { } i)
            body.SetMassInertia(new JSymmetricMatrix(i.X, 0, 0, i.Y, 0, i.Z), m, false);
        else if (pb.Shapes.Count > 0)
            body.SetMassInertia(m);
        else
            body.SetMassInertia(new JSymmetricMatrix(m, 0, 0, m, 0, m), m, false);
    }

    private static Rigidbody? FindOwner(Collider c) => c.SceneObject.GetComponentInParent<Rigidbody>();

    private void DetachFromBody(Collider c, PhysicsBody pb)
    {
        if (pb.IsStatic)
        {
            pb.Unbind(c);
            RemoveBody(pb);
            _staticBodies.Remove(pb);
        }
        else
        {
            pb.Unbind(c);
            _structureDirty = true;
        }
    }

    private void RemoveBody(PhysicsBody pb)
    {
        if (pb.IsRemoved) return;
        pb.IsRemoved = true;
        foreach (var s in pb.Shapes) _shapeOwners.Remove(s.ShapeId);
        pb.Shapes.Clear();
        if (!_disposed) _world.Remove(pb.Body);
    }

    private void QueueExitsOf(Collider c)
    {
        foreach (var t in _triggers)
        {
            if (t.Trigger is { } st && st.Inside.Remove(c))
                _queuedExits.Add(new TriggerEvent(ReportKind.Exit, t, c));
        }
    }

    private static void InsertBySequence(List<Collider> list, Collider c)
    {
        if (list.Contains(c)) return;
        int i = list.Count;
        while (i > 0 && list[i - 1].Sequence > c.Sequence) i--;
        list.Insert(i, c);
    }

    // ---- structure and poses -------------------------------------------------------------------

    private void FlushStructure()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        bool rebuilt = false;
        foreach (var pb in _bodies)
            if (pb.ShapesDirty) { RebuildShapes(pb); rebuilt = true; }
        foreach (var pb in _staticBodies)
            if (pb.ShapesDirty) { RebuildShapes(pb); rebuilt = true; }
        foreach (var t in _triggers)
        {
            if (t.Trigger is { ShapeDirty: true } st)
            {
                st.Shape = t.CreateTriggerShape();
                st.GeometryVersion = t.GeometryVersion;
                st.ShapeDirty = false;
            }
        }
        if (rebuilt) ShapeVersion++;
        if (_shapesAhead is { } ahead)
        {
            _shapesAhead = null;
            MakeHiddenShapes(ahead);
        }
    }

    // Hidden colliders whose shapes are to be made ahead, at the next flush.
    private List<Collider>? _shapesAhead;

    // Bodies made at the load for rigid bodies shown later, not yet taken.
    private int _parkedBodies, _parkedShapeRoom, _handlersAhead;

    /// <summary>
    /// What a level shows later under <paramref name="root"/> (a ramp switched in, a car still to
    /// come) is made now rather than in the frame that shows it. Its colliders get their shapes
    /// at the next flush, after every shape in the world then (at the load, or when the level's
    /// structure first goes in), and come back to them as a hidden collider's do; colliders in
    /// the world by then make theirs as they go in. Its rigid bodies that have no body yet get
    /// one now, in the world but static and shapeless (nothing meets it, nothing moves it), with
    /// its lists sized, and the object's activation takes it as it would a new one.
    /// </summary>
    public void PrepareToShow(SceneObject root)
    {
        if (_disposed) return;
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
            if (!c.IsTrigger) (_shapesAhead ??= []).Add(c);
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            // Only one never live yet: a body shown again after a hide makes its body as before.
            if (rb.IsCreated || rb.IsDestroyed || rb.Body is not null || rb.AheadBody is not null || rb.ParkedBody is not null) continue;
            var pb = new PhysicsBody(_world.CreateRigidBody(), rb, null);
            pb.Body.MotionType = MotionType.Static;
            pb.Body.BeginCollide += _onBeginCollide;
            int colliders = 0;
            foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
                if (!c.IsTrigger && FindOwner(c) == rb) colliders++;
            pb.Colliders.EnsureCapacity(colliders);
            pb.Shapes.EnsureCapacity(2 * colliders);
            JitterStorage.ReserveShapes(pb.Body, 2 * colliders);
            JitterStorage.ReserveMoving(pb.Body);
            rb.ParkedBody = pb;
            _parkedBodies++;
            _parkedShapeRoom += 2 * colliders;
            _grown++;
        }
        _bodies.EnsureCapacity(_bodies.Count + _parkedBodies);
        foreach (var h in root.GetComponentsInChildren<IPhysicsStepHandler>(includeInactive: true))
            if (h is Behaviour { IsCreated: false }) _handlersAhead++;
        _structureDirty = true;
    }

    /// <summary>Each hidden collider's shapes, for its place in the body it will join (its rigid body's, else a static one of its own).</summary>
    private void MakeHiddenShapes(List<Collider> colliders)
    {
        foreach (var c in colliders)
        {
            if (c.IsDestroyed || c.Body is not null || c.Shapes is not null) continue;
            var owner = FindOwner(c);
            Vector3 framePos;
            Quaternion frameRot;
            if (owner is not null)
            {
                frameRot = owner.Transform.Rotation;
                framePos = owner.Transform.Position + QuaternionMath.Rotate(owner.CenterOfMass, frameRot);
            }
            else
            {
                frameRot = c.Transform.Rotation;
                framePos = c.Transform.Position;
            }
            // As ShapesOf works out the collider's place in its body's frame.
            var inv = Quaternion.Inverse(frameRot);
            var (cPos, cRot) = c.WorldPose;
            var relRot = Quaternion.Normalize(QuaternionMath.Multiply(inv, cRot));
            var relPos = QuaternionMath.Rotate(cPos - framePos, inv);
            bool isStatic = owner is null;
            _shapeScratch.Clear();
            c.BuildShapes(_shapeScratch, relPos, relRot, isStatic);
            c.Shapes = new ShapeCache(relPos, relRot, isStatic, c.GeometryVersion, [.. _shapeScratch]);
            if (owner?.ParkedBody is { } parked)
            {
                // Room for every shape its colliders bring, counted now that they are made.
                parked.ShapesAhead += _shapeScratch.Count;
                parked.Shapes.EnsureCapacity(parked.ShapesAhead);
                JitterStorage.ReserveShapes(parked.Body, parked.ShapesAhead);
            }
            _shapeScratch.Clear();
        }
    }

    private static (Vector3 Position, Quaternion Rotation) BodyFrame(PhysicsBody pb)
    {
        if (pb.Owner is { } rb)
        {
            var rot = rb.Transform.Rotation;
            return (rb.Transform.Position + QuaternionMath.Rotate(rb.CenterOfMass, rot), rot);
        }
        return (pb.StaticCollider!.Transform.Position, pb.StaticCollider.Transform.Rotation);
    }

    /// <summary>The collider's shapes in its body's frame: the ones it keeps while they still fit, else built anew and kept.</summary>
    private void ShapesOf(PhysicsBody pb, Collider c, Vector3 framePos, Quaternion inv)
    {
        var (cPos, cRot) = c.WorldPose;
        var relRot = Quaternion.Normalize(QuaternionMath.Multiply(inv, cRot));
        var relPos = QuaternionMath.Rotate(cPos - framePos, inv);
        _shapeScratch.Clear();
        if (c.Shapes is { } cached && cached.Fits(relPos, relRot, pb.IsStatic, c.GeometryVersion))
        {
            _shapeScratch.AddRange(cached.Shapes);
        }
        else
        {
            c.BuildShapes(_shapeScratch, relPos, relRot, pb.IsStatic);
            c.Shapes = new ShapeCache(relPos, relRot, pb.IsStatic, c.GeometryVersion, [.. _shapeScratch]);
        }
    }

    /// <summary>
    /// At the load: room for the shapes of every body still to go into the world (in its lists
    /// and Jitter's), and the trigger volumes' shapes. The bodies' shapes are made right after,
    /// as the bodies go in at the load's end, once the scene's components have set it up (a level
    /// shows its chosen vehicle and hides its later bays in their scene-ready hooks): each new
    /// shape takes the next of Jitter's shape numbers, and the order of those numbers orders the
    /// contacts, so they are made in the order the bodies stand in the lists, as a step would
    /// make them. A trigger's shape never enters the world.
    /// </summary>
    private int ReserveShapes()
    {
        int shapes = _shapeOwners.Count + _parkedShapeRoom;
        foreach (var list in (ReadOnlySpan<List<PhysicsBody>>)[_bodies, _staticBodies])
            foreach (var pb in list)
            {
                if (!pb.ShapesDirty) continue;
                // A hull is made of a few shapes; most colliders are one.
                int own = 2 * pb.Colliders.Count;
                shapes += own;
                pb.Shapes.EnsureCapacity(own);
                JitterStorage.ReserveShapes(pb.Body, own);
            }
        _shapeOwners.EnsureCapacity(shapes + 16);
        foreach (var t in _triggers)
        {
            if (t.Trigger is not { ShapeDirty: true } st) continue;
            st.Shape = t.CreateTriggerShape();
            st.GeometryVersion = t.GeometryVersion;
            st.ShapeDirty = false;
        }
        return shapes;
    }

    private void RebuildShapes(PhysicsBody pb)
    {
        var body = pb.Body;
        // One shape at a time, last first: Jitter's ClearShapes copies the body's list (and
        // allocates even for an empty one), which a ramp switched in a frame paid every time.
        for (int i = pb.Shapes.Count - 1; i >= 0; i--)
        {
            var s = pb.Shapes[i];
            _shapeOwners.Remove(s.ShapeId);
            if (s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        pb.Shapes.Clear();

        var (framePos, frameRot) = BodyFrame(pb);
        var inv = Quaternion.Inverse(frameRot);
        foreach (var c in pb.Colliders)
        {
            ShapesOf(pb, c, framePos, inv);
            foreach (var s in _shapeScratch)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                _shapeOwners[s.ShapeId] = c;
                pb.Shapes.Add(s);
            }
        }
        _shapeScratch.Clear();
        if (pb.Owner is not null)
        {
            pb.BuiltCenterOfMass = pb.Owner.CenterOfMass;
            ApplyMass(pb);
            body.Position = framePos.ToJ();
            body.Orientation = frameRot.ToJ();
        }
        else
        {
            body.Friction = pb.StaticCollider!.Friction;
        }
        pb.ShapesDirty = false;
    }

    /// <summary>Object poses moved by game code since the last step go into the bodies.</summary>
    private void PushPoses(float dt)
    {
        foreach (var pb in _bodies)
        {
            var rb = pb.Owner!;
            var t = rb.Transform;
            var body = pb.Body;
            if (rb.IsKinematic)
            {
                if (t.Version != pb.SyncedVersion)
                {
                    var rot = t.Rotation;
                    var target = t.Position + QuaternionMath.Rotate(rb.CenterOfMass, rot);
                    body.Velocity = ((target - body.Position.ToNumerics()) / dt).ToJ();
                    body.AngularVelocity = AngularVelocityBetween(body.Orientation.ToNumerics(), rot, dt).ToJ();
                    pb.SyncedVersion = t.Version;
                    pb.KinematicMoving = true;
                }
                else if (pb.KinematicMoving)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    pb.KinematicMoving = false;
                }
            }
            else if (t.Version != pb.SyncedVersion)
            {
                var rot = t.Rotation;
                var pos = t.Position;
                body.Orientation = rot.ToJ();
                body.Position = (pos + QuaternionMath.Rotate(rb.CenterOfMass, rot)).ToJ();
                pb.SyncedVersion = t.Version;
                rb.RecordPose(pos, rot, true);
            }
        }
        foreach (var pb in _staticBodies)
        {
            var t = pb.StaticCollider!.Transform;
            if (t.Version == pb.SyncedVersion) continue;
            pb.Body.Orientation = t.Rotation.ToJ();
            pb.Body.Position = t.Position.ToJ();
            pb.SyncedVersion = t.Version;
        }
    }

    /// <summary>Dynamic bodies that moved write their pose back to their objects.</summary>
    private void PullPoses()
    {
        foreach (var pb in _bodies)
        {
            var rb = pb.Owner!;
            if (rb.IsKinematic) continue;
            var body = pb.Body;
            var t = rb.Transform;
            if (!body.IsActive)
            {
                rb.RecordPose(t.Position, t.Rotation, true);
                continue;
            }
            var rot = body.Orientation.ToNumerics();
            var pos = body.Position.ToNumerics() - QuaternionMath.Rotate(rb.CenterOfMass, rot);
            t.SetPositionAndRotation(pos, rot);
            pb.SyncedVersion = t.Version;
            rb.RecordPose(pos, rot, false);
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(QuaternionMath.Multiply(to, Quaternion.Inverse(from)));
        if (dq.W < 0) dq = Quaternion.Negate(dq);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, dq.W);
        return axis / s * (angle / dt);
    }

    private void RunHandlers(float dt)
    {
        if (_handlersChanged) TakeHandlerSnapshot();
        var engine = Scene.Engine;
        var probe = engine.Probe;
        for (int i = 0; i < _handlerCount; i++)
        {
            var h = _handlerSnapshot[i];
            long t = probe is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            if (engine.RethrowComponentErrors)
            {
                h.BeforePhysicsStep(dt);
            }
            else
            {
                try
                {
                    h.BeforePhysicsStep(dt);
                }
                catch (Exception ex)
                {
                    engine.Log.Error($"{h.GetType().Name} failed before a physics step: {ex}");
                }
            }
            probe?.Charge(h, null, System.Diagnostics.Stopwatch.GetTimestamp() - t);
        }
    }

    // ---- ray casts -----------------------------------------------------------------------------

    // The sphere cast under way: from where, along what (1 / the unit direction), how far, and
    // its radius with some slack.
    private Vector3 _sweepFrom, _sweepInverse, _sweepPad;
    private float _sweepLength;

    /// <summary>
    /// The ray filter's rules, and only shapes whose own box, grown by the sphere's radius, the
    /// cast's line meets: the sphere can reach no other, so the exact sweep is not tried on them
    /// (the tree only tests the box round the whole sweep, which for a slanting cast holds much more).
    /// </summary>
    private bool SweepPreFilter(IDynamicTreeProxy proxy)
    {
        if (!RayPreFilter(proxy)) return false;
        var bb = ((RigidBodyShape)proxy).WorldBoundingBox;
        return SegmentMeetsBox(_sweepFrom, _sweepInverse, _sweepLength, bb.Min.ToNumerics() - _sweepPad, bb.Max.ToNumerics() + _sweepPad);
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody: { } body } && body != _rayIgnore && (_rayOnly is null || body == _rayOnly);

    // ---- triggers ------------------------------------------------------------------------------

    private void DeliverTriggerReports()
    {
        _events.Clear();
        _events.AddRange(_queuedExits);
        _queuedExits.Clear();
        foreach (var t in _triggers) EvaluateTrigger(t);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // A side deactivated by an earlier report of this step hears nothing more; its exit is queued.
            if (e.Kind != ReportKind.Exit && (!e.Trigger.IsRegistered || !e.Other.IsRegistered)) continue;
            Notify(e.Trigger.SceneObject, e.Kind, e.Other);
            Notify(e.Other.SceneObject, e.Kind, e.Trigger);
        }
        _events.Clear();
    }

    private void EvaluateTrigger(Collider trigger)
    {
        var st = trigger.Trigger!;
        var shape = st.Shape;
        int poseVersion = trigger.Transform.Version;
        if (st.PoseVersion != poseVersion || st.PoseGeometry != trigger.GeometryVersion || !ReferenceEquals(st.PoseShape, shape))
        {
            var (pos, rot) = trigger.WorldPose;
            st.Orientation = rot.ToJ();
            st.Position = pos.ToJ();
            shape.CalculateBoundingBox(st.Orientation, st.Position, out st.Box);
            st.PoseVersion = poseVersion;
            st.PoseGeometry = trigger.GeometryVersion;
            st.PoseShape = shape;
            st.PoseStamp++;
        }
        // Last step's overlap tests hold while the trigger and the shapes' set stay as they were.
        bool memoHolds = st.MemoStamp == st.PoseStamp && st.MemoShapeVersion == ShapeVersion;
        var tested = st.Tested;
        var testing = st.Testing;
        testing.Clear();
        var ori = st.Orientation;
        var p = st.Position;
        _query.Clear();
        _world.DynamicTree.Query(_query, st.Box);
        int structure = trigger.Scene.StructureVersion;
        if (st.OwnerStructure != structure)
        {
            st.Owner = trigger.SceneObject.GetComponentInParent<Rigidbody>();
            st.OwnerStructure = structure;
        }
        var ownBody = st.Owner?.Body?.Body;
        var found = st.Found;
        found.Clear();
        foreach (var proxy in _query)
        {
            if (proxy is not RigidBodyShape { RigidBody: { } body } s) continue;
            if (body.MotionType == MotionType.Static || body == ownBody) continue;
            if (!_shapeOwners.TryGetValue(s.ShapeId, out var c) || found.Contains(c)) continue;
            var bodyOri = body.Orientation;
            var bodyPos = body.Position;
            // A shape that has not moved since last step's test (a parked car, a carrier's ramp) overlaps as it did.
            if (!memoHolds || !TestedBefore(tested, s, bodyPos, bodyOri, out bool overlaps))
                overlaps = NarrowPhase.Overlap(shape, s, ori, bodyOri, p, bodyPos);
            testing.Add(new OverlapTest(s, bodyPos, bodyOri, overlaps));
            if (overlaps) InsertBySequence(found, c);
        }
        _query.Clear();
        st.Tested = testing;
        st.Testing = tested;
        st.MemoStamp = st.PoseStamp;
        st.MemoShapeVersion = ShapeVersion;

        var inside = st.Inside;
        foreach (var c in inside)
            if (!found.Contains(c)) _events.Add(new TriggerEvent(ReportKind.Exit, trigger, c));
        foreach (var c in found)
            if (!inside.Contains(c)) _events.Add(new TriggerEvent(ReportKind.Enter, trigger, c));
        foreach (var c in found)
            _events.Add(new TriggerEvent(ReportKind.Stay, trigger, c));
        st.Inside = found;
        st.Found = inside;
    }

    private static bool TestedBefore(List<OverlapTest> tested, RigidBodyShape shape, in JVector position, in JQuaternion orientation, out bool overlaps)
    {
        foreach (var t in tested)
        {
            if (!ReferenceEquals(t.Shape, shape)) continue;
            var p = t.Position;
            var q = t.Orientation;
            overlaps = t.Overlaps;
            return p.X == position.X && p.Y == position.Y && p.Z == position.Z
                && q.X == orientation.X && q.Y == orientation.Y && q.Z == orientation.Z && q.W == orientation.W;
        }
        overlaps = false;
        return false;
    }

    /// <summary>Hands one report to the components of <paramref name="obj"/>, each in turn, over a snapshot.</summary>
    private void Notify(SceneObject obj, ReportKind kind, Collider? other, in Collision collision = default)
    {
        if (obj.IsDestroyed) return;
        _receivers.Clear();
        _receivers.AddRange(obj.Components);
        var engine = Scene.Engine;
        foreach (var b in _receivers)
        {
            // A component whose type keeps the empty hook has nothing to hear.
            int hooks = b.ReportHooks;
            if (hooks < 0) b.ReportHooks = hooks = ReportHooksOf(b.GetType());
            if ((hooks & (1 << (int)kind)) == 0) continue;
            // A side that was switched off while inside still hears its exit (its enabled
            // components do, though their object is inactive); everything else goes to live ones.
            bool hears = kind == ReportKind.Exit ? b.IsCreated && b.Enabled && !b.IsDestroyed : b.IsLive;
            if (!hears) continue;
            if (engine.RethrowComponentErrors)
            {
                Call(b, kind, other, collision);
                continue;
            }
            try
            {
                Call(b, kind, other, collision);
            }
            catch (Exception ex)
            {
                engine.Log.Error($"{b.GetType().Name} on '{obj.Name}' failed in On{(kind == ReportKind.Collision ? "Collision" : "Trigger" + kind)}: {ex}");
            }
        }
        _receivers.Clear();
    }

    // A type's hooks never change: worked out once per process (engines run side by side in tests).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> _reportHooksByType = new();

    /// <summary>At the load: which reports each of the scene's components hears, so no report works it out in a frame.</summary>
    internal void PrepareReports(List<Behaviour> components)
    {
        foreach (var b in components)
            if (b.ReportHooks < 0) b.ReportHooks = ReportHooksOf(b.GetType());
    }

    /// <summary>The reports a component type overrides the hook of, a bit per <see cref="ReportKind"/>; reflection once per type.</summary>
    private static int ReportHooksOf(Type type)
    {
        if (_reportHooksByType.TryGetValue(type, out int mask)) return mask;
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        (string Name, Type Parameter, ReportKind Kind)[] hooks =
        [
            (nameof(Behaviour.OnTriggerEnter), typeof(Collider), ReportKind.Enter),
            (nameof(Behaviour.OnTriggerStay), typeof(Collider), ReportKind.Stay),
            (nameof(Behaviour.OnTriggerExit), typeof(Collider), ReportKind.Exit),
            (nameof(Behaviour.OnCollision), typeof(Collision), ReportKind.Collision),
        ];
        foreach (var (name, parameter, kind) in hooks)
        {
            System.Reflection.MethodInfo? m;
            try
            {
                m = type.GetMethod(name, Flags, [parameter]);
            }
            catch (System.Reflection.AmbiguousMatchException)
            {
                m = null;
                mask |= 1 << (int)kind; // a hook hidden by another of its name: called, as before
            }
            if (m is not null && m.DeclaringType != typeof(Behaviour)) mask |= 1 << (int)kind;
        }
        _reportHooksByType.TryAdd(type, mask);
        return mask;
    }

    private static void Call(Behaviour b, ReportKind kind, Collider? other, in Collision collision)
    {
        switch (kind)
        {
            case ReportKind.Enter: b.OnTriggerEnter(other!); break;
            case ReportKind.Stay: b.OnTriggerStay(other!); break;
            case ReportKind.Exit: b.OnTriggerExit(other!); break;
            default: b.OnCollision(collision); break;
        }
    }

    // ---- collisions ----------------------------------------------------------------------------

    /// <summary>Raised by Jitter inside its step; only records what the report needs.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        foreach (var pc in _collisions)
            if (pc.Key1 == key.Key1 && pc.Key2 == key.Key2) return; // both bodies raise it
        if (!_shapeOwners.TryGetValue(key.Key1, out var c1) || !_shapeOwners.TryGetValue(key.Key2, out var c2)) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        if (c1.Body?.Body != b1) (c1, c2) = (c2, c1);
        int count = 0;
        Span<ContactPoint> points = stackalloc ContactPoint[4];
        var p1 = b1.Position.ToNumerics();
        var p2 = b2.Position.ToNumerics();
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var contact = ref ContactAt(ref data, i);
            var point = (p1 + contact.RelativePosition1.ToNumerics() + p2 + contact.RelativePosition2.ToNumerics()) * 0.5f;
            points[count++] = new ContactPoint(point, contact.Normal.ToNumerics());
        }
        _collisions.Add(new PendingCollision(key.Key1, key.Key2, c1, c2, b1.Velocity.ToNumerics(), b2.Velocity.ToNumerics(), new ContactPoints(points[..count])));
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private void DeliverCollisions()
    {
        if (_collisions.Count == 0) return;
        // The step's touches move to the other list, so a report that starts a touch of its own
        // (none do today) cannot change the list being walked.
        (_collisions, _deliveringCollisions) = (_deliveringCollisions, _collisions);
        try
        {
            foreach (var pc in _deliveringCollisions)
            {
                if (!pc.Collider1.IsRegistered || !pc.Collider2.IsRegistered) continue;
                // Jitter's contact normal points from the first body toward the second.
                DeliverCollision(new Collision(pc.Collider1, pc.Collider2, pc.Velocity1 - pc.Velocity2, pc.Contacts.Reversed()));
                if (pc.Collider1.IsRegistered && pc.Collider2.IsRegistered)
                    DeliverCollision(new Collision(pc.Collider2, pc.Collider1, pc.Velocity2 - pc.Velocity1, pc.Contacts));
            }
        }
        finally
        {
            _deliveringCollisions.Clear();
        }
    }

    private void DeliverCollision(in Collision collision)
    {
        var obj = collision.Collider.SceneObject;
        Notify(obj, ReportKind.Collision, null, collision);
        var bodyObj = collision.Collider.AttachedRigidbody?.SceneObject;
        if (bodyObj is not null && bodyObj != obj) Notify(bodyObj, ReportKind.Collision, null, collision);
    }

    private enum ReportKind
    {
        Enter,
        Stay,
        Exit,
        Collision,
    }

    private readonly record struct TriggerEvent(ReportKind Kind, Collider Trigger, Collider Other);

    private readonly record struct PendingCollision(
        ulong Key1, ulong Key2, Collider Collider1, Collider Collider2, Vector3 Velocity1, Vector3 Velocity2, ContactPoints Contacts);
}
