/*
 * Checks how FollowPath carries an object along a CoursePath and trades control with
 * player_air_control and OffroadCarController. Follow builds a world with one straight path and
 * one object holding all three components, and each test then steps frames of 1/60 s and compares
 * positions with speed times time. Disabling the follower turns free flight on and the car script
 * off; enabling it does the reverse.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.platform;
using PedalBridge.Game.race;
using PedalBridge.Game.rider;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.rider;

public class FollowPathTests
{
    /// <summary>A straight path of 20 units along +z and an object following it at 10 units/s.</summary>
    private static (GameWorld World, FollowPath Follower, player_air_control Air) Follow(EndOfPathRule rule) => Follow(rule, out _);

    private static (GameWorld World, FollowPath Follower, player_air_control Air) Follow(EndOfPathRule rule, out OffroadCarController car)
    {
        RaceState.Reset();
        var world = new GameWorld();
        FollowPath follower = null!;
        player_air_control air = null!;
        // A lambda cannot capture an out parameter, so the car is kept in a local here and
        // assigned to the parameter after the scene is built.
        OffroadCarController vehicle = null!;
        world.Scenes.OpenNew("path", s =>
        {
            var p = s.CreateObject("path");
            p.Tag = Tags.Path;
            p.AddComponent(new CoursePath()).SetControlPoints([Vector3.Zero, new Vector3(0, 0, 20)]);
            var o = s.CreateObject("runner");
            air = o.AddComponent(new player_air_control { navigation_speed = 6 });
            vehicle = o.AddComponent(new OffroadCarController { MaxSpeed = 1 });
            // The follower gets references to the two scripts it switches, so it must be created
            // after them.
            follower = o.AddComponent(new FollowPath { movementSpeed = 10, endOfPathInstruction = rule, pac = air, ofroad_control_script = vehicle });
        });
        car = vehicle;
        return (world, follower, air);
    }

    [Fact]
    public void Follower_StaysAtTheEnd_WithTheStopRule_WhileItsDistanceGrows()
    {
        var (world, follower, _) = Follow(EndOfPathRule.Stop);
        // 180 frames are 3 s, so the distance reaches about 30 while the path is only 20 long: the
        // position is clamped, the counter is not.
        world.Frames(180);
        Assert.True(follower.distanceTravelled > 29);
        Assert.Equal(20, follower.Transform.Position.Z, 3);
    }

    [Fact]
    public void Follower_StandsUprightFacingAlongThePath()
    {
        var (world, follower, _) = Follow(EndOfPathRule.Loop);
        world.Frames(30);
        Assert.Equal(5, follower.Transform.Position.Z, 2);
        Assert.True(Vector3.Distance(Vector3.UnitZ, follower.Transform.Forward) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, follower.Transform.Up) < 1e-3f);
    }

    [Fact]
    public void Follower_HandsOverToFreeFlight_AndTakesTheObjectBackOntoThePath()
    {
        var (world, follower, air) = Follow(EndOfPathRule.Loop, out var car);
        world.Frames(30);
        Assert.False(air.Enabled);

        follower.Enabled = false;
        Assert.True(air.Enabled);
        Assert.False(car.Enabled);
        // One second of flight at navigation_speed 6 moves the object from z 5 to z 11, while
        // distanceTravelled stays at 5.
        world.Frames(60);
        Assert.Equal(5, follower.distanceTravelled, 2);
        Assert.Equal(11, follower.Transform.Position.Z, 1);

        follower.Enabled = true;
        Assert.False(air.Enabled);
        Assert.True(car.Enabled);
        // The follower resumes from its own distance, not from where the flight ended: one frame
        // puts the object at 5 + 10/60, about 5.17, and not near 11.
        world.Frames(1);
        Assert.Equal(5 + 10 / 60f, follower.Transform.Position.Z, 2);
    }

    [Fact]
    public void StoppedClock_HoldsBoth_ButASwipeStillTurnsTheReleasedObject()
    {
        var (world, follower, _) = Follow(EndOfPathRule.Loop);
        world.IsMobilePlatform = true;
        world.Frames(30);
        // With the time scale at 0 the 30 frames below add no distance, so z stays at the 5
        // reached before.
        world.Clock.TimeScale = 0;
        world.Frames(30);
        Assert.Equal(5, follower.Transform.Position.Z, 2);

        follower.Enabled = false;
        var input = new PedalBridge.Engine.Input.ScriptedInput();
        world.InputSource = input;
        input.Held.Touches.Add(new PedalBridge.Engine.Input.Touch(0, PedalBridge.Engine.Input.TouchPhase.Moved, Vector2.Zero, new Vector2(180, 0)));
        // A single frame, so the 180 px are counted once: half a degree per pixel turns forward
        // from +z to +x, and z stays at 5 because the clock is still stopped.
        world.Frames(1);
        Assert.Equal(5, follower.Transform.Position.Z, 2);
        Assert.True(Vector3.Distance(Vector3.UnitX, follower.Transform.Forward) < 1e-3f, "a swipe of 180 px to the right turns 90° to the right");
    }

    [Fact]
    public void Regen_SendsTheObjectBackToThePathsStart()
    {
        var (world, follower, _) = Follow(EndOfPathRule.Loop);
        // One second takes the object to z 10, halfway along, so a Regen that did nothing would
        // leave it near 10.17 after the next frame instead of 0.17.
        world.Frames(60);
        follower.Regen();
        world.Frames(1);
        Assert.Equal(10 / 60f, follower.Transform.Position.Z, 3);
    }
}
