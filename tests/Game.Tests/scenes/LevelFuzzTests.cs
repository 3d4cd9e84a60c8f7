/*
 * Checks that the level parser and the game survive damaged level files. For each shipped level
 * the theory reads the embedded text, seeds a generator from the resource name, and damages the
 * text either as raw characters or as a JSON tree. A LevelFileException counts as a refusal and
 * its message is checked; a file that parses goes to Ride, which plays it in a new world. Any
 * other exception escapes and fails the test. Race state is static, so Ride resets it before
 * building each world.
 */
using System.Text.Json.Nodes;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;
using Xunit.Abstractions;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>
/// Seeded mutations of every shipped level file. Each case is refused in one line naming the file, or
/// builds and rides four seconds with the scripted player, the stored coins changed only by a win.
/// </summary>
public class LevelFuzzTests(ITestOutputHelper output)
{
    private const int Cases = 200;
    private const int FramesRidden = 240;

    /// <summary>
    /// Each entry is JSON source, parsed before it goes into the tree, so string entries carry
    /// their own quotes. Entries are drawn by index, so adding or reordering them changes the cases
    /// a given seed produces.
    /// </summary>
    private static readonly string[] values =
    [
        "null", "1e999", "-1e999", "3.4e38", "-3.4e38", "-1e9", "1e9", "0", "-1", "100001", "-100001", "2147483647",
        "-2147483648", "0.0001", "20001", "\"\"", "\"a\\nb\"", "\"" + LoneSurrogate + "\"", "[]", "{}", "true", "[null]", "[{}]",
        "\"multiply\"", "\"minus\"", "\"plane\"", "\"train\"", "\"truck\"", "\"spectators\"", "500", "20", "8",
    ];

    // Stands for an escaped half surrogate pair, which the tree cannot write; put in after writing.
    private const string LoneSurrogate = "@lone@";

    private static readonly string[] fragments = ["{", "}", "[", "]", ",", ":", "\"", "null", "1e999", "\\u0000", "\n", "//", "/*", "-"];

    public static TheoryData<string> ShippedLevels => [.. LevelCatalog.ShippedLevels()];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void MutatedLevel_IsRefusedInOneLine_OrRides_NeverThrows(string resource)
    {
        var text = ShippedText(resource);
        var random = new Random(StableSeed(resource));
        int refused = 0, ridden = 0;
        for (int i = 0; i < Cases; i++)
        {
            // About one case in four damages the characters, which often breaks the syntax; the
            // rest stay well-formed JSON with wrong content.
            var mutated = random.Next(4) == 0 ? MutateText(text, random) : MutateJson(text, random);
            // Carries the whole mutated text, so a failed assertion shows the input that caused
            // it.
            var what = $"{resource} case {i}: {mutated}";
            LevelFile level;
            try
            {
                level = LevelFile.Parse(mutated, "fuzz.json");
            }
            catch (LevelFileException e)
            {
                refused++;
                Assert.True(e.Message.StartsWith("fuzz.json: ", StringComparison.Ordinal), what);
                // char.IsControl is false for the line and paragraph separators U+2028 and U+2029,
                // so they are tested by name.
                Assert.True(!e.Message.Any(ch => char.IsControl(ch) || ch is '\u2028' or '\u2029'), what + " → " + e.Message);
                continue;
            }
            ridden++;
            Ride(level, what);
        }
        output.WriteLine($"{resource}: {Cases} mutations, {refused} refused in one line, {ridden} built and ridden");
        // Both outcomes must occur for each level; otherwise one half of the checks above would
        // have passed without running.
        Assert.True(refused > 0 && ridden > 0, $"{refused} refused, {ridden} ridden");
    }

    /// <summary>Builds the level, presses start, rides a little with the scripted player, and leaves for the shop.</summary>
    private static void Ride(LevelFile file, string what)
    {
        RaceState.Reset();
        var store = new ProgressStore();
        store.SetInt(StoreKeys.Coins, 40);
        var world = new GameWorld(store, seed: 3);
        GameScenes.Register(world.Scenes, file, "fuzz.json");
        world.Scenes.OpenNow(1);
        world.InputSource = GameSetup.CreateAutoplay(world)!;
        world.Frames(FramesRidden);
        var bike = world.ActiveScene!.FindObjectOfType<LevelInfo>()!.PlayerBike.Transform.Position;
        // A NaN or infinite coordinate means that a number from the file spoiled the physics
        // without throwing.
        Assert.True(float.IsFinite(bike.X) && float.IsFinite(bike.Y) && float.IsFinite(bike.Z), what);

        // The stored balance is read only after the race scene has been left, because leaving is
        // what banks a won race's coins.
        world.Scenes.LoadScene(Names.ShopScene);
        world.Frames(1);
        // A won race banks what it picked up on top; nothing else touches the balance.
        int coins = store.GetInt(StoreKeys.Coins);
        Assert.True(RaceOutcome.Last == "won" ? coins >= 40 : coins == 40, $"{coins} coins after {RaceOutcome.Last}: {what}");
    }

    private static string MutateJson(string text, Random random)
    {
        var root = JsonNode.Parse(text)!;
        int rounds = 1 + random.Next(2);
        for (int r = 0; r < rounds; r++)
        {
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            // An earlier round may have planted 1e999, which reads as infinity and cannot be
            // written back as a JSON number. The finite check and the 1e12 bound keep such values
            // out of the arithmetic below.
            var numbers = nodes.Where(n => n is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) && Math.Abs(d) < 1e12).ToList();
            var node = nodes[random.Next(nodes.Count)];
            // Kinds 5 to 9, half of the draws, nudge a number. Kinds 1 to 4 change the structure
            // if the node fits; kind 0 and each draw without a match end in the default branch.
            int kind = random.Next(10);
            if (kind >= 5 && numbers.Count > 0)
            {
                // A plausible number nearby: moves things along the course, shrinks or grows counts.
                var number = numbers[random.Next(numbers.Count)];
                double v = number.GetValue<double>();
                // Shifts by a whole number from -60 to 60, scales by 0.0 to 3.9, or flips the
                // sign. With a draw of 25, for example, 150 becomes 375.
                double nudged = random.Next(3) switch
                {
                    0 => v + random.Next(-60, 61),
                    1 => v * random.Next(0, 40) / 10.0,
                    _ => -v,
                };
                Replace(number, JsonValue.Create(Math.Round(nudged, 2)));
                continue;
            }
            switch (kind)
            {
                case 1 when node is JsonArray { Count: > 0 } array:
                    // Many copies of one entry.
                    var entry = array[random.Next(array.Count)];
                    int copies = random.Next(2) == 0 ? random.Next(2, 20) : random.Next(100, 600);
                    for (int c = 0; c < copies; c++)
                    {
                        // A JsonNode can have only one parent, so each copy must be a clone; a
                        // null entry is added as null.
                        array.Add(entry?.DeepClone());
                    }
                    break;
                case 2 when node.Parent is JsonObject parent:
                    parent.Remove(node.GetPropertyName());
                    break;
                case 3 when node is JsonObject obj:
                    obj[random.Next(2) == 0 ? "pile_cap" : "colour"] = JsonNode.Parse(values[random.Next(values.Length)]);
                    break;
                case 4 when node is JsonArray a:
                    a.Clear();
                    break;
                default:
                    Replace(node, JsonNode.Parse(values[random.Next(values.Length)]));
                    break;
            }
        }
        // Swapped in as escape text after writing, so the parser meets half a surrogate pair.
        return root.ToJsonString().Replace(LoneSurrogate, "\\udfff", StringComparison.Ordinal);
    }

    private static string MutateText(string text, Random random)
    {
        var chars = new List<char>(text);
        int rounds = 1 + random.Next(3);
        for (int r = 0; r < rounds; r++)
        {
            // The upper bound is exclusive, so the position can equal the length, which lets a
            // fragment be appended at the end.
            int at = random.Next(chars.Count + 1);
            switch (random.Next(4))
            {
                case 0 when chars.Count > 0:
                    chars[Math.Min(at, chars.Count - 1)] = (char)random.Next(32, 127);
                    break;
                case 1 when chars.Count > 0:
                    int start = Math.Min(at, chars.Count - 1);
                    // Cuts 1 to 19 characters but stops at the end: with 100 characters, position
                    // 95 and a draw of 12, it removes 5.
                    chars.RemoveRange(start, Math.Min(random.Next(1, 20), chars.Count - start));
                    break;
                case 2:
                    chars.InsertRange(at, fragments[random.Next(fragments.Length)]);
                    break;
                // Cuts off everything from the position on. An emptied list also lands here when
                // its guard fails, and then nothing is removed.
                default:
                    chars.RemoveRange(at, chars.Count - at);
                    break;
            }
        }
        return new string([.. chars]);
    }

    /// <summary>
    /// Lists the nodes depth first, each before its children, except that a root object comes last.
    /// JSON null has no node object and is skipped. Because the root object is listed, an emptied
    /// level still leaves one node to draw.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null)
        {
            return;
        }
        if (node.Parent is not null)
        {
            into.Add(node);
        }
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o.ToList())
                {
                    Collect(child, into);
                }
                if (o.Parent is null)
                {
                    into.Add(o);
                }
                break;
            case JsonArray a:
                foreach (var child in a.ToList())
                {
                    Collect(child, into);
                }
                break;
        }
    }

    /// <summary>
    /// Swaps a node in place through its parent. The root has no parent, so choosing it leaves the
    /// tree unchanged.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[node.GetElementIndex()] = with;
                break;
        }
    }

    private static string ShippedText(string resource)
    {
        using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// string.GetHashCode differs between processes, so the seed is computed by hand and stays the
    /// same on every run. "ab" gives (17 * 31 + 97) * 31 + 98 = 19442; longer names overflow and
    /// wrap.
    /// </summary>
    private static int StableSeed(string s)
    {
        int h = 17;
        foreach (var ch in s)
        {
            h = h * 31 + ch;
        }
        return h;
    }
}
