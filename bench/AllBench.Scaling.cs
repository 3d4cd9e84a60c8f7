using System.Diagnostics;
using System.Text.Json.Nodes;
using PedalBridge.Game.blocks;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

public static partial class AllBench
{
    /// <summary>Microseconds per frame riding with <paramref name="size"/> blocks on the pile (the player never lays them).</summary>
    private static double PileFrameUs(string level, int size)
    {
        var world = Open(level, laysBridges: false);
        for (int i = 0; i < 30; i++)
        {
            world.Frame(FrameTime);
        }
        var scene = world.ActiveScene!;
        for (int i = 0; i < size; i++)
        {
            scene.Instantiate(BlockBuilder.Template, new System.Numerics.Vector3(0, -500, 0), System.Numerics.Quaternion.Identity).GetComponent<CubeManager>()!.pickUp();
        }
        // The pickup sounds of the stacking are gone after 2 s.
        for (int i = 0; i < 150; i++)
        {
            world.Frame(FrameTime);
        }
        // Short of the first crossing, so the pile rides through all of it.
        const int frames = 360;
        long t = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            world.Frame(FrameTime);
        }
        double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds / frames;
        if (RaceOutcome.Last != "none" || CubeManager.PlayerCubes < size)
        {
            throw new InvalidOperationException($"the pile of {size} did not ride through its measurement ({RaceOutcome.Last}, {CubeManager.PlayerCubes} left)");
        }
        return us;
    }

    /// <summary>The standard level as one stretch of ground with nothing to pick up or lose: the pile stays as it was made.</summary>
    private static string PileLevel(string level)
    {
        var result = JsonNode.Parse(File.ReadAllText(level))!.AsObject();
        var ground = result["ground"]!.AsArray();
        result["ground"] = new JsonArray(new JsonObject { ["from"] = (float)ground[0]!["from"]!, ["to"] = (float)ground[^1]!["to"]! });
        result["blocks"] = new JsonArray();
        result["gates"] = new JsonArray();
        return result.ToJsonString();
    }

    /// <summary>Microseconds per frame over the first 25 simulated seconds of the scripted player's race (or the whole race if shorter).</summary>
    private static double RaceFrameUs(string level)
    {
        var world = Open(level);
        for (int i = 0; i < 60; i++)
        {
            world.Frame(FrameTime);
        }
        int frames = 0;
        long t = Stopwatch.GetTimestamp();
        while (frames < 1500 && RaceOutcome.Last == "none")
        {
            world.Frame(FrameTime);
            frames++;
        }
        return Stopwatch.GetElapsedTime(t).TotalMicroseconds / Math.Max(1, frames);
    }

    /// <summary>The standard level's course <paramref name="times"/> times over, end to end with a gap between copies, and the same riders.</summary>
    private static string Tiled(string level, int times)
    {
        var source = JsonNode.Parse(File.ReadAllText(level))!.AsObject();
        var ground = source["ground"]!.AsArray();
        float length = (float)ground[^1]!["to"]! - (float)ground[0]!["from"]! + 30;
        var result = source.DeepClone().AsObject();
        result["name"] = $"Bench standard x{times}";
        result["finish"] = (float)source["finish"]! + (times - 1) * length;
        // The field stays as it is: only the course and what lies on it grow.
        foreach (var key in new[] { "ground", "blocks", "gates", "coins", "nitro", "explosives", "roadside", "crossings" })
        {
            if (source[key] is not JsonArray items)
            {
                continue;
            }
            var tiled = new JsonArray();
            for (int k = 0; k < times; k++)
            {
                foreach (var item in items)
                {
                    var copy = item!.DeepClone().AsObject();
                    foreach (var field in new[] { "x", "from", "to" })
                    {
                        if (copy[field] is JsonValue v && (key == "ground" || field == "x"))
                        {
                            copy[field] = (float)v + k * length;
                        }
                    }
                    tiled.Add(copy);
                }
            }
            result[key] = tiled;
        }
        return result.ToJsonString();
    }

    /// <summary>The standard level with <paramref name="count"/> bots spread along its first 700 units.</summary>
    private static string WithBots(string level, int count)
    {
        var result = JsonNode.Parse(File.ReadAllText(level))!.AsObject();
        var ground = result["ground"]!.AsArray().Select(g => ((float)g!["from"]!, (float)g["to"]!)).ToList();
        var bots = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            float x = 30 + i * 650f / count;
            // A bot starts on the ground: one that would start over a gap starts just past it.
            for (int k = 1; k < ground.Count; k++)
            {
                if (x > ground[k - 1].Item2 - 5 && x < ground[k].Item1 + 5)
                {
                    x = ground[k].Item1 + 5;
                }
            }
            bots.Add(new JsonObject { ["x"] = x, ["z"] = (i % 3) - 1 });
        }
        result["bots"] = bots;
        return result.ToJsonString();
    }

    /// <summary>A frame's cost as the pile, the course and the field grow.</summary>
    private static void MeasureScaling(JsonObject figures, string standard, string temp, TextWriter log)
    {
        log.WriteLine("pile 10 / 100 / 1000 ...");
        string flat = Path.Combine(temp, "pile.json");
        File.WriteAllText(flat, PileLevel(standard));
        var pile = Interleaved([10, 100, 1000], n => PileFrameUs(flat, n));
        PutSeries(figures, "pile_us", pile);

        log.WriteLine("course 1x / 4x ...");
        string longCourse = Path.Combine(temp, "course4x.json");
        File.WriteAllText(longCourse, Tiled(standard, 4));
        var course = Interleaved([1, 4], k => RaceFrameUs(k == 1 ? standard : longCourse));
        PutSeries(figures, "course_us", course);

        log.WriteLine("4 / 12 bots ...");
        string bots4 = Path.Combine(temp, "bots4.json"), bots12 = Path.Combine(temp, "bots12.json");
        File.WriteAllText(bots4, WithBots(standard, 4));
        File.WriteAllText(bots12, WithBots(standard, 12));
        var bots = Interleaved([4, 12], n => RaceFrameUs(n == 4 ? bots4 : bots12));
        PutSeries(figures, "bots_us", bots);
    }
}
