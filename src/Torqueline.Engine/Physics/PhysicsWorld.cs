using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Torqueline.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Torqueline.Engine.Physics;

/// <summary>
/// The physics of one <see cref="World"/>: a Jitter world stepped after the components' fixed
/// updates, the layer collision matrix, trigger and contact reports, and ray and sphere casts.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable
{
    readonly JWorld jw;
    readonly List<Rigidbody> bodies = new();
    readonly HashSet<Rigidbody> dirtyBodies = new();
    readonly HashSet<Collider> dirtyStatics = new();
    readonly Dictionary<Collider, JBody> staticBodies = new();
    readonly Dictionary<RigidBodyShape, Collider> owners = new(ReferenceEqualityComparer.Instance);
    internal readonly List<WheelCollider> wheels = new();
    readonly uint[] ignoreMatrix = new uint[32];
    readonly Filters filters;
    Dictionary<(int, int), Contact> contactsNow = new();
    Dictionary<(int, int), Contact> contactsBefore = new();
    readonly List<(Component receiver, Collider other, int kind, Contact contact, bool asA)> deliveries = new();

    // Query state, reused so casts allocate nothing; queries run on the main thread only.
    LayerMask queryMask;
    bool queryTriggers;
    JBody? queryIgnore;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.SweepCastFilterPre sweepPre;

    struct Contact
    {
        public Collider A, B;
        public bool Trigger;
        public Vector3 Point, Normal, RelativeVelocity; // velocity of A relative to B when first seen this step
    }

    PhysicsWorld()
    {
        jw = new JWorld();
        jw.Gravity = new JVector(0f, -9.81f, 0f);
        jw.AllowDeactivation = false; // sleeping islands would stop trigger stays and wheel contacts
        jw.SubstepCount = 2;
        jw.SolverIterations = (6, 2);
        // Contacts are met in an order that follows a per-process hash; this solves them in a fixed one.
        jw.SolveMode = Jitter2.SolveMode.Deterministic;
        filters = new Filters(this);
        jw.BroadPhaseFilter = filters;
        jw.NarrowPhaseFilter = filters;
        rayPre = RayPre;
        sweepPre = AcceptProxy;
        SeedBroadPhase(jw.DynamicTree);
    }

    // The broad phase widens each moved box by a random share of its velocity, from an unseeded
    // source of its own: the pairs it finds, and so the order contacts are solved in, would differ
    // from process to process. A fixed seed makes every world step alike.
    const int BroadPhaseSeed = 1;

    static void SeedBroadPhase(DynamicTree tree)
    {
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var random = typeof(DynamicTree).GetField("random", flags);
        if (random is null || random.FieldType != typeof(Random))
            throw new InvalidOperationException("The physics library's broad phase has no random field to seed; re-drives would not repeat");
        var seeded = new Random(BroadPhaseSeed);
        random.SetValue(tree, seeded);
        if (typeof(DynamicTree).GetField("rndFunc", flags) is { } func && func.FieldType == typeof(Func<double>))
            func.SetValue(tree, (Func<double>)seeded.NextDouble);
    }

    /// <summary>The physics of the running world, created and hooked into its fixed step on first use.</summary>
    public static PhysicsWorld Current => Of(World.Current);

    public static PhysicsWorld Of(World world) => world.Services.GetOrAdd(() =>
    {
        var p = new PhysicsWorld();
        world.AddFixedStepSystem(p);
        return p;
    });

    public Vector3 Gravity
    {
        get => jw.Gravity;
        set => jw.Gravity = value;
    }

    public int BodyCount => bodies.Count;

    // Layer matrix.

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a));
        if (ignore) { ignoreMatrix[a] |= 1u << b; ignoreMatrix[b] |= 1u << a; }
        else { ignoreMatrix[a] &= ~(1u << b); ignoreMatrix[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (ignoreMatrix[a] & (1u << b)) != 0;

    // Registration.

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body is not null) return;
        rb.body = jw.CreateRigidBody();
        bodies.Add(rb);
        // Colliders already live under this body stop being static.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            var owner = c.GetComponentInParent<Rigidbody>();
            if (owner != rb) continue;
            c.attached = rb;
            RemoveStatic(c);
        }
        RebuildBody(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.body is null) return;
        ForgetShapes(rb.ownShapes);
        rb.ownShapes.Clear();
        jw.Remove(rb.body);
        rb.body = null;
        bodies.Remove(rb);
        dirtyBodies.Remove(rb);
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.attached != rb) continue;
            c.shapes.Clear();
            c.attached = null;
            if (c.IsActiveAndEnabled) dirtyStatics.Add(c);
        }
    }

    internal void MarkDirty(Rigidbody rb) => dirtyBodies.Add(rb);

    internal void ColliderChanged(Collider c)
    {
        c.attached = c.GetComponentInParent<Rigidbody>();
        if (c.attached is { body: not null } rb) { RemoveStatic(c); dirtyBodies.Add(rb); }
        else dirtyStatics.Add(c);
    }

    internal void ColliderRemoved(Collider c)
    {
        dirtyStatics.Remove(c);
        RemoveStatic(c);
        if (c.attached is { body: not null } rb) dirtyBodies.Add(rb);
        c.shapes.Clear();
    }

    internal void Own(RigidBodyShape s, Collider c) => owners[s] = c;

    internal void ForgetShapes(List<RigidBodyShape> shapes)
    {
        foreach (var s in shapes) owners.Remove(s);
    }

    void RemoveStatic(Collider c)
    {
        if (!staticBodies.Remove(c, out var b)) return;
        foreach (var s in b.Shapes) owners.Remove(s);
        jw.Remove(b);
        c.shapes.Clear();
    }

    void RebuildBody(Rigidbody rb)
    {
        var list = new List<Collider>();
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.IsActiveAndEnabled && c.GetComponentInParent<Rigidbody>() == rb) { c.attached = rb; list.Add(c); }
        rb.Rebuild(this, list);
    }

    void RebuildStatic(Collider c)
    {
        RemoveStatic(c);
        if (!c.IsActiveAndEnabled || c.attached is { body: not null }) return;
        var shapes = new List<RigidBodyShape>();
        c.shapes.Clear();
        c.BuildShapes(shapes, Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale);
        if (shapes.Count == 0) return;
        var b = jw.CreateRigidBody();
        b.Tag = c;
        b.Position = c.Transform.Position;
        b.Orientation = c.Transform.Rotation;
        // Static before the shapes go in, so the broad phase files them as never moving.
        b.MotionType = MotionType.Static;
        b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        // A static body's shapes never move: keep them out of the per-step bounds refresh.
        foreach (var s in shapes) jw.DynamicTree.DeactivateProxy(s);
        b.Friction = 0.6f;
        b.Restitution = 0f;
        foreach (var s in shapes) { owners[s] = c; c.shapes.Add(s); }
        staticBodies[c] = b;
        staticVersions[c] = c.Transform.Version;
    }

    readonly Dictionary<Collider, long> staticVersions = new();

    /// <summary>Applies pending changes of bodies and colliders; steps and queries call it first.</summary>
    public void SyncPending()
    {
        if (dirtyBodies.Count > 0)
        {
            foreach (var rb in dirtyBodies.ToArray())
                if (rb.body is not null) RebuildBody(rb);
            dirtyBodies.Clear();
        }
        if (dirtyStatics.Count > 0)
        {
            foreach (var c in dirtyStatics.ToArray()) RebuildStatic(c);
            dirtyStatics.Clear();
        }
        // Static colliders follow their transforms when moved.
        foreach (var (c, b) in staticBodies)
        {
            if (staticVersions.TryGetValue(c, out var v) && v == c.Transform.Version) continue;
            b.Position = c.Transform.Position;
            b.Orientation = c.Transform.Rotation;
            staticVersions[c] = c.Transform.Version;
        }
    }

    // The step.

    public void Step(float dt)
    {
        if (dt <= 0f) return;
        SyncPending();
        foreach (var rb in bodies) rb.PreStep(dt);
        foreach (var w in wheels) w.Simulate(dt, this);
        foreach (var w in wheels) w.ApplyForce();

        (contactsBefore, contactsNow) = (contactsNow, contactsBefore);
        contactsNow.Clear();
        if (NothingCanTouch()) Coast(dt);
        else jw.Step(dt, false);

        foreach (var rb in bodies) rb.PostStep();
        DispatchContacts();
    }

    // With no pair of shapes near each other the library's step would only integrate the bodies,
    // yet its pair scan alone costs more than a whole car. Such steps are integrated here the way
    // the library does it (gravity and motion per substep, damping per step), and the broad phase
    // is refreshed so the next step sees any pair that came into reach.
    //
    // The library's count of near pairs is no guide: it drops pairs that went apart a few hash
    // slots per step, and its slots follow a hash seeded anew in every process. A coast rounds the
    // orientation a little differently from the library's step, so coasting on a per-process step
    // (as a car falling clear of a map edge did while the last stale pair drained) made a long
    // drive re-drive differently in another process. So only what every process shares decides:
    // no contact kept from earlier steps, and no shape in the tree within the library's reach of a
    // moving body's box (a stale pair out of that reach yields no contact).
    bool NothingCanTouch()
    {
        // Contacts kept from earlier steps are the library's to retire.
        if (jw.RawData.Contacts.Length != 0) return false;
        foreach (var rb in bodies)
        {
            if (rb.IsKinematic) continue;
            var b = rb.body!;
            if (b.AllowedMotion != MotionAxes.All) return false;
            // As far as the library's own reach: its boxes are widened by a margin and by up to
            // twice a tenth of the velocity.
            float reach = DynamicTree.ExpandEps + ((Vector3)b.Velocity).Length() * DynamicTree.ExpandFactor * 2f;
            var widen = new JVector(reach);
            foreach (var shape in b.Shapes)
            {
                touching.Clear();
                var box = shape.WorldBoundingBox;
                box.Min -= widen;
                box.Max += widen;
                jw.DynamicTree.Query(touching, box);
                foreach (var other in touching)
                    if (other is not RigidBodyShape os || os.RigidBody != b) return false;
            }
        }
        return true;
    }

    readonly List<IDynamicTreeProxy> touching = new();

    void Coast(float dt)
    {
        int n = Math.Max(1, jw.SubstepCount);
        float h = dt / n;
        Vector3 g = jw.Gravity;
        foreach (var rb in bodies)
        {
            if (rb.IsKinematic) continue;
            var b = rb.body!;
            ref var d = ref b.Data;
            Vector3 v = d.Velocity, w = d.AngularVelocity, x = d.Position;
            Quaternion q = d.Orientation;
            for (int i = 0; i < n; i++)
            {
                if (b.AffectedByGravity) v += g * h;
                x += v * h;
                float angle = w.Length() * h;
                if (angle > 1e-9f) q = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * q);
            }
            var (lin, ang) = b.Damping;
            // Written straight into the body's data: the broad-phase update below moves its shapes.
            d.Position = x;
            d.Orientation = q;
            d.Velocity = v * (1f - lin);
            d.AngularVelocity = w * (1f - ang);
            JMatrix r = JMatrix.CreateFromQuaternion(q);
            d.InverseInertiaWorld = JSymmetricMatrix.Transform(b.InverseInertia, r);
        }
        jw.DynamicTree.Update(false, dt);
    }

    void Record(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal)
    {
        // Normal pushes b away from a; key with a before b so both sides find the same record.
        if (a.id > b.id) { (a, b) = (b, a); normal = -normal; }
        // The library meets a pair's contacts in an order that differs from process to process;
        // the one reported is chosen by where it lies, so every run reports the same.
        if (contactsNow.TryGetValue((a.id, b.id), out var seen) && !Before(point, seen.Point)) return;
        // Read before the solver runs, so an impact reports the speed it hit with.
        var rel = trigger ? Vector3.Zero : (a.attached?.GetPointVelocity(point) ?? Vector3.Zero) - (b.attached?.GetPointVelocity(point) ?? Vector3.Zero);
        contactsNow[(a.id, b.id)] = new Contact { A = a, B = b, Trigger = trigger, Point = point, Normal = normal, RelativeVelocity = rel };
    }

    static bool Before(Vector3 p, Vector3 q) => p.X != q.X ? p.X < q.X : p.Y != q.Y ? p.Y < q.Y : p.Z < q.Z;

    const int Enter = 0, Stay = 1, Exit = 2;

    readonly List<(int, int)> keys = new();

    void DispatchContacts()
    {
        deliveries.Clear();
        // In the order of the colliders, not of the library's meeting them (which differs per process).
        keys.Clear();
        keys.AddRange(contactsNow.Keys);
        keys.Sort();
        foreach (var key in keys)
            Queue(contactsNow[key], contactsBefore.ContainsKey(key) ? Stay : Enter);
        keys.Clear();
        foreach (var key in contactsBefore.Keys)
            if (!contactsNow.ContainsKey(key)) keys.Add(key);
        keys.Sort();
        foreach (var key in keys) Queue(contactsBefore[key], Exit);

        foreach (var (receiver, other, kind, contact, asA) in deliveries)
        {
            if (!receiver.IsActiveAndEnabled) continue;
            try
            {
                if (contact.Trigger && receiver is ITriggerHandler th)
                {
                    if (kind == Enter) th.OnTriggerEnter(other);
                    else if (kind == Stay) th.OnTriggerStay(other);
                    else th.OnTriggerExit(other);
                }
                else if (!contact.Trigger && receiver is ICollisionHandler ch)
                {
                    var rel = asA ? contact.RelativeVelocity : -contact.RelativeVelocity;
                    var col = new Collision { Collider = other, Point = contact.Point, Normal = asA ? -contact.Normal : contact.Normal, RelativeVelocity = rel };
                    if (kind == Enter) ch.OnCollisionEnter(col);
                    else if (kind == Stay) ch.OnCollisionStay(col);
                    else ch.OnCollisionExit(col);
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    void Queue(Contact c, int kind)
    {
        QueueSide(c.A, c.B, kind, c, true);
        QueueSide(c.B, c.A, kind, c, false);
    }

    void QueueSide(Collider self, Collider other, int kind, Contact c, bool asA)
    {
        if (self.destroyed || self.gameObject is null) return;
        AddReceivers(self.GameObject, other, kind, c, asA);
        var rbObject = self.attached?.gameObject;
        if (rbObject is not null && rbObject != self.gameObject) AddReceivers(rbObject, other, kind, c, asA);
    }

    void AddReceivers(GameObject go, Collider other, int kind, Contact c, bool asA)
    {
        foreach (var comp in go.Components)
            if (c.Trigger ? comp is ITriggerHandler : comp is ICollisionHandler)
                deliveries.Add((comp, other, kind, c, asA));
    }

    // Queries.

    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !owners.TryGetValue(s, out var c)) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        if (queryIgnore is not null && s.RigidBody == queryIgnore) return false;
        return queryMask.Contains(c.gameObject?.Layer ?? 0);
    }

    // Ray state for the triangle test below; the nearest triangle met so far.
    Vector3 rayOrigin, rayDir;
    float triLambda;
    TriangleShape? triHit;
    Vector3 triNormal;

    // The library's ray test misses a ray that passes exactly through a shared edge or corner of
    // two triangles (as a wheel on a grid-aligned road does), so triangles get a test of our own
    // whose edges are inclusive; other shapes keep the library's test.
    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (!AcceptProxy(proxy)) return false;
        if (proxy is not TriangleShape t) return true;
        t.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, c = jc;
        if (RayTriangle(rayOrigin, rayDir, a, b, c, out float lambda) && lambda < triLambda)
        {
            triLambda = lambda;
            triHit = t;
            triNormal = Vector3.Cross(b - a, c - a);
        }
        return false;
    }

    /// <summary>
    /// Distance along a unit ray to the front face (normal cross(b − a, c − a)) of a triangle; points on
    /// its edges and corners count as inside, so a ray through a shared edge hits one of its triangles.
    /// </summary>
    internal static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float lambda)
    {
        const float EdgeTolerance = 1e-5f; // in barycentric units
        lambda = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // det = -dot(dir, normal): positive only for a ray meeting the front face.
        if (!(det > 1e-12f * (e1.LengthSquared() + e2.LengthSquared()))) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        float t = Vector3.Dot(e2, q) * inv;
        // A ray starting on the face (within rounding) hits it at once.
        if (t < -1e-4f) return false;
        lambda = MathF.Max(0f, t);
        return true;
    }

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null, bool hitTriggers = false)
        => Raycast(origin, direction, out hit, maxDistance, layerMask ?? LayerMask.DefaultRaycastLayers, hitTriggers, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, bool hitTriggers, Rigidbody? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f)) return false;
        SyncPending();
        var dir = direction / len;
        queryMask = layerMask; queryTriggers = hitTriggers; queryIgnore = ignore?.body;
        rayOrigin = origin; rayDir = dir;
        triLambda = maxDistance; triHit = null;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jw.DynamicTree.RayCast(origin, dir, rayPre, null, out var proxy, out var normal, out var lambda)
            : jw.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, null, out proxy, out normal, out lambda);
        queryIgnore = null;
        if (triHit is not null && (!found || triLambda <= lambda))
        {
            found = true;
            proxy = triHit;
            normal = triNormal;
            lambda = triLambda;
        }
        triHit = null;
        if (!found || proxy is not RigidBodyShape s || !owners.TryGetValue(s, out var c)) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = Facing(normal, dir), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>The first collider met by a sphere moved along a direction.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null, bool hitTriggers = false)
        => SphereCast(origin, radius, direction, out hit, maxDistance, layerMask ?? LayerMask.DefaultRaycastLayers, hitTriggers, null);

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, bool hitTriggers, Rigidbody? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(radius > 0f) || !(maxDistance > 0f)) return false;
        SyncPending();
        JVector dir = direction / len;
        JVector pos = origin;
        queryMask = layerMask; queryTriggers = hitTriggers; queryIgnore = ignore?.body;
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        bool found = jw.DynamicTree.SweepCastSphere(radius, pos, dir, maxLambda, sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda);
        queryIgnore = null;
        if (!found || proxy is not RigidBodyShape s || !owners.TryGetValue(s, out var c)) return false;
        hit = new RaycastHit { Point = pointB, Normal = Facing(normal, dir), Distance = lambda, Collider = c };
        return true;
    }

    static Vector3 Facing(Vector3 n, Vector3 dir)
    {
        if (n.LengthSquared() < 1e-12f) return -dir;
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, dir) > 0f ? -n : n;
    }

    public void Dispose()
    {
        World.TryCurrent?.RemoveFixedStepSystem(this);
        jw.Dispose();
    }

    /// <summary>Layer matrix before shape tests; trigger and contact records after them.</summary>
    sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        readonly PhysicsWorld p;
        readonly TriangleEdgeCollisionFilter edges = new();

        public Filters(PhysicsWorld p) => this.p = p;

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (!p.owners.TryGetValue(sa, out var ca) || !p.owners.TryGetValue(sb, out var cb)) return true;
            if (ca.IsTrigger && cb.IsTrigger) return false;
            return !p.GetIgnoreLayerCollision(ca.gameObject?.Layer ?? 0, cb.gameObject?.Layer ?? 0);
        }

        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!p.owners.TryGetValue(a, out var ca) || !p.owners.TryGetValue(b, out var cb)) return true;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (penetration >= 0f) p.Record(ca, cb, true, pointB, normal);
                return false;
            }
            bool keep = a is not TriangleShape && b is not TriangleShape || edges.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration);
            if (keep && penetration > -0.01f) p.Record(ca, cb, false, pointB, normal);
            return keep;
        }
    }
}
