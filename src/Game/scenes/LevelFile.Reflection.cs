/*
 * Walks a loaded level's properties by reflection to find forbidden nulls and decimal numbers that
 * are not finite or lie out of range, so a property added to the format is covered without a
 * change here. FindNull and FindBadNumber share the same shape: both list members through
 * FileProperties, descend into the format's own objects and list entries, and return the first
 * fault with a path to it.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PedalBridge.Game.scenes;

public sealed partial class LevelFile
{
    /// <summary>Lists, their entries and texts that the file set to null (only those declared nullable may be).</summary>
    private string? CheckNothingMissing() => FindNull(this, "", 0);

    /// <summary>Every decimal number in the file, wherever it is: finite and within <see cref="MaxCoordinate"/> of 0.</summary>
    private string? CheckNumbersInRange() => FindBadNumber(this, "", 0);

    private static readonly NullabilityInfoContext nullability = new();

    /// <summary>
    /// Takes properties that can be both read and set, so computed ones are left out, as are those
    /// marked JsonIgnore. Names are converted to the file's spelling, PileCap to pile_cap, so a
    /// fault shows what the file's writer typed.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The level file's own types, in the game's assembly, which the published build keeps whole.")]
    private static IEnumerable<(PropertyInfo Property, string Name)> FileProperties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<JsonIgnoreAttribute>() is null)
            .Select(p => (p, JsonNamingPolicy.SnakeCaseLower.ConvertName(p.Name)));

    private static string? FindNull(object node, string where, int depth)
    {
        foreach (var (property, name) in FileProperties(node.GetType()))
        {
            var value = property.GetValue(node);
            if (value is null)
            {
                // The deserializer can store null in a property declared without ?, so the
                // declaration itself is looked up: a nullable one may stay null, another is a
                // fault.
                if (nullability.Create(property).ReadState != NullabilityState.Nullable)
                {
                    return $"{where}\"{name}\" is null";
                }
                continue;
            }
            // The level is depth 0 and nothing is entered beyond depth 4, so the recursion ends
            // even if types refer to each other.
            if (IsFilePart(value) && depth < 4)
            {
                var fault = FindNull(value, $"{where}{name}: ", depth + 1);
                if (fault is not null)
                {
                    return fault;
                }
            }
            else if (value is IList list && depth < 4)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is not { } entry)
                    {
                        return $"{where}entry {i + 1} of \"{name}\" is null";
                    }
                    if (entry.GetType().IsClass && entry is not string)
                    {
                        // The path restarts at the list's name and the entry's number, so a
                        // forbidden null in the third roadside entry reads: roadside 3: "kind" is
                        // null.
                        var fault = FindNull(entry, $"{name} {i + 1}: ", depth + 1);
                        if (fault is not null)
                        {
                            return fault;
                        }
                    }
                }
            }
        }
        return null;
    }

    private static string? FindBadNumber(object node, string where, int depth)
    {
        foreach (var (property, name) in FileProperties(node.GetType()))
        {
            var value = property.GetValue(node);
            // Integers give null here and match no branch below; Check tests their ranges itself.
            double? number = value switch
            {
                float f => f,
                double d => d,
                _ => null,
            };
            if (number is double v)
            {
                // Must precede the range test, because NaN compared with MaxCoordinate is false
                // and would pass it. A value of exactly ±MaxCoordinate is allowed.
                if (!double.IsFinite(v))
                {
                    return $"{where}\"{name}\" is not a finite number";
                }
                if (Math.Abs(v) > MaxCoordinate)
                {
                    return $"{where}\"{name}\" is {v}; numbers in a level file lie within ±{MaxCoordinate}";
                }
            }
            else if (value is not null && IsFilePart(value) && depth < 4)
            {
                var fault = FindBadNumber(value, $"{where}{name}: ", depth + 1);
                if (fault is not null)
                {
                    return fault;
                }
            }
            else if (value is IList list && depth < 4)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    // Null entries can be skipped, since Check runs FindNull first and stops at
                    // its fault.
                    if (list[i] is { } entry && entry.GetType().IsClass && entry is not string)
                    {
                        var fault = FindBadNumber(entry, $"{name} {i + 1}: ", depth + 1);
                        if (fault is not null)
                        {
                            return fault;
                        }
                    }
                }
            }
        }
        return null;
    }

    /// <summary>An object of the level format itself (such as the look), whose members are checked like the level's.</summary>
    private static bool IsFilePart(object value) => value.GetType().IsClass && value.GetType().Assembly == typeof(LevelFile).Assembly;
}
