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

    [Theory]
    // music volume, effects volume, muted, master, gain of music, gain of effects
    [InlineData(1f, 1f, false, 1f, 1f, 1f)]
    [InlineData(0.3f, 0.8f, false, 1f, 0.3f, 0.8f)]
    [InlineData(0.3f, 0.8f, false, 0.5f, 0.15f, 0.4f)]
    [InlineData(0.3f, 0.8f, true, 1f, 0f, 0f)]
    [InlineData(-2f, 7f, false, 1f, 0f, 1f)]
    [InlineData(float.NaN, 0.5f, false, 1f, 1f, 0.5f)]
    public void GainOf_IsMasterTimesTheBusVolume_ClampedAndSilencedByMute(float music, float effects, bool muted, float master, float musicGain, float effectsGain)
    {
        var audio = new GameWorld().Audio;
        audio.SetVolume(AudioCategory.Music, music);
        audio.SetVolume(AudioCategory.Effects, effects);
        audio.Muted = muted;
        audio.MasterVolume = master;

        Assert.Equal(musicGain, audio.GainOf(AudioCategory.Music), 5);
        Assert.Equal(effectsGain, audio.GainOf(AudioCategory.Effects), 5);
        Assert.Equal(muted ? 0f : master, audio.GainOf(AudioCategory.Ambience), 5);
    }

    [Fact]
    public void OneShot_TakesItsCategory()
    {
        var world = new GameWorld();
        var scene = world.Scenes.OpenNew("t", _ => { });

        var source = OneShotSound.Play(scene, halfSecond, 0.5f, 2f, new OneShotOptions { Category = AudioCategory.Ambience });

        Assert.Equal(AudioCategory.Ambience, source.Category);
    }
}
