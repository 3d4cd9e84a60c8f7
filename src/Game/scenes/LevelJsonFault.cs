/*
 * Turns a JsonException from reading a level into a single fault text. Describe recognises the
 * kind of fault by the wording of the exception's message, and Segments splits the exception's
 * path into names and indexes. Place and Subject put that path into words, while TypeAt follows it
 * through the level's own types so that Kind can say what value belongs there. A message whose
 * wording matches no case still gets a text, the general "not valid JSON" one.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PedalBridge.Game.scenes;

/// <summary>
/// Says in a level writer's words what the JSON reader refused: the field and where it is ("gate 2",
/// "the look"), and what kind of value it wants, instead of the reader's .NET member and type names.
/// </summary>
internal static class LevelJsonFault
{
    /// <summary>What one entry of each list is called, as the level checks call it.</summary>
    private static readonly Dictionary<string, string> entryNames = new()
    {
        ["ground"] = "ground piece",
        ["blocks"] = "block row",
        ["gates"] = "gate",
        ["coins"] = "coin row",
        ["nitro"] = "nitro pickup",
        ["bots"] = "bot",
        ["planks"] = "plank",
        ["explosives"] = "explosive",
        ["roadside"] = "roadside entry",
        ["crossings"] = "crossing",
        ["blimps"] = "blimp",
    };

    /// <summary>The fault, without the file's name: "unknown field \"valeu\" in gate 2 (line 7)".</summary>
    public static string Describe(JsonException e)
    {
        var line = e.LineNumber is long n ? $" (line {n + 1})" : "";
        var path = Segments(e.Path);
        var message = e.Message;
        if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal))
        {
            // The path's last segment is taken as the unknown field and the rest as its place:
            // "$.gates[1].valeu" gives "valeu" in gate 2. The quoted name serves only when the
            // path is empty or ends in an index.
            var field = path.Count > 0 && path[^1] is string last ? last : Quoted(message) ?? "?";
            return $"unknown field \"{field}\"{Place(path, path.Count - 1, " in ")}{line}";
        }
        if (message.StartsWith("Duplicate property", StringComparison.Ordinal))
        {
            // Here the name quoted in the message comes first and the path's last segment is the
            // fallback, the reverse of the unknown field's case.
            var field = Quoted(message) ?? (path.Count > 0 && path[^1] is string last ? last : "?");
            return $"the field \"{field}\" is given twice{Place(path, path.Count - 1, " in ")}{line}";
        }
        // When TypeAt finds no type, the fault falls through to the general text at the end.
        if (message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal) && TypeAt(path) is { } type)
        {
            return $"{Subject(path)} must be {Kind(type)}{line}";
        }
        if (message.Contains("Expected depth to be zero", StringComparison.Ordinal))
        {
            return $"the file ends before every {{ and [ in it is closed{line}";
        }
        return $"not valid JSON{line}: {FirstSentence(message)}";
    }

    /// <summary>"$.gates[1].value" as ["gates", 1, "value"]; bracketed names ("$['a b']") are read too.</summary>
    private static List<object> Segments(string? path)
    {
        var result = new List<object>();
        if (string.IsNullOrEmpty(path))
        {
            return result;
        }
        int i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                // The search starts after the dot itself, and i then lands on the next separator
                // or the path's end, so each turn begins at a separator.
                int end = path.IndexOfAny(['.', '['], i + 1);
                end = end < 0 ? path.Length : end;
                result.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (path.AsSpan(i).StartsWith("['"))
            {
                // This form is tested before the plain "[" so that a quoted name is not read as an
                // index. Only "']" ends it, so dots and brackets inside the name stay part of it.
                int end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                end = end < 0 ? path.Length : end;
                result.Add(path[(i + 2)..end]);
                i = Math.Min(path.Length, end + 2);
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                end = end < 0 ? path.Length : end;
                // An index that does not parse counts as 0.
                result.Add(int.TryParse(path.AsSpan(i + 1, end - i - 1), out int index) ? index : 0);
                i = Math.Min(path.Length, end + 1);
            }
            else
            {
                // Nothing here would move i forward, so the loop must end; the segments read so
                // far are kept.
                break;
            }
        }
        return result;
    }

    /// <summary>Where the first <paramref name="count"/> segments lead, after <paramref name="prefix"/>: "" at the top level.</summary>
    private static string Place(List<object> path, int count, string prefix)
    {
        // Callers pass path.Count - 1, which is -1 for an empty path and 0 for a field at the top
        // level.
        if (count <= 0)
        {
            return "";
        }
        // For ["gates", 1, "value"] and a count of 2 this gives "gate 2" after the prefix.
        // Segments deeper than the entry are not mentioned.
        if (count >= 2 && path[0] is string list && path[1] is int index && entryNames.TryGetValue(list, out var entry))
        {
            return $"{prefix}{entry} {index + 1}";
        }
        if (path[0] is string part)
        {
            return $"{prefix}the {part}";
        }
        return "";
    }

    /// <summary>The value the reader refused, named: "\"value\" of gate 2", "entry 3 of \"ground\"", "\"finish\"".</summary>
    private static string Subject(List<object> path)
    {
        if (path.Count == 0)
        {
            return "the file";
        }
        if (path[^1] is int index)
        {
            // path[^2] needs a segment before the index. Describe calls this only after TypeAt
            // found a type, and TypeAt returns null for a path that starts with an index, since
            // LevelFile is not a list.
            return $"entry {index + 1} of \"{path[^2]}\"";
        }
        return $"\"{path[^1]}\"{Place(path, path.Count - 1, " of ")}";
    }

    /// <summary>The type the level format holds at <paramref name="path"/>, found as the reader walked it.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "The level file's own types, in the game's assembly, which the published build keeps whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The level file's own types, in the game's assembly, which the published build keeps whole.")]
    private static Type? TypeAt(List<object> path)
    {
        // The walk for "$.gates[1].value" goes from LevelFile to the list of gates, to GateSpot,
        // to the type of its value.
        Type type = typeof(LevelFile);
        foreach (var segment in path)
        {
            if (segment is int)
            {
                // A list such as List<GateSpot> has its element as its first type argument; an
                // index into anything else ends the walk with null.
                var element = type.IsGenericType && typeof(IList).IsAssignableFrom(type) ? type.GetGenericArguments()[0] : null;
                if (element is null)
                {
                    return null;
                }
                type = element;
                continue;
            }
            // Property names are converted with the same snake case policy that LevelJson sets, so
            // PileCap is found as "pile_cap"; the two must change together or the lookup misses.
            // Ignored properties such as Gaps are passed over because they are not fields of the
            // file.
            var property = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .FirstOrDefault(p => p.GetCustomAttribute<JsonIgnoreAttribute>() is null && JsonNamingPolicy.SnakeCaseLower.ConvertName(p.Name) == (string)segment);
            if (property is null)
            {
                return null;
            }
            type = property.PropertyType;
        }
        return type;
    }

    /// <summary>
    /// Names the JSON form of a type; whatever matches none of the tests is described as an object.
    /// </summary>
    private static string Kind(Type type)
    {
        // A nullable value type is described by the type inside it, so int? is "a whole number"
        // too.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int) || type == typeof(long))
        {
            return "a whole number";
        }
        if (type == typeof(float) || type == typeof(double))
        {
            return "a number";
        }
        if (type == typeof(bool))
        {
            return "true or false";
        }
        if (type == typeof(string))
        {
            return "a text in double quotes";
        }
        if (typeof(IList).IsAssignableFrom(type))
        {
            return "a list in [ ]";
        }
        return "an object in { }";
    }

    /// <summary>The first name the reader's message quotes ('name').</summary>
    private static string? Quoted(string message)
    {
        // Without a first quote both positions are -1, and without a second one end stays below
        // start, so either way the result is null.
        int start = message.IndexOf('\'');
        int end = start < 0 ? -1 : message.IndexOf('\'', start + 1);
        return end > start ? message[(start + 1)..end] : null;
    }

    private static string FirstSentence(string message)
    {
        // The cut needs a space after the full stop, so a dot inside a number or a path does not
        // end the sentence. Line breaks become spaces to keep the fault on one line.
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        var s = end > 0 ? message[..end] : message.TrimEnd('.');
        return s.Replace('\n', ' ').Replace('\r', ' ');
    }
}
