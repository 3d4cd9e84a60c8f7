using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

/// <summary>A component waits for its Start while switched off, and starts in wake order once it is on.</summary>
public class StartTests
{
    private sealed class Starter : Component
    {
        public List<string> Log { get; init; } = [];

        public string Label { get; init; } = "";

        /// <summary>Switched on from this one's own Start, when set.</summary>
        public Starter? Enables { get; set; }

        protected internal override void Start()
        {
            Log.Add($"{Label}@{Clock.FrameCount}");
            if (Enables is not null)
            {
                Enables.Enabled = true;
            }
        }
    }

    /// <summary>Three components a, b, c in wake order; those named in <paramref name="off"/> start switched off.</summary>
    private static (GameWorld World, Starter[] Starters, List<string> Log) Three(string off)
    {
        var log = new List<string>();
        Starter[] starters = [];
        var (world, _) = TestWorld.With(s =>
        {
            starters = new[] { "a", "b", "c" }.Select(name =>
            {
                var starter = s.CreateObject(name).AddComponent(new Starter { Log = log, Label = name });
                starter.Enabled = !off.Contains(name, StringComparison.Ordinal);
                return starter;
            }).ToArray();
        });
        return (world, starters, log);
    }

    [Theory]
    // Switched on by an earlier component's Start: its place is still ahead, so it starts in that pass.
    [InlineData(0, 2, "a@1 b@1 c@1")]
    // Switched on by a later one's Start: the pass has gone by, so it starts next frame.
    [InlineData(2, 0, "b@1 c@1 a@2")]
    public void SwitchedOnDuringTheStarts_StartsInThisPassOnlyIfItsPlaceIsAhead(int enabler, int enabled, string expected)
    {
        var (world, starters, log) = Three(off: ((char)('a' + enabled)).ToString());
        starters[enabler].Enables = starters[enabled];

        world.Frames(3);

        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void SwitchedOnLater_StartsInWakeOrder_BeforeItsFirstUpdate()
    {
        var (world, starters, log) = Three(off: "ac");
        world.Frames(5);
        starters[2].Enabled = true;
        starters[0].Enabled = true;
        world.Frames(2);

        Assert.Equal(["b@1", "a@6", "c@6"], log);
    }
}
