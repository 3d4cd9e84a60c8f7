using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.level;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Desktop.Tests.Hosting;

/// <summary>However the run ends, the open scene is left as a scene switch leaves it, the store is flushed and the report printed.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed partial class ExitTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pb-exit-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void WonRace_ThenExitOnTheEndScreen_BanksItsCoins()
    {
        var session = GameSession.Open(new LaunchOptions { Headless = true, DataDir = dir, Scene = "1", Autoplay = true }, TextWriter.Null);
        // The limit of 5400 frames turns a race that is never won into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 90 * 60 && !GameLogic.level_succeded; i++)
        {
            session.Frame(HeadlessRunner.FrameTime);
        }
        session.Frame(HeadlessRunner.FrameTime);
        Assert.True(GameLogic.won, "the scripted player should win level 1");
        // The count is read before Close, because it is a static of the game and closing leaves
        // the scene that earned it.
        int earned = coin.coins_number;
        Assert.True(earned > 0);
        // The store must still hold 0 here; otherwise the check after Close would not prove that
        // the exit banked the coins.
        Assert.Equal(0, session.Store.GetInt(StoreKeys.Coins));

        session.Close(TextWriter.Null);

        Assert.Equal(earned, ProgressStore.Open(dir).GetInt(StoreKeys.Coins));
        using var report = JsonDocument.Parse(session.ReportLine());
        Assert.Equal("level_1", report.RootElement.GetProperty("scene").GetString());
        Assert.Equal("won", report.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(earned, report.RootElement.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void SceneThatFailsOnBeingLeft_AtExit_StillFlushesTheStore_AndSaysSoInOneLine()
    {
        var session = GameSession.Open(new LaunchOptions { Headless = true, DataDir = dir, Scene = "main_menu" }, TextWriter.Null);
        session.Frame(HeadlessRunner.FrameTime);
        // The component throws when the scene is left, which happens inside Close, so the failure
        // comes just before the store has to be flushed.
        session.World.ActiveScene!.CreateObject("faulty").AddComponent(new FailsOnDestroy());
        // Progress held only in memory: the exit must write it.
        session.Store.SetInt(StoreKeys.Coins, 9);
        var error = new StringWriter();

        session.Close(error);

        Assert.Equal(9, ProgressStore.Open(dir).GetInt(StoreKeys.Coins));
        // A single line, so the failure is reported without a stack trace spread over the output.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("leaving main_menu at exit failed (InvalidOperationException: broken)", line);
    }

    private sealed class FailsOnDestroy : Component
    {
        protected override void OnDestroy() => throw new InvalidOperationException("broken");
    }

    [SignalTheory]
    [InlineData(Sigterm)]
    [InlineData(Sigint)]
    public async Task Signal_ToAHeadlessRunWithoutFrames_LeavesFlushesReportsAndExitsZero(int signal)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "PedalBridge.Desktop");
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (SignalTheoryAttribute.InheritedIgnored(signal))
        {
            // Started as a background job, this run ignores Ctrl+C and so would the game it starts: the
            // game is given the default handling a player's terminal gives it.
            start.FileName = "env";
            start.ArgumentList.Add($"--default-signal={(signal == Sigint ? "INT" : "TERM")}");
            start.ArgumentList.Add(host);
        }
        foreach (var arg in new[] { "--headless", "--report", "--data-dir", dir })
        {
            start.ArgumentList.Add(arg);
        }
        using var game = Process.Start(start)!;
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            // The game says it runs until stopped once its first frame is done: the signal lands mid-run.
            var notice = await game.StandardError.ReadLineAsync(guard.Token);
            Assert.Equal(HeadlessRunner.UntilStoppedNotice, notice);

            Assert.Equal(0, kill(game.Id, signal));
            var output = await game.StandardOutput.ReadToEndAsync(guard.Token);
            var rest = await game.StandardError.ReadToEndAsync(guard.Token);
            await game.WaitForExitAsync(guard.Token);

            Assert.Equal(0, game.ExitCode);
            Assert.Equal("", rest);
            using var report = JsonDocument.Parse(Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.True(report.RootElement.GetProperty("frames").GetInt32() >= 1);
            // The loading screen stored level 1 in its first frame; the flush at exit wrote it, if no scene switch had.
            Assert.Equal(1, report.RootElement.GetProperty("level_index").GetInt32());
            Assert.Equal(1, ProgressStore.Open(dir).GetInt(StoreKeys.LevelIndex));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }
        }
    }

    private const int Sigint = 2;
    private const int Sigterm = 15;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);
}
