/*
 * Builds the run's closing summary as compact JSON text. Line writes four host figures, then
 * passes each remaining game value to WriteValue, which picks a JSON form from the value's runtime
 * type and calls itself for nested dictionaries and sequences. Both methods write to one writer
 * created per call, so no state outlives a report.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PedalBridge.Desktop.Hosting;

/// <summary>The one JSON line of --report: the host's keys first, then the game's own, a game key never replacing a host one.</summary>
public static class RunReport
{
    public static string Line(string scene, int frames, double simulatedSeconds, double wallSeconds, IReadOnlyDictionary<string, object?> game)
    {
        using var ms = new MemoryStream();
        // The writer buffers, and disposing it flushes into the stream, so this block must close
        // before the bytes are read.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene);
            w.WriteNumber("frames", frames);
            w.WriteNumber("simulated_s", Math.Round(simulatedSeconds, 3));
            w.WriteNumber("wall_s", Math.Round(wallSeconds, 3));
            foreach (var (key, value) in game)
            {
                // Utf8JsonWriter does not reject repeated names, so this list must match the four
                // written above. Nested dictionaries may reuse them.
                if (key is "scene" or "frames" or "simulated_s" or "wall_s")
                {
                    continue;
                }
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f:
                // Rounding hides the widening noise: 0.1f becomes 0.10000000149 as a double and is
                // written as 0.1.
                w.WriteNumberValue(Math.Round((double)f, 4));
                break;
            case double d:
                w.WriteNumberValue(Math.Round(d, 4));
                break;
            // Must precede the sequence case, since a dictionary is enumerable too. A
            // Dictionary<string, int> does not match here and becomes an array of strings such as
            // "[a, 1]".
            case IReadOnlyDictionary<string, object?> entries:
                w.WriteStartObject();
                foreach (var (key, entry) in entries)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, entry);
                }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(w, item);
                }
                w.WriteEndArray();
                break;
            // Other formattable types, such as decimal, become quoted strings that do not vary
            // with the machine's locale.
            case IFormattable f:
                w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteStringValue(value.ToString());
                break;
        }
    }
}
