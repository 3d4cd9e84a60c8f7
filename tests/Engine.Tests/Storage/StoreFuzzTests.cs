/*
 * Feeds randomly damaged copies of a valid store file to ProgressStore.Open and accepts just two
 * outcomes. Each case empties the folder, writes the bytes Mutate returns and opens the store. A
 * loaded store must then survive a save and reload with its values unchanged, and a refused one
 * must be empty with its bytes kept in ".damaged". One seeded Random drives all the cases of a
 * run, so a case depends on those before it.
 */
using System.Text;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Engine.Tests.Storage;

/// <summary>
/// Seeded mutations of a valid store file. Every case must open without throwing: either the store
/// loads (and saves and reloads the same progress), or it is refused in one line with the file's
/// bytes kept aside, so nothing is lost.
/// </summary>
public sealed class StoreFuzzTests : IDisposable
{
    private const int Cases = 400;

    /// <summary>
    /// The values include both ends of the 32-bit range, so a small change to a digit or sign can
    /// push a number out of range as well as break the syntax.
    /// </summary>
    private static readonly byte[] valid = Encoding.UTF8.GetBytes("""
        {
          "0_purchased": 1,
          "Audio": 1,
          "HighScore": 2147483647,
          "coins": 40,
          "level_index": 3,
          "nitro_level": -2147483648,
          "selected_car": 2
        }

        """);

    /// <summary>
    /// These are spliced in as raw text. Some are legal in certain places, such as a line break
    /// between entries, and fatal in others, such as inside a key, so one fragment can lead to
    /// either outcome.
    /// </summary>
    private static readonly string[] fragments =
    [
        "\\udfff", "\\ud800", "\\u0000", "\\n", "\"", "{", "}", "[", "]", ",", ":", "-", "1e999", "-0", "0.5",
        "99999999999", "null", "true", "\uFEFF", "//", "/*", "\u2028", "\r\n", "𝄞", "\"\\", "{\"a\":{\"b\":{\"c\":{\"d\":1}}}}",
    ];

    private readonly string dir = Directory.CreateTempSubdirectory("pb-store-fuzz-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void MutatedStore_LoadsOrIsKeptAsideInOneLine_NeverThrows_NeverLosesBytes(int seed)
    {
        var random = new Random(seed);
        var path = Path.Combine(dir, ProgressStore.FileName);
        int loaded = 0, refused = 0;
        for (int i = 0; i < Cases; i++)
        {
            // Without this, a copy from an earlier case would still hold the name ".damaged", the
            // new one would get a numbered name, and the byte comparison below would read the
            // wrong file.
            foreach (var f in Directory.GetFiles(dir))
            {
                File.Delete(f);
            }
            var bytes = Mutate(valid, random);
            File.WriteAllBytes(path, bytes);

            var store = ProgressStore.Open(dir);

            // The bytes go into the message as Base64 because a mutated file may not be printable;
            // decoding it gives back the exact failing input.
            var what = $"seed {seed}, case {i}: {Convert.ToBase64String(bytes)}";
            if (store.LoadProblem is null)
            {
                loaded++;
                // Opening a good store must not rewrite it, even where its layout differs from
                // what a flush would produce.
                Assert.Equal(bytes, File.ReadAllBytes(path));
                var before = new Dictionary<string, int>(store.Values);
                // The extra key gives the store a change to save, so the flush has to write a file
                // that also carries the odd keys that were loaded.
                store.SetInt("fuzz_marker", i);
                store.Flush();
                Assert.True(store.FlushProblem is null, what);
                var again = ProgressStore.Open(dir);
                Assert.True(again.LoadProblem is null, what + " → " + again.LoadProblem);
                before["fuzz_marker"] = i;
                Assert.Equal(before, new Dictionary<string, int>(again.Values));
            }
            else
            {
                refused++;
                Assert.True(!store.LoadProblem.Any(ch => char.IsControl(ch) || ch is '\u2028' or '\u2029'), what + " → " + store.LoadProblem);
                // Entries read before the fault must not linger: a refused file contributes no
                // values at all.
                Assert.Empty(store.Values);
                Assert.True(File.Exists(path + ".damaged"), what);
                Assert.Equal(bytes, File.ReadAllBytes(path + ".damaged"));
            }
        }
        // Both outcomes were reached, so the mutations neither only break nor only keep the file.
        Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded, {refused} refused");
    }

    private static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        // Next(4) gives 0 to 3, so each case gets one to four mutations, each applied to the
        // result of the one before.
        int rounds = 1 + random.Next(4);
        for (int r = 0; r < rounds; r++)
        {
            // The position may equal Count, which is valid for inserting at the end; the arms that
            // change or remove existing bytes clamp it to the last one. When the list is empty,
            // their guards fail and control falls to the default arm.
            int at = random.Next(bytes.Count + 1);
            switch (random.Next(8))
            {
                case 0 when bytes.Count > 0:
                    bytes[Math.Min(at, bytes.Count - 1)] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                case 2 when bytes.Count > 0:
                    int start = Math.Min(at, bytes.Count - 1);
                    // Removes 1 to 11 bytes but stops at the end: with 10 bytes and a start of 9,
                    // only one goes.
                    bytes.RemoveRange(start, Math.Min(random.Next(1, 12), bytes.Count - start));
                    break;
                case 3:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(fragments[random.Next(fragments.Length)]));
                    break;
                case 4:
                    // A key whose bytes are not UTF-8.
                    bytes.InsertRange(at, [(byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)',']);
                    break;
                case 5:
                    // Cuts the file off at a random point, like a write that stopped halfway; a
                    // position at the end removes nothing.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 6:
                    // A valid entry with an awkward key, after the opening brace.
                    var key = fragments[random.Next(fragments.Length)];
                    // random.Next() is never negative and fits 32 bits, so the number is valid and
                    // the fragment in the key decides: an escaped line break stays legal, while a
                    // bare quote ends the key early.
                    bytes.InsertRange(1, Encoding.UTF8.GetBytes($"\"k{key}\": {random.Next()},"));
                    break;
                default:
                    // One mark at the front is accepted by the store, but two rounds that land
                    // here leave a doubled mark, which is refused.
                    bytes.InsertRange(0, [0xEF, 0xBB, 0xBF]);
                    break;
            }
        }
        return [.. bytes];
    }
}
