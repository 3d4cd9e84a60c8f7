using System.Globalization;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.replay;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.replay;

/// <summary>Records a scripted race of one level headless and plays replays back, each in a fresh world.</summary>
public static class ReplayRig
{
    public const float Frame = 1f / 60f;

    /// <summary>The first race of a run that opens level <paramref name="level"/> with the scripted player, up to the moment its scene is left.</summary>
    public static (Replay Replay, GhostTrack Track) Record(int level, int seed = 1, Action<GameWorld>? prepare = null, Action<GameWorld>? eachFrame = null, Func<int, float>? frameTime = null)
    {
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), seed);
        using var recorder = new ReplayRecorder(world);
        (Replay, GhostTrack)? ended = null;
        recorder.RaceEnded += (r, t) => ended ??= (r, t);
        prepare?.Invoke(world);
        GameSetup.Install(world, new GameLaunch(StartScene: level.ToString(CultureInfo.InvariantCulture), Seed: seed));
        world.InputSource = GameSetup.CreateAutoplay(world)!;
        for (int i = 0; i < 60 * 180 && ended is null; i++)
        {
            world.Frame(frameTime?.Invoke(i) ?? Frame);
            eachFrame?.Invoke(world);
        }
        return ended ?? throw new Xunit.Sdk.XunitException($"level {level}: the race never ended");
    }

    public static (int Status, string Line) Play(Replay replay)
    {
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore());
        using var playback = ReplayPlayback.Open(world, replay, "test.replay");
        while (!playback.Done)
        {
            world.Frame(playback.NextFrameTime);
        }
        return playback.Verdict();
    }

    /// <summary>A copy of <paramref name="replay"/> read back from its bytes, so edits never touch the original.</summary>
    public static Replay Copy(Replay replay) => ReplayFile.Parse(ReplayFile.ToBytes(replay), "copy");
}
