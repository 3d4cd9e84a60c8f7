/*
 * Parses real command lines and passes the options to SessionSeed.For with made-up clock readings,
 * so the choice of seed can be checked without waiting on real time. The replay test goes further:
 * it records a headless race to a file, opens that file as a session and reads the seed from its
 * world.
 */
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;

namespace PedalBridge.Desktop.Tests.Launch;

/// <summary>Which seed a run plays: --seed's, 1 without a window, the clock's in the window, the recording's in a replay.</summary>
[Collection(Hosting.GameStaticsCollection.Name)]
public sealed class SessionSeedTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pb-seed-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Only for valid lines: a bad one gives null Options, which the ! hides until they are used.
    /// </summary>
    private static LaunchOptions Options(string line) => CommandLineParser.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Options!;

    [Theory]
    [InlineData("--headless", 1)]
    [InlineData("--check-levels", 1)]
    [InlineData("--headless --seed 7", 7)]
    [InlineData("--seed -3", -3)]
    public void GivenOrWithoutAWindow_TheSeedIsFixed(string line, int seed)
    {
        // Two clock readings one tick apart must give the same seed, which shows that the clock
        // plays no part.
        Assert.Equal(seed, SessionSeed.For(Options(line), 638_000_000_000_000_000));
        Assert.Equal(seed, SessionSeed.For(Options(line), 638_000_000_000_000_001));
    }

    [Fact]
    public void Window_DrawsItsSeedFromTheClock()
    {
        var window = Options("--scene main_menu");
        var seeds = Enumerable.Range(0, 50).Select(i => SessionSeed.For(window, 638_000_000_000_000_000 + i)).ToHashSet();

        // Fifty neighbouring ticks must give fifty different seeds, so even windows opened almost
        // together get different races.
        Assert.Equal(50, seeds.Count);
        Assert.DoesNotContain(SessionSeed.Headless, seeds);
    }

    [Fact]
    public void Replay_KeepsTheSeedItWasRecordedWith()
    {
        var file = Path.Combine(dir, "race.replay");
        var quiet = new StringWriter();
        // The recording has to succeed first. Seed 99 differs from the headless default of 1, so
        // falling back to that would show below.
        Assert.Equal(0, Program.Run(["--headless", "--autoplay", "--scene", "1", "--seed", "99", "--frames", "600", "--record", file, "--data-dir", dir], quiet, quiet));

        // The window would draw from the clock; a replay plays its own seed.
        var session = GameSession.Open(Options($"--replay {file}"), quiet);

        Assert.Equal(99, session.World.Random.Seed);
    }
}
