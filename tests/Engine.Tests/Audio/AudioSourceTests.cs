/*
 * Checks how sounds keep time, how one-shot sounds reuse their objects, and how volumes combine.
 * Each test builds its own GameWorld and advances it with Frames, whose default frame is 1/60 s,
 * so frame counts stand for seconds and are chosen close to the moment a sound ends. A source that
 * does not loop ends with its clip; OneShotSound.Play adds a lifetime, after which the object
 * leaves the scene and is kept as a spare for a later Play.
 */
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 22050 samples at 44100 per second: 0.5 s, or 30 frames at pitch 1.
    /// </summary>
    private static readonly AudioClip halfSecond = new("beep", new float[22050], 44100);

    /// <summary>
    /// Pitch divides the playing time: at 2 the clip lasts 0.25 s, 15 frames, so it is over by
    /// frame 16. Looped, it still plays after 120 frames, four clip lengths.
    /// </summary>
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
        // 15 frames play 0.25 s; the 60 paused ones would end the clip if they counted; 10 more
        // bring it to about 0.42 s of 0.5.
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
    public void OneShot_PlaysAtOnce_AndEndsAfterLifetime()
    {
        var world = new GameWorld();
        var scene = world.Scenes.OpenNew("t", _ => { });
        // Five seconds of samples, about 4.5 s at pitch 1.1, so the lifetime of 2 s is what ends
        // the sound.
        var loop = new AudioClip("hum", new float[44100 * 5], 44100);

        var source = OneShotSound.Play(scene, loop, 0.5f, 2f, new OneShotOptions { Pitch = 1.1f });

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Volume);
        Assert.Equal(1.1f, source.Pitch);
        world.Frames(119);
        Assert.True(source.IsPlaying);
        Assert.True(source.GameObject.ActiveInHierarchy);
        Assert.Contains(source, world.Audio.Playing);
        world.Frames(2);
        // Gone from the scene and the mix, its object kept for the next sound.
        Assert.False(source.IsPlaying);
        Assert.False(source.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(source, world.Audio.Playing);
        Assert.Null(scene.Find(OneShotSound.ObjectName));
        Assert.Equal(1, OneShotSound.Spares(scene));
    }

    /// <summary>
    /// The earlier sounds all start before any frame runs, so none can reuse another's object and
    /// three sounds leave three spares.
    /// </summary>
    [Theory]
    // sounds played and ended before the watched one, sound objects made ahead
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void OneShot_OnAUsedObject_PlaysAndEndsAsOnAFreshOne(int before, int ahead)
    {
        var world = new GameWorld();
        var scene = world.Scenes.OpenNew("t", s => OneShotSound.Prewarm(s, ahead));
        var holder = scene.CreateObject("holder", new Vector3(50, 0, 0));
        var used = new HashSet<AudioSource>();
        for (int i = 0; i < before; i++)
        {
            // A caller that changed everything it could on the sound it got back.
            var old = OneShotSound.Play(scene, halfSecond, 0.9f, 0.5f, new OneShotOptions { Pitch = 1.4f, DopplerLevel = 0, SpatialBlend = 1, Category = AudioCategory.Music, Position = new Vector3(7, 7, 7) });
            old.Loop = true;
            old.PlayOnAwake = true;
            old.Pause();
            old.GameObject.Tag = "Loud";
            old.GameObject.Transform.SetParent(holder.Transform, true);
            old.GameObject.Transform.LocalScale = new Vector3(3, 3, 3);
            old.GameObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1);
            used.Add(old);
        }
        // 40 frames outlast the lifetimes of 0.5 s, so the earlier objects are spares by now, even
        // though their sounds were paused.
        world.Frames(40);

        var source = OneShotSound.Play(scene, halfSecond, 0.3f, 1f, new OneShotOptions { Position = new Vector3(1, 2, 3) });

        // Reuse is expected when earlier sounds were played; with objects made ahead the set is
        // empty, and the spare count at the end shows their use instead.
        Assert.Equal(before > 0, used.Contains(source));
        var go = source.GameObject;
        Assert.Equal((OneShotSound.ObjectName, "Untagged", true), (go.Name, go.Tag, go.ActiveInHierarchy));
        Assert.Null(go.Transform.Parent);
        Assert.Equal((new Vector3(1, 2, 3), Quaternion.Identity, Vector3.One), (go.Transform.Position, go.Transform.Rotation, go.Transform.LossyScale));
        Assert.Equal([source], go.Components);
        Assert.Equal((halfSecond, 0.3f, 1f, 1f, 0f, AudioCategory.Effects), (source.Clip, source.Volume, source.Pitch, source.DopplerLevel, source.SpatialBlend, source.Category));
        Assert.Equal((false, false, false, true, 0.0), (source.Loop, source.PlayOnAwake, source.IsPaused, source.IsPlaying, source.Elapsed));
        Assert.Contains(source, world.Audio.Playing);
        Assert.Same(go, scene.Find(OneShotSound.ObjectName));
        // It ends on its own lifetime, not on one left over from an earlier sound.
        world.Frames(59);
        // Only the object is checked here, because the clip of 0.5 s has already ended inside the
        // lifetime of 1 s.
        Assert.True(go.ActiveInHierarchy);
        world.Frames(2);
        Assert.False(go.ActiveInHierarchy);
        Assert.False(source.IsPlaying);
        // Playing again takes a spare and gives it back, so 3 earlier sounds leave 3 and 2 made
        // ahead leave 2; with neither, the one new object makes 1.
        Assert.Equal(Math.Max(before, ahead) + (before == 0 && ahead == 0 ? 1 : 0), OneShotSound.Spares(scene));
    }

    [Fact]
    public void OneShot_DestroyedByItsCaller_IsNotPlayedAgain()
    {
        var world = new GameWorld();
        var scene = world.Scenes.OpenNew("t", _ => { });
        var first = OneShotSound.Play(scene, halfSecond, 1f, 0.5f);
        scene.Destroy(first.GameObject);
        // 60 frames go past both the removal at frame end and the lifetime of 0.5 s, which must
        // not turn the destroyed object into a spare.
        world.Frames(60);

        var second = OneShotSound.Play(scene, halfSecond, 1f, 0.5f);

        Assert.NotSame(first, second);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.True(second.IsPlaying);
    }

    /// <summary>
    /// Bus volumes are held between 0 and 1, so -2 gives 0 and 7 gives 1, while NaN ends as 1. With
    /// master 0.5, music at 0.3 gives 0.15.
    /// </summary>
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
        // Ambience was given no volume, so its default of 1 shows: the gain is the master alone,
        // or 0 when muted.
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
