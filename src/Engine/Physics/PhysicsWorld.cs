using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Physics;

/// <summary>
/// The scene's rigid-body world over Jitter2. Each physics step the engine calls <see cref="Step(float, TimingProbe?)"/>:
/// transforms written by game code go to the bodies, wheels and added forces act, the world steps
/// (single-threaded and deterministic), poses come back into the transforms, and the step's contact
/// callbacks are dispatched: trigger enter, stay and exit, then collision enter.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<ScanEntry> colliders = [];
    private readonly List<WheelCollider> wheels = [];
    private readonly List<Collider> scratchColliders = [];
    private int nextColliderId;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
        };
        filter = new ContactFilter(this, world.NarrowPhaseFilter);
        world.NarrowPhaseFilter = filter;
        onBeginCollide = OnBeginCollide;
        FitPairTable();
    }

    public Scene Scene { get; }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Gravity in world units per second squared; (0, −9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Speed in world units per second above which a dynamic body is swept against others so it cannot pass through thin walls.</summary>
    public float ContinuousSpeed { get; set; } = 8f;

    /// <summary>
    /// Height below which an automatically swept body is not swept: nothing there is thin enough to
    /// pass through (a race course's ramps all stand above its ground, and below it blocks only fall
    /// away). Sweeping costs a fifth of a race frame; below the floor it would buy nothing.
    /// </summary>
    public float ContinuousFloor { get; set; } = float.NegativeInfinity;

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders in the world, static and attached.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Rigid bodies awake after the last step.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var rb in bodies)
            {
                if (rb.Body!.IsActive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>The underlying Jitter2 world, for measurements against raw Jitter2.</summary>
    internal World JitterWorld => world;

    public bool IsDisposed { get; private set; }

    /// <summary>One fixed physics step of <paramref name="dt"/> seconds, timed by the world's probe if it has one.</summary>
    internal void Step(float dt) => Step(dt, Scene.World.Probe);

    /// <summary>One fixed physics step of <paramref name="dt"/> seconds; step 4 of the frame, after every component's FixedUpdate.</summary>
    internal void Step(float dt, TimingProbe? probe)
    {
        if (IsDisposed)
        {
            return;
        }
        var lap = probe?.StepLap() ?? default;
        StepCount++;
        SyncTransforms();
        lap.End((int)StepPhase.Sync);

        SimulateWheels();
        lap.End((int)StepPhase.Wheels);

        float fastSq = ContinuousSpeed * ContinuousSpeed;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (rb.Fresh)
            {
                // Jitter2 leaves gravity out of a new body's first step; put it in so a drop starts on time.
                rb.Fresh = false;
                if (body.MotionType == MotionType.Dynamic && rb.UseGravity)
                {
                    rb.PendingVelocity += Gravity * dt;
                }
            }
            if (rb.ApplyPending() && !body.IsActive)
            {
                body.SetActivationState(true);
            }
            if (body.MotionType == MotionType.Dynamic)
            {
                bool ccd = rb.ContinuousCollision switch
                {
                    ContinuousCollisionMode.Always => true,
                    ContinuousCollisionMode.Off => false,
                    _ => body.Position.Y > ContinuousFloor && ((Vector3)body.Velocity).LengthSquared() > fastSq,
                };
                if (body.EnableCcd != ccd)
                {
                    body.EnableCcd = ccd;
                }
            }
        }
        BeginContacts();
        lap.End((int)StepPhase.Forces);

        probe?.BeforeJitterStep?.Invoke(world);
        world.Step(dt, false);
        lap.End((int)StepPhase.Jitter);
        FitPairTable();
        PullPoses();
        lap.End((int)StepPhase.Poses);
        EndContacts();
        lap.End((int)StepPhase.Contacts);
        DispatchContacts();
        lap.End((int)StepPhase.Dispatch);
    }

    /// <summary>
    /// Pushes transforms that game code has written since the last step to their bodies: teleports,
    /// reparenting, static colliders that moved, colliders whose size changed. Runs at the start of
    /// every step; call it to make a ray query see such changes before then.
    /// </summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.Version != rb.SeenVersion)
            {
                rb.PushPose();
            }
        }
        DropMembersFromScan();
        // A resync may add a collider that left a group at the end of this list, but never removes one.
        var scan = CollectionsMarshal.AsSpan(colliders);
        for (int i = 0; i < scan.Length; i++)
        {
            ref var entry = ref scan[i];
            // Nothing under the collider's root has changed since it was last looked at: nor has it.
            // (A road's pieces, the coins and the lying blocks stand still under roots of their own.)
            var root = entry.Root;
            if (root is not null && root.SubtreeVersion == entry.RootVersion)
            {
                continue;
            }
            var c = entry.Collider;
            // A member that joined a group in this loop leaves the list at the next step.
            if (c.GroupIndex < 0 && c.Transform.Version != c.SeenVersion)
            {
                Resync(c);
                scan = CollectionsMarshal.AsSpan(colliders);
                entry = ref scan[i];
            }
            root = c.Transform.Root;
            entry.Root = root;
            entry.RootVersion = root.SubtreeVersion;
        }
        SyncGroups();
    }

    private void PullPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            bool active = body.IsActive;
            // A body that fell asleep in this step still moved in it.
            if (active || rb.WasActive)
            {
                rb.PullPose();
                MarkPoseSeen(rb);
            }
            rb.WasActive = active;
        }
    }

    /// <summary>Records the transform versions of a body and its colliders as written by the physics world.</summary>
    internal void MarkPoseSeen(Rigidbody rb)
    {
        rb.SeenVersion = rb.Transform.Version;
        var list = rb.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].SeenVersion = list[i].Transform.Version;
        }
    }

    internal void AddBody(Rigidbody rb)
    {
        if (IsDisposed || rb.Body is not null)
        {
            return;
        }
        // A static body a collider gave back is as good as a new one: Configure sets every setting it takes.
        var body = TakeStaticBody();
        rb.Configure(body);
        rb.Index = bodies.Count;
        bodies.Add(rb);
        body.BeginCollide += onBeginCollide;
        rb.CenterOfMassInFrame = Vector3.Zero;
        rb.PushPose();
        rb.WasActive = true;
        rb.Fresh = true;
        rb.ClearAround = null;

        // Colliders already on the object or below it (a laid block, a released pile block) join this body.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.Registered && FindOwner(c) == rb)
            {
                Detach(c);
                Attach(c, rb, false);
            }
        }
        scratchColliders.Clear();
        UpdateMass(rb);
        body.SetActivationState(true);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is null)
        {
            return;
        }
        scratchColliders.Clear();
        scratchColliders.AddRange(rb.Colliders);
        if (rb.Group is { } group)
        {
            scratchColliders.AddRange(group.Members);
        }
        foreach (var c in scratchColliders)
        {
            Detach(c);
        }
        if (rb.Group is { } emptied)
        {
            if (emptied.Shape is not null && !IsDisposed)
            {
                rb.Body.RemoveShape(emptied.Shape, MassInertiaUpdateMode.Preserve);
            }
            emptied.Shape = null;
            groups.Remove(emptied);
            rb.Group = null;
        }
        var body = rb.Body;
        body.BeginCollide -= onBeginCollide;
        int index = rb.Index;
        int last = bodies.Count - 1;
        bodies[index] = bodies[last];
        bodies[index].Index = index;
        bodies.RemoveAt(last);
        rb.Index = -1;
        rb.Release();
        if (!IsDisposed)
        {
            WakeAround(body);
            world.Remove(body);
        }

        // What the body carried falls back to an outer body or stands as static colliders.
        foreach (var c in scratchColliders)
        {
            if (c.IsActiveAndEnabled && !IsDisposed)
            {
                Attach(c, FindOwner(c), true);
            }
            else
            {
                c.Registered = false;
                RemoveFromScan(c);
            }
        }
        scratchColliders.Clear();
    }

    internal void AddWheel(WheelCollider wheel)
    {
        if (!wheels.Contains(wheel))
        {
            wheels.Add(wheel);
        }
    }

    internal void RemoveWheel(WheelCollider wheel) => wheels.Remove(wheel);

    /// <summary>
    /// Each wheel's step, in order. Two wheels running one after the other on the same body (a bike's
    /// front and rear) cast their rays in one walk of the tree: a wheel's push changes only its body's
    /// pending velocity, never where the next wheel's ray goes.
    /// </summary>
    private void SimulateWheels()
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var first = wheels[i];
            if (i + 1 < wheels.Count && first.Aim(out var a) && wheels[i + 1].Aim(out var b) && a.Body == b.Body
                && RaycastPair(a, b, out var hitA, out bool foundA, out var hitB, out bool foundB))
            {
                first.Drive(a, foundA, hitA);
                wheels[++i].Drive(b, foundB, hitB);
                continue;
            }
            first.Simulate(this);
        }
    }

    /// <summary>The nearest live rigid body among the collider's object and its parents.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && rb.Body is not null)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>Wakes the bodies whose bounds touch those of <paramref name="body"/>, which moved or is going away.</summary>
    private void WakeAround(RigidBody body)
    {
        foreach (var shape in body.Shapes)
        {
            WakeAround(shape.WorldBoundingBox);
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        bodies.Clear();
        colliders.Clear();
        wheels.Clear();
        shapes.Clear();
        groups.Clear();
        world.Dispose();
    }
}
