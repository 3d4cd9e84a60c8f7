/*
 * Checks the physics world as a whole: equal scenes step to exactly equal results, stepping
 * allocates nothing once warmed up or reserved, and the size of the pair table follows the scene
 * without changing its outcome. BusyScene and Heap build the loads, and the tests run them in two
 * worlds side by side or measure one of them. Positions and rotations are compared without
 * tolerance, so compared worlds must have taken the same number of steps.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>Counts contact callbacks without allocating, unlike <see cref="ContactLog"/>.</summary>
    private sealed class ContactCounter : Component
    {
        public int Calls { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Calls++;

        protected internal override void OnTriggerStay(Collider other) => Calls++;

        protected internal override void OnTriggerExit(Collider other) => Calls++;
    }

    /// <summary>Falling, sliding and triggered bodies among static blocks, the kinds a race mixes.</summary>
    private static void BusyScene(Scene scene)
    {
        scene.Ground();
        for (int i = 0; i < 20; i++)
        {
            scene.Box("block" + i, new Vector3(i * 2 - 20, 0.25f, 3), new Vector3(0.5f), trigger: i % 2 == 0);
        }
        scene.Box("zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true).GameObject.AddComponent<ContactCounter>();
        for (int i = 0; i < 6; i++)
        {
            var rb = scene.Body("box" + i, new Vector3(i * 0.3f - 1, 2 + i * 1.1f, i * 0.2f), new Vector3(0.8f));
            // Kept awake so that the boxes go on costing work in each measured step.
            rb.CanSleep = false;
            rb.GameObject.AddComponent<ContactCounter>();
        }
        // The mover starts at x = -10 and at 2 units/s touches the zone's edge only after some 3.4
        // s, about step 169. Runs of 300 steps therefore include a first meeting long after the
        // start.
        var mover = scene.Body("mover", new Vector3(-10, 1, 3), new Vector3(0.5f), kinematic: true);
        mover.Velocity = new Vector3(2, 0, 0);
        mover.CanSleep = false;
    }

    [Fact]
    public void SameScene_StepsBitIdentically_InTwoWorlds()
    {
        var a = PhysicsFixture.Open(BusyScene);
        var b = PhysicsFixture.Open(BusyScene);

        a.Steps(300);
        b.Steps(300);

        var boxesA = a.ActiveScene!.All<Rigidbody>();
        var boxesB = b.ActiveScene!.All<Rigidbody>();
        Assert.Equal(boxesA.Count, boxesB.Count);
        for (int i = 0; i < boxesA.Count; i++)
        {
            Assert.Equal(boxesA[i].Transform.Position, boxesB[i].Transform.Position);
            Assert.Equal(boxesA[i].Transform.Rotation, boxesB[i].Transform.Rotation);
        }
    }

    [Fact]
    public void Step_AllocatesNothing_InSteadyState()
    {
        var world = PhysicsFixture.Open(BusyScene);
        var scene = world.ActiveScene!;
        // The warm-up lets buffers grow and code compile before the count begins.
        world.Steps(600);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Physics is stepped directly, so what the rest of a frame allocates stays out of the
            // count.
            scene.Physics.Step(GameClock.FixedDeltaTime);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(scene.All<ContactCounter>()[0].Calls > 200, "the zone keeps reporting");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void JitterReserve_ReachesEverythingItSizes_InThisJitter2Build() => Assert.Empty(JitterReserve.Missing);

    [Fact]
    public void JitterReserve_SizingAnotherWorld_CompilesNothing()
    {
        static void ReserveOne()
        {
            using var world = new Jitter2.World();
            JitterReserve.Reserve(world, 60);
            JitterReserve.Reserve(world.CreateRigidBody());
        }
        // Repeated runs get the code compiled before the count is taken.
        for (int i = 0; i < 4; i++)
        {
            ReserveOne();
        }
        // Between two races the runtime lets go of the member objects reflection handed out, and of the
        // invokers it built for them: a sizing made through those compiled them all again.
        GC.Collect();
        // Objects with finalizers survive the first collection; once their finalizers have run,
        // the second can free them.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Counts only methods compiled on this thread, so compilation on background threads does
        // not disturb the result.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        ReserveOne();
        Assert.Equal(before, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReservedWorld_AllocatesNothing_AsItsBodiesFirstMeet_AndStepsAsAnUnreservedOne(bool reserved)
    {
        var world = PhysicsFixture.Open(scene =>
        {
            if (reserved)
            {
                // The room is reserved before any body exists, so the scene's bodies are created
                // in a world already sized.
                scene.Physics.Reserve(60);
            }
            BusyScene(scene);
        });
        var plain = PhysicsFixture.Open(BusyScene);
        var physics = world.ActiveScene!.Physics;
        // The first step fits the pair table to the scene's pairs.
        world.Steps(1);
        plain.Steps(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            physics.Step(GameClock.FixedDeltaTime);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < 300; i++)
        {
            plain.ActiveScene!.Physics.Step(GameClock.FixedDeltaTime);
        }

        // Only a reserved world promises zero allocations. The other case still runs the
        // comparison below, as a check that two plain worlds agree.
        if (reserved)
        {
            Assert.Equal(0, allocated);
        }
        var a = world.ActiveScene!.All<Rigidbody>();
        var b = plain.ActiveScene!.All<Rigidbody>();
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Transform.Position, b[i].Transform.Position);
            Assert.Equal(a[i].Transform.Rotation, b[i].Transform.Rotation);
        }
    }

    /// <summary>A heap of boxes that touch one another: hundreds of potential pairs, more than a small table holds.</summary>
    private static void Heap(Scene scene)
    {
        scene.Ground();
        for (int i = 0; i < 160; i++)
        {
            // Integer division lays the boxes out in layers of 8 by 8, with 0.05 between
            // neighbours. Box 75 goes to column 3, row 1, layer 1: x = 1.65, y = 0.85, z = 0.55.
            // The 160 boxes fill two and a half layers.
            var rb = scene.Body("heap" + i, new Vector3(i % 8 * 0.55f, 0.3f + i / 64 * 0.55f, i / 8 % 8 * 0.55f), new Vector3(0.5f));
            rb.CanSleep = false;
        }
    }

    [Fact]
    public void PairTable_FollowsThePairs_AndItsSizeNeverChangesTheSimulation()
    {
        var fitted = PhysicsFixture.Open(Heap);
        var unfitted = PhysicsFixture.Open(Heap);
        // Turned off before the first step, so this table is never fitted.
        unfitted.ActiveScene!.Physics.FitsPairTable = false;
        var physics = fitted.ActiveScene!.Physics;

        fitted.Steps(1);
        unfitted.Steps(1);
        // Jitter2 grew both tables to its own minimum; only the fitted one came back down.
        var (slots, pairs) = physics.PairTableInfo;
        // With more pairs than half the minimum slots, a table of two slots per pair must be
        // larger than the minimum. The shrink to the minimum at the end is then a real change.
        Assert.True(pairs > PhysicsWorld.MinPairSlots / 2, $"the heap makes {pairs} pairs");
        // The fitted table is at most half full and at least a sixteenth full.
        Assert.InRange(slots, pairs * 2, pairs * 16);
        Assert.Equal(16384, unfitted.ActiveScene!.Physics.PairTableInfo.Slots);

        fitted.Steps(300);
        unfitted.Steps(300);
        var a = fitted.ActiveScene!.All<Rigidbody>();
        var b = unfitted.ActiveScene!.All<Rigidbody>();
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Transform.Position, b[i].Transform.Position);
            Assert.Equal(a[i].Transform.Rotation, b[i].Transform.Rotation);
        }

        // The heap scattered: most of its pairs are gone and the table is small again.
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].GameObject.Name.StartsWith("heap", StringComparison.Ordinal))
            {
                fitted.ActiveScene!.Destroy(a[i].GameObject);
            }
        }
        fitted.Steps(300);
        Assert.Equal(PhysicsWorld.MinPairSlots, physics.PairTableInfo.Slots);
    }
}
