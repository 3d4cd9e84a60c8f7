/*
 * Checks which trigger and collision callbacks reach which objects, how often and in what order.
 * Most tests put a ContactLog on the objects involved, send a body without gravity through or into
 * something, and compare the entries afterwards; the last two judge solid walls by where the body
 * ends up. Velocity is set once the scene is open, and the numbers of steps rest on a step of 0.02
 * s.
 */
using System.Numerics;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Says how the body moves: Dynamic leaves it to the simulation, Kinematic sets IsKinematic on
    /// it. Both must give the same reports.
    /// </summary>
    public enum Mover
    {
        Dynamic,
        Kinematic,
    }

    /// <summary>A body flies through a box at 5 units/s; the trigger flag sits on the box or on the body.</summary>
    [Theory]
    [InlineData(Mover.Dynamic, false)]
    [InlineData(Mover.Kinematic, false)]
    [InlineData(Mover.Dynamic, true)]
    [InlineData(Mover.Kinematic, true)]
    public void BodyPassingThroughTrigger_ReportsEnterStayExitOnce_ToBothObjects(Mover mover, bool triggerOnBody)
    {
        Rigidbody body = null!;
        ContactLog bodyLog = null!, gateLog = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            // Exactly one of the two sides is the trigger, since the body gets the opposite flag
            // below.
            var gate = scene.Box("gate", new Vector3(0, 1, 0), new Vector3(1, 2, 2), trigger: !triggerOnBody);
            gateLog = gate.GameObject.AddComponent<ContactLog>();
            body = scene.Body("rider", new Vector3(-3, 1, 0), new Vector3(0.5f), gravity: false, kinematic: mover == Mover.Kinematic, trigger: triggerOnBody);
            bodyLog = body.GameObject.AddComponent<ContactLog>();
        });
        body.Velocity = new Vector3(5, 0, 0);

        world.Steps(100);

        // Both logs must tell the same story, each naming the other side.
        foreach (var (log, other) in new[] { (bodyLog, "gate"), (gateLog, "rider") })
        {
            Assert.Equal(1, log.Count("enter"));
            Assert.Equal(1, log.Count("exit"));
            // The 0.5 wide body overlaps the 1 wide gate while its centre is between -0.75 and
            // 0.75. That is 1.5 units at 5 units/s, or 0.3 s, so about 15 steps with one stay
            // each.
            Assert.InRange(log.Count("stay"), 1, 20);
            Assert.Equal(0, log.Count("hit"));
            Assert.Equal("enter:" + other, log.Entries[0]);
            Assert.Equal("exit:" + other, log.Entries[^1]);
            Assert.All(log.Entries.Skip(1).SkipLast(1), e => Assert.Equal("stay:" + other, e));
        }
        // A trigger pushes nothing.
        Assert.Equal(5f, body.Velocity.X, 4);
    }

    /// <summary>
    /// A kinematic trigger rides slowly through empty room; after a second something comes to stand in
    /// its way half a unit ahead of it: made there, moved there from far off, or another kinematic body
    /// teleported there. Returns the step of the rider's first trigger enter.
    /// </summary>
    private static int FirstEnter(string how)
    {
        Rigidbody rider = null!;
        ContactLog log = null!;
        BoxCollider? far = null;
        Rigidbody? other = null;
        // The post is 0.5 thick, so its near face is at x = -3. The rider's front starts at -4.5
        // and moves at 1 unit/s, so the two meet after 1.5 s, around step 75.
        var inWay = new Vector3(-2.75f, 1, 0);
        var world = PhysicsFixture.Open(scene =>
        {
            rider = scene.Body("rider", new Vector3(-5, 1, 0), new Vector3(1), gravity: false, kinematic: true, trigger: true);
            log = rider.GameObject.AddComponent<ContactLog>();
            if (how == "there from the start")
            {
                scene.Box("post", inWay, new Vector3(0.5f, 2, 2));
            }
            else if (how == "moved there")
            {
                // At z = 80 the post is far from the rider's path, so the room around the rider is
                // empty until the post is moved.
                far = scene.Box("post", new Vector3(0, 1, 80), new Vector3(0.5f, 2, 2));
            }
            else if (how == "kinematic body teleported there")
            {
                other = scene.Body("post", new Vector3(0, 1, 80), new Vector3(0.5f, 2, 2), gravity: false, kinematic: true);
            }
        });
        rider.Velocity = new Vector3(1, 0, 0);
        for (int step = 1; step <= 150; step++)
        {
            // The change comes before the 50th step runs. By then the rider has moved 49 × 0.02 =
            // 0.98 units and its front is at -3.52, so the post appears ahead of it without
            // touching it. The run with the post there from the start matches no case and goes on
            // unchanged.
            if (step == 50)
            {
                switch (how)
                {
                    case "made there":
                        world.ActiveScene!.Box("post", inWay, new Vector3(0.5f, 2, 2));
                        break;
                    case "moved there":
                        far!.Transform.Position = inWay;
                        break;
                    case "kinematic body teleported there":
                        other!.Position = inWay;
                        break;
                }
            }
            // Stepping one at a time gives the exact step of the first enter.
            world.Steps(1);
            if (log.Count("enter") > 0)
            {
                return step;
            }
        }
        // No enter was reported within 150 steps. The value lies outside the range the caller
        // demands of its baseline, so a missed contact cannot pass as a match.
        return -1;
    }

    /// <summary>A kinematic body skips its overlap query while the room around it stays empty, so whatever comes into that room must end the skipping.</summary>
    [Theory]
    [InlineData("made there")]
    [InlineData("moved there")]
    [InlineData("kinematic body teleported there")]
    public void KinematicTrigger_MeetsWhatComesIntoItsWay_AsIfItHadStoodThere(string how)
    {
        int expected = FirstEnter("there from the start");
        // The baseline must meet the post after step 50, when the other runs make their change;
        // otherwise the comparison would say nothing about things that arrive later. The range
        // also rules out -1.
        Assert.InRange(expected, 51, 150);
        Assert.Equal(expected, FirstEnter(how));
    }

    /// <summary>
    /// Overrides a single callback, as do the two classes below, so the reports must be delivered
    /// by what each component hears and not just to components that hear all three kinds.
    /// </summary>
    private sealed class EnterOnly : PedalBridge.Engine.Core.Component
    {
        public int Heard;

        protected internal override void OnTriggerEnter(Collider other) => Heard++;
    }

    private sealed class StayOnly : PedalBridge.Engine.Core.Component
    {
        public int Heard;

        protected internal override void OnTriggerStay(Collider other) => Heard++;
    }

    private sealed class ExitOnly : PedalBridge.Engine.Core.Component
    {
        public int Heard;

        protected internal override void OnTriggerExit(Collider other) => Heard++;
    }

    /// <summary>Components that each hear only one kind of trigger report, side by side on one object, each hear theirs.</summary>
    [Fact]
    public void ComponentsHearingOneKindOfReportEach_HearTheirOwn()
    {
        Rigidbody body = null!;
        EnterOnly enter = null!;
        StayOnly stay = null!;
        ExitOnly exit = null!;
        ContactLog log = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            var gate = scene.Box("gate", new Vector3(0, 1, 0), new Vector3(1, 2, 2), trigger: true).GameObject;
            enter = gate.AddComponent<EnterOnly>();
            stay = gate.AddComponent<StayOnly>();
            exit = gate.AddComponent<ExitOnly>();
            // The log hears all three kinds on the same object and so gives the counts that the
            // single-kind components must match.
            log = gate.AddComponent<ContactLog>();
            body = scene.Body("rider", new Vector3(-3, 1, 0), new Vector3(0.5f), gravity: false);
        });
        body.Velocity = new Vector3(5, 0, 0);

        world.Steps(100);

        Assert.Equal(log.Count("enter"), enter.Heard);
        Assert.Equal(log.Count("stay"), stay.Heard);
        Assert.Equal(log.Count("exit"), exit.Heard);
        // Equal counts alone would also hold if nothing had been reported, so the real numbers are
        // pinned here: one enter, one exit and some stays.
        Assert.Equal([1, 1], new[] { enter.Heard, exit.Heard });
        Assert.True(stay.Heard > 0);
    }

    [Fact]
    public void StaticOverlap_ReportsNothing_EvenWithATrigger()
    {
        ContactLog a = null!, b = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            // The block covers x from -0.5 to 0.5 and the post from -0.3 to 0.7. They overlap
            // deeply from the start, but neither has a Rigidbody, and a pair of static colliders
            // must stay silent.
            a = scene.Box("block", new Vector3(0, 0.5f, 0), Vector3.One, trigger: true).GameObject.AddComponent<ContactLog>();
            b = scene.Box("post", new Vector3(0.2f, 0.5f, 0), Vector3.One).GameObject.AddComponent<ContactLog>();
        });

        world.Steps(50);

        Assert.Empty(a.Entries);
        Assert.Empty(b.Entries);
    }

    [Fact]
    public void TriggerOverlap_KeepsStaying_WhileTheBodySleepsInside()
    {
        Rigidbody box = null!;
        ContactLog zone = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            zone = scene.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).GameObject.AddComponent<ContactLog>();
            // The box starts at rest on the ground and already inside the zone, so the overlap
            // exists from the first step.
            box = scene.Body("box", new Vector3(0, 0.5f, 0), Vector3.One);
        });

        world.Steps(200);

        Assert.True(box.IsSleeping);
        Assert.Equal(1, zone.Count("enter"));
        Assert.Equal(0, zone.Count("exit"));
        Assert.Equal("stay:box", zone.Entries[^1]);
        // The first of the 200 steps gives the enter and each of the other 199 a stay, including
        // those during which the box sleeps.
        Assert.Equal(199, zone.Count("stay"));
    }

    [Fact]
    public void SolidContact_ReportsCollisionEnterOnce_WithTheOtherObject()
    {
        ContactLog boxLog = null!, groundLog = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            groundLog = scene.Ground().GameObject.AddComponent<ContactLog>();
            var box = scene.Body("box", new Vector3(0, 3, 0), Vector3.One);
            boxLog = box.GameObject.AddComponent<ContactLog>();
        });

        world.Steps(150);

        // The whole log is compared, so a repeated hit while the box lies on the ground would
        // fail, and so would any trigger entry.
        Assert.Equal(["hit:ground"], boxLog.Entries);
        Assert.Equal(["hit:box"], groundLog.Entries);
    }

    [Fact]
    public void ChildCollider_ReportsToItsOwnObjectAndTheBodys_AndTheOtherSideSeesTheChild()
    {
        Rigidbody bike = null!;
        ContactLog bikeLog = null!, blockLog = null!, zoneLog = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            // The zone spans y from 2.5 to 3.5. The bike's own collider reaches only 1.25 and
            // passes beneath it, so whatever the bike's log holds came through its child block.
            var zone = scene.Box("zone", new Vector3(0, 3, 0), new Vector3(1, 1, 4), trigger: true);
            zoneLog = zone.GameObject.AddComponent<ContactLog>();
            bike = scene.Body("bike", new Vector3(-4, 1, 0), new Vector3(1, 0.5f, 0.5f), gravity: false);
            bikeLog = bike.GameObject.AddComponent<ContactLog>();
            var block = scene.Box("block", new Vector3(-4, 3, 0), new Vector3(0.5f), trigger: true, parent: bike.GameObject);
            blockLog = block.GameObject.AddComponent<ContactLog>();
        });
        bike.Velocity = new Vector3(5, 0, 0);

        world.Steps(100);

        Assert.Equal(1, blockLog.Count("enter"));
        Assert.Equal("enter:zone", blockLog.Entries[0]);
        Assert.Equal(1, bikeLog.Count("enter"));
        Assert.Equal("enter:zone", bikeLog.Entries[0]);
        // The zone must be told of the collider that touched it, the block, and not of the body
        // that carries it.
        Assert.Equal("enter:block", zoneLog.Entries[0]);
        Assert.Equal(1, zoneLog.Count("exit"));
    }

    [Fact]
    public void TriggerTurnedSolid_StopsBodies_ThatPassedThroughBefore()
    {
        BoxCollider wall = null!;
        Rigidbody box = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            wall = scene.Box("wall", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 2), trigger: true);
            box = scene.Body("box", new Vector3(-3, 1, 0), new Vector3(0.5f), gravity: false);
        });
        box.Velocity = new Vector3(4, 0, 0);
        world.Steps(100);
        // At 4 units/s the box gets from -3 to about 5 in 100 steps. Passing first proves that the
        // later stop is due to the changed flag alone.
        Assert.True(box.Transform.Position.X > 3f, "passed the trigger");

        wall.IsTrigger = false;
        // The same body is sent through again from the same place, against a wall whose flag
        // changed while the world was running.
        box.Transform.Position = new Vector3(-3, 1, 0);
        box.Velocity = new Vector3(4, 0, 0);
        world.Steps(100);

        Assert.True(box.Transform.Position.X < 0f, $"went through the solid wall to {box.Transform.Position.X}");
    }

    [Fact]
    public void FastBody_DoesNotTunnelThroughThinWall()
    {
        Rigidbody shot = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Box("wall", new Vector3(0, 1, 0), new Vector3(0.1f, 2, 2));
            shot = scene.Body("shot", new Vector3(-3, 1, 0), new Vector3(0.2f), gravity: false);
        });
        // At 40 units/s the shot moves 0.8 units a step: -3, -2.2, -1.4, -0.6, 0.2. It overlaps
        // the 0.1 thick wall only while its centre is within 0.15 of x = 0, so no step would end
        // in an overlap and a check made only at those positions would miss the wall.
        shot.Velocity = new Vector3(40, 0, 0);

        world.Steps(25);

        Assert.True(shot.Transform.Position.X < 0f, $"tunnelled to {shot.Transform.Position.X}");
    }
}
