using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip halfSecond = new("beep", new float[22050], 44100);

    [Theory]
    [InlineData(1f, false, 29, true)]
    [InlineData(1f, false, 31, false)]
    [InlineData(2f, false, 16, false)]
    [InlineData(1f, true, 120, true)]
    public void IsPlaying_FollowsClipLengthAndPitch(float pitch, bool loop, int frames, bool expected)
    {
        var world = new GameWorld();
        AudioSource source = null!;
        world.Scenes.OpenNew("t", s => source = s.CreateObject("a").AddComponent(new AudioSource { Clip = halfSecond, Pitch = pitch, Loop = loop }));
        source.Play();

        world.Frames(frames);

        Assert.Equal(expected, source.IsPlaying);
    }

    [Fact]
    public void Pause_HoldsPlayTime_AndStopEndsIt()
    {
        var world = new GameWorld();
        AudioSource source = null!;
        world.Scenes.OpenNew("t", s => source = s.CreateObject("a").AddComponent(new AudioSource { Clip = halfSecond }));
        source.Play();
        world.Frames(15);
        source.Pause();
        world.Frames(60);
        Assert.False(source.IsPlaying);
        source.UnPause();
        world.Frames(10);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShot_PlaysAtOnce_AndIsDestroyedAfterLifetime()
    {
        var world = new GameWorld();
        var scene = world.Scenes.OpenNew("t", _ => { });

        var source = OneShotSound.Play(scene, halfSecond, 0.5f, 2f, new OneShotOptions { Pitch = 1.1f });

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Volume);
        Assert.Equal(1.1f, source.Pitch);
        world.Frames(119);
        Assert.False(source.GameObject.IsDestroyed);
        world.Frames(2);
        Assert.True(source.GameObject.IsDestroyed);
    }
}
