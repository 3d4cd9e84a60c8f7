/*
 * Covers the things that accompany a race: the backdrop and the camera that trail the player, and
 * the music. Each test opens a small scene and runs one frame, in which a follower fixes its
 * offset from the player. The player is then moved and the follower's new position compared with
 * that offset. The camera is also checked after a death, when it stops following and turns to a
 * set point.
 */
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.level;

public class FollowerTests
{
    /// <summary>
    /// The static race state is reset first so that a death in an earlier test does not carry over.
    /// The player is created and tagged before the follower, which is given no reference to it
    /// here.
    /// </summary>
    private static (GameWorld World, GameObject Player, T Follower) Follow<T>(Vector3 start, T follower) where T : Component
    {
        RaceState.Reset();
        var world = new GameWorld();
        GameObject player = null!;
        world.Scenes.OpenNew("f", s =>
        {
            player = s.CreateObject("player", new Vector3(10, 1, 0));
            player.Tag = Tags.Player;
            s.CreateObject("follower", start).AddComponent(follower);
        });
        world.Frame(1f / 60f);
        return (world, player, follower);
    }

    /// <summary>
    /// The starting offset is (5, 4, -3) and the player moves to (20, 3, 4). With no flag, all axes
    /// keep the offset: (25, 7, 1). With onlyZ, X and Z take the player's own values and Y stays.
    /// With onlyX, X keeps its offset and the rest stay. With both, X keeps its offset, Z takes the
    /// player's value and Y stays.
    /// </summary>
    [Theory]
    [InlineData(false, false, 25, 7, 1)]
    [InlineData(true, false, 20, 5, 4)]
    [InlineData(false, true, 25, 5, -3)]
    [InlineData(true, true, 25, 5, 4)]
    public void Backdrop_FollowsAlongChosenAxes(bool onlyZ, bool onlyX, float x, float y, float z)
    {
        var (world, player, _) = Follow(new Vector3(15, 5, -3), new background_image { onlyZ = onlyZ, onlyX = onlyX });
        player.Transform.Position = new Vector3(20, 3, 4);
        world.Frame(1f / 60f);
        var at = world.ActiveScene!.Find("follower")!.Transform.Position;
        Assert.Equal(new Vector3(x, y, z), at);
    }

    [Fact]
    public void RaceCamera_FollowsAtItsOffset_ThenStaysAndTurnsToThePointAfterDeath()
    {
        RaceState.Reset();
        var world = new GameWorld();
        GameObject player = null!;
        CameraController cam = null!;
        world.Scenes.OpenNew("f", s =>
        {
            player = s.CreateObject("player", new Vector3(10, 1, 0));
            // playerBody is a fixed point in the world, far from the player, so the final check
            // can tell turning to it from turning to the player.
            cam = s.CreateObject("cam", new Vector3(3, 6, 11)).AddComponent(new CameraController { playerBody = new Vector3(100, -5, 0), lookatSpeed = 2 });
            cam.Player = player.Transform;
        });
        world.Frame(1f / 60f);
        player.Transform.Position = new Vector3(30, 1, 0);
        world.Frame(1f / 60f);
        // The offset is (3, 6, 11) - (10, 1, 0) = (-7, 5, 11), which puts the camera at X 23 when
        // the player is at 30.
        Assert.Equal(new Vector3(23, 6, 11), cam.Transform.Position);

        PlayerMovement.playerDied = true;
        player.Transform.Position = new Vector3(50, -8, 0);
        var before = cam.Transform.Rotation;
        // The turn runs on game time, so a stopped clock must leave the rotation exactly as it
        // was.
        world.Clock.TimeScale = 0;
        world.Frames(30);
        Assert.Equal(before, cam.Transform.Rotation);
        world.Clock.TimeScale = 1;
        world.Frames(240);

        Assert.Equal(new Vector3(23, 6, 11), cam.Transform.Position);
        var towards = Vector3.Normalize(new Vector3(100, -5, 0) - cam.Transform.Position);
        // The turn is gradual; after 240 frames a dot product above 0.999 means within about 2.6
        // degrees of the point.
        Assert.True(Vector3.Dot(cam.Transform.Forward, towards) > 0.999f);
    }

    [Fact]
    public void Music_PlaysOneTrackOfTheList()
    {
        var world = new GameWorld();
        Music music = null!;
        world.Scenes.OpenNew("m", s =>
        {
            var o = s.CreateObject("music");
            o.AddComponent(new AudioSource { Loop = true });
            music = o.AddComponent(new Music { music_list = SoundBank.Music });
        });
        world.Frame(1f / 60f);

        Assert.True(music.ads!.IsPlaying);
        // The test accepts whichever track was chosen, as long as it comes from the list.
        Assert.Contains(music.ads.Clip, SoundBank.Music);
    }
}
