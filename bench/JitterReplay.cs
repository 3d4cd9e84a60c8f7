using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Bench;

/// <summary>
/// Jitter2's step on its own: a race's Jitter2 world, recorded just before each of its steps, replayed
/// by a loop that only sets each body as the race had it and steps a world of Jitter2 as it ships (its
/// own shapes, filters that only keep triggers and ignored pairs from pushing, and its own table of
/// potential pairs unless asked to fit it as the game does). Only the steps are timed. Bodies the race
/// moved are moved as the game moves them, so the steps do not redo in the tree what a setter undid;
/// the replay's steps leave as many awake bodies and live contacts as the race's did, within a few in a hundred.
/// </summary>
public static class JitterReplay
{
    /// <summary>A body as the race had it just before one step; static bodies are only kept when they change.</summary>
    internal readonly record struct BodyState(
        MotionType Motion, bool Active, JVector Position, JQuaternion Orientation, JVector Velocity, JVector AngularVelocity,
        JVector Force, JVector Torque, bool Ccd, bool Gravity, MotionAxes Allowed, (float Linear, float Angular) Damping,
        float Friction, float Restitution, TimeSpan DeactivationTime, (float Linear, float Angular) DeactivationThreshold,
        JSymmetricMatrix InverseInertia, float Mass);

    /// <summary>One shape of a body, in the body's frame, with what the game's filters ask of it.</summary>
    internal readonly record struct ShapeRecord(RigidBodyShape Primitive, JVector Size, JVector Translation, JMatrix Rotation, bool Trigger, int ColliderId);

    /// <summary>A body's record for one step: its state, and its shapes when they changed since its last record.</summary>
    internal readonly record struct BodyRecord(int Id, BodyState State, ShapeRecord[]? Shapes);

    /// <summary>A replay's stopwatch ticks in its steps alone, and the awake bodies and live contacts its steps left.</summary>
    internal readonly record struct Outcome(long Ticks, (long Awake, long Contacts) Load);

    internal sealed class Recording
    {
        internal List<BodyRecord[]> Steps { get; } = [];

        internal List<int[]> Removed { get; } = [];

        internal HashSet<long> IgnoredPairs { get; } = [];

        internal float StepTime { get; set; }

        internal int SubstepCount { get; set; }

        internal (int Solver, int Relaxation) SolverIterations { get; set; }

        internal JVector Gravity { get; set; }

        internal bool AllowDeactivation { get; set; }

        internal SolveMode SolveMode { get; set; }

        public int StepCount => Steps.Count;

        /// <summary>Awake bodies and live contacts summed over the race's steps, to hold the replay's against.</summary>
        internal (long Awake, long Contacts) Load { get; set; }
    }

    /// <summary>Records every step of <paramref name="physics"/> until the returned action is called.</summary>
    internal static (Recording Recording, Action Stop) Record(PhysicsWorld physics, float stepTime)
    {
        var recording = new Recording { StepTime = stepTime };
        var ids = new Dictionary<RigidBody, int>(ReferenceEqualityComparer.Instance);
        var lastState = new Dictionary<int, BodyState>();
        var lastShapes = new Dictionary<int, ShapeRecord[]>();
        var present = new HashSet<int>();
        var seen = new HashSet<int>();
        var changes = new List<BodyRecord>();
        var shapes = new List<ShapeRecord>();

        var game = physics.Scene.World;
        game.Probe = new TimingProbe();
        game.Probe.BeforeJitterStep = world =>
        {
            if (recording.Steps.Count == 0)
            {
                recording.SubstepCount = world.SubstepCount;
                recording.SolverIterations = world.SolverIterations;
                recording.Gravity = world.Gravity;
                recording.AllowDeactivation = world.AllowDeactivation;
                recording.SolveMode = world.SolveMode;
            }
            else
            {
                // What the step before this one left: a replay's step should leave about as much.
                var (awake, contacts) = recording.Load;
                recording.Load = (awake + world.RawData.ActiveRigidBodies.Length, contacts + world.RawData.ActiveContacts.Length);
            }
            changes.Clear();
            seen.Clear();
            foreach (var body in world.RigidBodies)
            {
                if (body == world.NullBody)
                {
                    continue;
                }
                if (!ids.TryGetValue(body, out int id))
                {
                    id = ids.Count + 1;
                    ids.Add(body, id);
                }
                seen.Add(id);
                var state = Read(body);
                shapes.Clear();
                foreach (var shape in body.Shapes)
                {
                    shapes.Add(Describe(shape));
                }
                bool shapesChanged = !lastShapes.TryGetValue(id, out var before) || !before.AsSpan().SequenceEqual(shapes.ToArray());
                bool stateChanged = !lastState.TryGetValue(id, out var was) || was != state;
                if (shapesChanged)
                {
                    lastShapes[id] = [.. shapes];
                }
                if (shapesChanged || stateChanged || body.MotionType != MotionType.Static)
                {
                    lastState[id] = state;
                    changes.Add(new BodyRecord(id, state, shapesChanged ? lastShapes[id] : null));
                }
            }
            var removed = present.Where(id => !seen.Contains(id)).ToArray();
            foreach (int id in removed)
            {
                present.Remove(id);
                lastState.Remove(id);
                lastShapes.Remove(id);
            }
            present.UnionWith(seen);
            recording.Steps.Add([.. changes]);
            recording.Removed.Add(removed);
            recording.IgnoredPairs.UnionWith(physics.IgnoredPairKeys);
        };
        return (recording, () => game.Probe = null);
    }

    /// <summary>
    /// Replays the recording into a new world: the ticks its steps took and nothing else, and the awake
    /// bodies and live contacts its steps left (all but the last), summed as in <see cref="Recording.Load"/>;
    /// with <paramref name="stages"/>, Jitter2's own time in each stage of its steps is added to it, in milliseconds.
    /// </summary>
    internal static Outcome Replay(Recording recording, bool fitsPairTable, double[]? stages = null)
    {
        var world = new World
        {
            SolveMode = recording.SolveMode,
            SubstepCount = recording.SubstepCount,
            SolverIterations = recording.SolverIterations,
            Gravity = recording.Gravity,
            AllowDeactivation = recording.AllowDeactivation,
        };
        world.NarrowPhaseFilter = new TriggerFilter(world.NarrowPhaseFilter);
        if (recording.IgnoredPairs.Count > 0)
        {
            world.BroadPhaseFilter = new IgnoreFilter(recording.IgnoredPairs);
        }
        var bodies = new Dictionary<int, RigidBody>();
        long ticks = 0, awake = 0, contacts = 0;
        try
        {
            for (int step = 0; step < recording.Steps.Count; step++)
            {
                foreach (int id in recording.Removed[step])
                {
                    world.Remove(bodies[id]);
                    bodies.Remove(id);
                }
                foreach (var record in recording.Steps[step])
                {
                    if (!bodies.TryGetValue(record.Id, out var body))
                    {
                        body = world.CreateRigidBody();
                        bodies.Add(record.Id, body);
                    }
                    if (record.Shapes is { } shapes)
                    {
                        if (body.Shapes.Count > 0)
                        {
                            body.ClearShapes(MassInertiaUpdateMode.Preserve);
                        }
                        foreach (var s in shapes)
                        {
                            body.AddShape(new MirrorShape(s), MassInertiaUpdateMode.Preserve);
                        }
                    }
                    Apply(body, record.State);
                }
                if (fitsPairTable)
                {
                    PhysicsWorld.FitPairTableOf(world);
                }
                long start = Stopwatch.GetTimestamp();
                world.Step(recording.StepTime, false);
                ticks += Stopwatch.GetTimestamp() - start;
                if (stages is not null)
                {
                    var t = world.DebugTimings;
                    for (int i = 0; i < stages.Length; i++)
                    {
                        stages[i] += t[i];
                    }
                }
                if (step + 1 < recording.Steps.Count)
                {
                    awake += world.RawData.ActiveRigidBodies.Length;
                    contacts += world.RawData.ActiveContacts.Length;
                }
            }
        }
        finally
        {
            world.Dispose();
        }
        return new Outcome(ticks, (awake, contacts));
    }

    private static BodyState Read(RigidBody b) => new(
        b.MotionType, b.IsActive, b.Position, b.Orientation, b.Velocity, b.AngularVelocity, b.Force, b.Torque,
        b.EnableCcd, b.AffectedByGravity, b.AllowedMotion, b.Damping, b.Friction, b.Restitution, DeactivationTime(b),
        b.DeactivationThreshold, b.InverseInertia, b.Mass);

    /// <summary>A body that never sleeps was given <see cref="TimeSpan.MaxValue"/>, which Jitter2 keeps in seconds and cannot give back.</summary>
    private static TimeSpan DeactivationTime(RigidBody b)
    {
        try
        {
            return b.DeactivationTime;
        }
        catch (OverflowException)
        {
            return TimeSpan.MaxValue;
        }
    }

    private static ShapeRecord Describe(RigidBodyShape shape)
    {
        bool trigger = shape is GroupShape || (shape is ColliderShape c && c.IsTrigger);
        int collider = shape is ColliderShape cs ? cs.Collider.Id : 0;
        if (shape is TransformedShape t)
        {
            var size = t.OriginalShape is BoxShape box ? box.Size : JVector.Zero;
            return new ShapeRecord(t.OriginalShape, size, t.Translation, t.Transformation, trigger, collider);
        }
        return new ShapeRecord(shape, JVector.Zero, JVector.Zero, JMatrix.Identity, trigger, collider);
    }

    private static void Apply(RigidBody body, in BodyState s)
    {
        if (body.MotionType != s.Motion)
        {
            body.MotionType = s.Motion;
        }
        if (body.AllowedMotion != s.Allowed)
        {
            body.AllowedMotion = s.Allowed;
        }
        if (body.Mass != s.Mass || body.InverseInertia != s.InverseInertia)
        {
            body.SetMassInertia(s.InverseInertia, s.Mass > 0 ? 1 / s.Mass : 0, true);
        }
        // Every write is made only when it changes something: a write can wake a sleeping body.
        if (body.AffectedByGravity != s.Gravity)
        {
            body.AffectedByGravity = s.Gravity;
        }
        if (body.Damping != s.Damping)
        {
            body.Damping = s.Damping;
        }
        if (body.Friction != s.Friction)
        {
            body.Friction = s.Friction;
        }
        if (body.Restitution != s.Restitution)
        {
            body.Restitution = s.Restitution;
        }
        if (DeactivationTime(body) != s.DeactivationTime)
        {
            body.DeactivationTime = s.DeactivationTime;
        }
        if (body.DeactivationThreshold != s.DeactivationThreshold)
        {
            body.DeactivationThreshold = s.DeactivationThreshold;
        }
        if (body.EnableCcd != s.Ccd)
        {
            body.EnableCcd = s.Ccd;
        }
        if (body.Position != s.Position || body.Orientation != s.Orientation)
        {
            // As the game moves a body: Jitter2's own setters would take its shapes out of the tree and
            // put them back from the root, which the step then does again, and the replay would time that.
            BodyMover.Move(body, s.Position, s.Orientation);
        }
        if (s.Motion != MotionType.Static)
        {
            if (body.Velocity != s.Velocity)
            {
                body.Velocity = s.Velocity;
            }
            if (body.AngularVelocity != s.AngularVelocity)
            {
                body.AngularVelocity = s.AngularVelocity;
            }
            if (body.Force != s.Force)
            {
                body.Force = s.Force;
            }
            if (body.Torque != s.Torque)
            {
                body.Torque = s.Torque;
            }
        }
        if (body.IsActive != s.Active)
        {
            body.SetActivationState(s.Active);
        }
    }

    /// <summary>A shape of Jitter2's own: the primitive (a fresh box for a box) placed as the race placed it.</summary>
    private sealed class MirrorShape(ShapeRecord s) : TransformedShape(
        s.Primitive is BoxShape ? new BoxShape(s.Size) : s.Primitive, s.Translation, s.Rotation)
    {
        public bool Trigger { get; } = s.Trigger;

        public int ColliderId { get; } = s.ColliderId;
    }

    /// <summary>Triggers never push: a pair with one is tested and then dropped, as the game drops it.</summary>
    private sealed class TriggerFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if ((shapeA is MirrorShape { Trigger: true }) || (shapeB is MirrorShape { Trigger: true }))
            {
                return false;
            }
            return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    /// <summary>The pairs the race told to pass through each other never become pairs.</summary>
    private sealed class IgnoreFilter(HashSet<long> ignored) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not MirrorShape { ColliderId: > 0 } a || proxyB is not MirrorShape { ColliderId: > 0 } b
            || !ignored.Contains(PhysicsWorld.PairKey(a.ColliderId, b.ColliderId));
    }
}
