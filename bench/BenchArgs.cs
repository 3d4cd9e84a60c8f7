/*
 * Options are looked up by scanning the argument array on each call: Value takes the argument
 * after the name, and the typed readers use the fallback when that is missing or, for numbers,
 * does not parse.
 */
using System.Globalization;

namespace PedalBridge.Bench;

/// <summary>The bench's own options: a name followed by its value, anywhere on the command line.</summary>
internal static class BenchArgs
{
    /// <summary>
    /// Uses the name's first occurrence; a name that comes last gives null.
    /// </summary>
    public static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static int Number(string[] args, string name, int fallback) =>
        int.TryParse(Value(args, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static double Real(string[] args, string name, double fallback) =>
        double.TryParse(Value(args, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static string[] List(string[] args, string name, string fallback) =>
        (Value(args, name) ?? fallback).Split(',', StringSplitOptions.RemoveEmptyEntries);
}
