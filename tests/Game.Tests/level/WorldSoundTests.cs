using PedalBridge.Engine.Audio;
using PedalBridge.Game.level;
using PedalBridge.Game.scenes;

namespace PedalBridge.Game.Tests.level;

/// <summary>The sounds a race makes of what happens in it, heard through a backend that writes down every clip started.</summary>
public class WorldSoundTests
{
    private sealed class Recorder : IAudioBackend
    {
        public List<string> Started { get; } = [];

        public void Play(AudioSource source) => Started.Add(source.Clip!.Name);

        public void Pause(AudioSource source)
        {
        }

        public void Resume(AudioSource source)
        {
        }

        public void Stop(AudioSource source)
        {
        }

        public void Update(IReadOnlyList<AudioSource> playing, System.Numerics.Vector3 listener)
        {
        }
    }

    /// <summary>A race on one of the tests' own levels (classic01, classic02 ...), which keep their stands and crossing.</summary>
    private static (GameFixture Game, Recorder Heard) Race(int level, bool laysBridges)
    {
        var game = new GameFixture(autoplay: true, level: $"classic0{level}");
        ((Autoplay)game.World.InputSource).LaysBridges = laysBridges;
        var heard = new Recorder();
        game.World.Audio.Backend = heard;
        return (game, heard);
    }

    [Theory]
    // level, whether the player lays bridges, a clip the race must play
    [InlineData(1, true, "pickup")]
    [InlineData(1, true, "building")]
    [InlineData(1, false, "splash")]
    [InlineData(2, true, "cheer")]
    [InlineData(2, true, "train_horn")]
    [InlineData(2, true, "finish_cheer")]
    public void Race_PlaysTheSoundOfWhatHappens(int level, bool laysBridges, string clip)
    {
        var (game, heard) = Race(level, laysBridges);

        game.RunUntil(() => heard.Started.Contains(clip), maxSeconds: 90);
    }

    [Fact]
    public void RaceSounds_EachPlayOnce_WherePlayOnceIsMeant()
    {
        var (game, heard) = Race(2, laysBridges: true);
        game.RunUntil(() => game.Logic.end_canvas.ActiveSelf, maxSeconds: 90);

        // One cheer from each of the three stands, one from the finish.
        Assert.Equal(3, heard.Started.Count(n => n == "cheer"));
        Assert.Equal(1, heard.Started.Count(n => n == "finish_cheer"));
    }

    [Fact]
    public void RideNoise_FollowsTheBike_RollingOnTheGround_TickingInTheAir()
    {
        // Nobody holds: the bike rides off the first edge and falls.
        var game = new GameFixture(startScene: "1");
        game.Frames(30);
        var noise = game.Level.PlayerBike.GetComponent<RideNoise>()!;
        var kit = noise.kit;
        Assert.True(noise.tyres.Volume < 0.05f, $"tyres {noise.tyres.Volume} at rest");
        Assert.True(noise.air.Volume < 0.05f, $"air {noise.air.Volume} at rest");
        Assert.Equal(0f, noise.freewheel.Volume, 3);
        float restingPitch = noise.tyres.Pitch;
        game.PressStart();

        game.RunUntil(() => noise.body.Velocity.Length() > 15, maxSeconds: 20);
        game.Frames(30);
        Assert.True(noise.tyres.Volume > 0.15f, $"tyres {noise.tyres.Volume} at speed");
        Assert.True(noise.air.Volume > 0.08f, $"air {noise.air.Volume} at speed");
        Assert.True(noise.tyres.Pitch > restingPitch + 0.3f, $"tyre pitch {noise.tyres.Pitch}, {restingPitch} at rest");

        int airborne = 0;
        game.RunUntil(() =>
        {
            airborne = kit.FrontWheel!.IsGrounded || kit.RearWheel!.IsGrounded ? 0 : airborne + 1;
            return airborne >= 20;
        }, maxSeconds: 60);
        Assert.True(noise.tyres.Volume < 0.1f, $"tyres {noise.tyres.Volume} in the air");
        Assert.True(noise.freewheel.Volume > 0.3f, $"freewheel {noise.freewheel.Volume} in the air");
    }
}
