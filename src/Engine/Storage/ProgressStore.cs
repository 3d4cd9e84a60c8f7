using System.Text;
using System.Text.Json;

namespace PedalBridge.Engine.Storage;

/// <summary>
/// The persistent integer key–value store. Reads of absent keys give 0; writes land in memory at once;
/// <see cref="Flush"/> writes <c>progress.json</c> (one JSON object of key → 32-bit integer) through a
/// temporary file that is synced and renamed over the old one, so a crash never leaves half a file.
/// A damaged file is moved aside with a <c>.damaged</c> suffix, reported once in
/// <see cref="LoadProblem"/>, and the store starts empty. Keys are case-sensitive.
/// </summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";

    /// <summary>Larger files are not progress files; the store refuses to read them.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private bool dirty;

    /// <summary>A store held in memory only; <see cref="Flush"/> does nothing.</summary>
    public ProgressStore()
    {
    }

    private ProgressStore(string directory)
    {
        Directory = directory;
    }

    /// <summary>The data folder, or null for a store in memory.</summary>
    public string? Directory { get; }

    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);

    /// <summary>One line saying what was wrong with the file found at open, or null.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and synced, before the rename.</summary>
    internal Action? AfterTemporaryWritten { get; set; }

    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>Opens the store in <paramref name="directory"/>, creating the folder when needed.</summary>
    public static ProgressStore Open(string directory)
    {
        var store = new ProgressStore(directory);
        store.Load();
        return store;
    }

    /// <summary>The user's data folder: $XDG_DATA_HOME/pedal-bridge, else ~/.local/share/pedal-bridge.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "pedal-bridge");
    }

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        values[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key) => dirty |= values.Remove(key);

    public void DeleteAll()
    {
        dirty |= values.Count > 0;
        values.Clear();
    }

    /// <summary>Writes the store to its file if anything changed since the last flush.</summary>
    public void Flush()
    {
        if (FilePath is null || !dirty)
        {
            return;
        }
        System.IO.Directory.CreateDirectory(Directory!);
        var temp = FilePath + ".tmp";
        var bytes = Serialize();
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        AfterTemporaryWritten?.Invoke();
        File.Move(temp, FilePath, overwrite: true);
        dirty = false;
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                w.WriteNumber(key, values[key]);
            }
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path))
        {
            return;
        }
        string? problem;
        try
        {
            problem = TryRead(path);
        }
        catch (IOException e)
        {
            // Unreadable is not damaged: leave the file alone and run from memory.
            LoadProblem = $"progress store {path} could not be read ({e.Message}); starting from defaults without touching it";
            return;
        }
        if (problem is null)
        {
            return;
        }
        values.Clear();
        var aside = SetAside(path);
        LoadProblem = $"progress store {path} is damaged ({problem}); kept as {aside}, starting from defaults";
    }

    private string? TryRead(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > MaxFileBytes)
        {
            return $"{info.Length} bytes, more than {MaxFileBytes}";
        }
        var bytes = File.ReadAllBytes(path);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            return $"not JSON: {e.Message.Split('.')[0]}";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return $"a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    return $"key \"{Printable(p.Name)}\" is not a 32-bit integer";
                }
                values[p.Name] = v;
            }
        }
        return null;
    }

    private static string SetAside(string path)
    {
        var aside = path + ".damaged";
        for (int i = 1; File.Exists(aside); i++)
        {
            aside = $"{path}.damaged.{i}";
        }
        File.Move(path, aside);
        return aside;
    }

    private static string Printable(string s)
    {
        var sb = new StringBuilder();
        foreach (var ch in s.Length > 40 ? s[..40] : s)
        {
            sb.Append(char.IsControl(ch) ? '?' : ch);
        }
        return sb.ToString();
    }
}
