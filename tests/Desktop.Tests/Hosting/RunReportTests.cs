/*
 * Checks the one-line JSON report: the host's keys come first and in a fixed order, then the
 * game's, and a game key can't displace a host key.
 */
using System.Text.Json;
using PedalBridge.Desktop.Hosting;

namespace PedalBridge.Desktop.Tests.Hosting;

public sealed class RunReportTests
{
    [Fact]
    public void Line_HasTheHostKeysThenTheGameKeys()
    {
        var game = new Dictionary<string, object?> { ["outcome"] = "won", ["place"] = 1, ["level_index"] = 5, ["coins"] = 47 };

        var line = RunReport.Line("level 1", 600, 10.0, 0.123456, game);

        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(["scene", "frames", "simulated_s", "wall_s", "outcome", "place", "level_index", "coins"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("level 1", root.GetProperty("scene").GetString());
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        Assert.Equal(10.0, root.GetProperty("simulated_s").GetDouble());
        // 0.123456 seconds comes out as 0.123, cut to three decimals.
        Assert.Equal(0.123, root.GetProperty("wall_s").GetDouble());
        Assert.Equal("won", root.GetProperty("outcome").GetString());
        Assert.Equal(47, root.GetProperty("coins").GetInt32());
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void Line_GameKeyNamedLikeAHostKey_DoesNotReplaceIt()
    {
        var line = RunReport.Line("demo", 3, 0.05, 0.01, new Dictionary<string, object?> { ["frames"] = 99, ["flag"] = true });

        using var doc = JsonDocument.Parse(line);
        Assert.Equal(3, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.True(doc.RootElement.GetProperty("flag").GetBoolean());
        // GetProperty returns the last of several equal names, so the value check alone would miss
        // a line that also held the game's 99. Counting the keys catches it.
        Assert.Single(doc.RootElement.EnumerateObject(), p => p.Name == "frames");
    }
}
