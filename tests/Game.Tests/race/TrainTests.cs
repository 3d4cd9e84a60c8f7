/*
 * Tests a moving hazard, a train or a plane, that runs along a track, restarts at intervals, plays
 * a sound near the player and turns solid once the player dies. HazardFixture builds the world
 * with the hazard, its sound and a player; a test may adjust the hazard through the callback, then
 * advances time by steps or seconds and reads position, velocity, sound and colliders. The
 * player's death reaches the hazard through a static flag and not through a call.
 */
using System.Numerics;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.Tests.race;

public class TrainTests
{
    [Fact]
    public void Running_MovesAlongItsOwnForwardAtItsSpeed()
    {
        var f = new HazardFixture();

        f.Seconds(2);

        // Two seconds at speed 10 make 20 units. Rounding to whole units allows for a step's
        // difference at the start.
        Assert.Equal(HazardFixture.Start.Z + 20, f.HazardPosition.Z, 0);
        Assert.Equal(0, f.HazardPosition.X, 3);
        Assert.Equal(new Vector3(0, 0, 10), f.Traffic.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void WorldHeading_MovesAlongPlusZWhateverItsRotation()
    {
        var f = new HazardFixture(t => t.localForward = false);
        // A quarter turn would point the hazard's own forward along X, so a velocity still along
        // +Z shows that the rotation is ignored.
        f.Traffic.Transform.Rotation = PedalBridge.Engine.Core.Rotations.FromEuler(0, 90, 0);

        f.Seconds(1);

        Assert.Equal(new Vector3(0, 0, 10), f.Traffic.GetComponent<Rigidbody>()!.Velocity);
    }

    /// <summary>
    /// The limit of 40 is exclusive: a player at exactly 40 does not start the hazard, one at 39.9
    /// does.
    /// </summary>
    [Theory]
    [InlineData(40f, false)]
    [InlineData(39.9f, true)]
    public void Waiting_StartsOnlyWhenThePlayerIsStrictlyWithinTheDistance(float distance, bool starts)
    {
        var f = new HazardFixture(t => t.distanceActivation = true, playerAt: new Vector3(-distance, 0, 0));

        // The first step only marks the hazard as activated. Movement and sound begin with the
        // second, so the two steps are checked apart.
        f.Steps(1);
        Assert.Equal(starts, f.Traffic.Activated);
        Assert.Equal(HazardFixture.Start, f.HazardPosition);
        Assert.False(f.Sound.IsPlaying);

        f.Steps(1);
        Assert.Equal(starts, f.HazardPosition.Z > HazardFixture.Start.Z);
        Assert.Equal(starts, f.Sound.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_PutsItBackAtTheStartEveryInterval_ActivatedOrNot(bool waiting)
    {
        var f = new HazardFixture(t => t.distanceActivation = waiting);
        for (int k = 1; k <= 3; k++)
        {
            if (waiting)
            {
                // Something else shoves the waiting hazard; the reset still comes on time.
                f.Traffic.Transform.Position = HazardFixture.Start + new Vector3(0, 0, 5);
            }
            // Stops just short of the six-second mark, where the hazard must still be away from
            // its start; the three steps that follow carry it over the mark.
            f.Seconds(6 - 0.04f);
            Assert.True(f.HazardPosition.Z > HazardFixture.Start.Z + 4, $"put back before {6 * k} s");
            f.Steps(3);
            // At speed 10, half a unit is 0.05 s of travel, so the reset must have happened within
            // the last few steps.
            Assert.True(f.HazardPosition.Z < HazardFixture.Start.Z + 0.5f, $"not put back at {6 * k} s: {f.HazardPosition}");
        }
    }

    [Fact]
    public void Sound_PausesOncePlayerIsMoreThanTenPast_AndResumesWhenBackWithin()
    {
        // Exactly 10 still counts as within range; 10.01 is already out of it.
        var f = new HazardFixture(playerAt: new Vector3(10f, 0, 0));
        f.Steps(2);
        Assert.True(f.Sound.IsPlaying);

        f.Player.Transform.Position = new Vector3(10.01f, 0, 0);
        f.Steps(1);
        Assert.False(f.Sound.IsPlaying);
        // Paused and not merely silent: the sound must be able to carry on when the player comes
        // back within range.
        Assert.True(f.Sound.IsPaused);

        f.Player.Transform.Position = new Vector3(9.5f, 0, 0);
        f.Steps(1);
        Assert.True(f.Sound.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayerDeath_TurnsActiveCollidersSolid_RemovesAPlane_TrainRunsOn(bool plane)
    {
        var f = new HazardFixture(t => t.isplane = plane);
        f.Steps(5);
        var colliders = new List<Collider>();
        f.Traffic.GameObject.GetComponentsInChildren(colliders);
        var car = f.Traffic.GameObject.Transform.Find("car")!.GameObject.GetComponent<BoxCollider>()!;
        var spare = f.Traffic.GameObject.Transform.Find("spare")!.GameObject.GetComponent<BoxCollider>()!;
        // The car starts as a trigger, so the change to solid after the death is really seen.
        Assert.True(car.IsTrigger);

        // Setting the flag alone changes nothing on the hazard; the step after it is when the
        // hazard notices.
        PlayerMovement.playerDied = true;
        f.Steps(1);

        Assert.True(f.Traffic.Solid);
        Assert.False(car.IsTrigger);
        // Only active colliders change.
        Assert.True(spare.IsTrigger);
        if (plane)
        {
            Assert.Null(f.World.ActiveScene!.Find("train"));
        }
        else
        {
            // Measured from where the train is after the death, so the 10 units show that it keeps
            // its full speed.
            float z = f.HazardPosition.Z;
            f.Seconds(1);
            Assert.Equal(z + 10, f.HazardPosition.Z, 1);
        }
    }

    [Fact]
    public void RiderOnTheCrossing_SeesTheEnemyTriggerWhenTheTrainArrives()
    {
        var seen = new List<string>();
        var f = new HazardFixture();
        var rider = f.Player;
        // Without gravity the rider stays at the height given below, and without sleep its body
        // stays active for the whole wait on the crossing.
        var rb = rider.AddComponent(new Rigidbody { UseGravity = false, CanSleep = false });
        rider.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.7f, 1.6f) });
        rider.AddComponent(new TagRecorder(seen));
        rider.Transform.Position = new Vector3(0, 1, 0);

        // The train needs more than three seconds to arrive. The empty list rules out a contact at
        // the start, which would otherwise pass for the arrival.
        f.Seconds(3);
        Assert.Empty(seen);
        f.Seconds(1.5f);

        Assert.Contains(PedalBridge.Game.state.Tags.Enemy, seen);
        Assert.NotNull(rb);
    }

    /// <summary>
    /// Writes the tag of each collider whose trigger is entered into the list passed in, which the
    /// test holds and reads afterwards.
    /// </summary>
    private sealed class TagRecorder(List<string> seen) : PedalBridge.Engine.Core.Component
    {
        protected internal override void OnTriggerEnter(Collider other) => seen.Add(other.GameObject.Tag);
    }
}
