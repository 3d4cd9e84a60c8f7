using System.Text;
using System.Text.Json;

namespace PedalBridge.Engine.Storage;

/// <summary>
/// The persistent integer key–value store. Reads of absent keys give 0; writes land in memory at once;
/// <see cref="Flush"/> writes <c>progress.json</c> (one JSON object of key → 32-bit integer) through a
/// temporary file that is synced and renamed over the old one, so a crash never leaves half a file.
/// A file that cannot be loaded (damaged, unreadable, not a regular file) is moved aside with a
/// <c>.damaged</c> suffix, reported once in <see cref="LoadProblem"/>, and the store starts empty; it is
/// never written over. A flush that fails is reported once through <see cref="Problem"/> and tried again
/// at the next flush; it never throws. Keys are case-sensitive.
/// </summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";

    /// <summary>Larger files are not progress files; the store reads at most this many bytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly byte[] utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private bool dirty;

    // A file found at open that could not be loaded and could not be moved aside either: nothing is
    // written until it has been moved, so the store never replaces what it could not read.
    private bool mustSetAside;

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

    /// <summary>One line saying why the last flush could not write the file, or null once a flush succeeded.</summary>
    public string? FlushProblem { get; private set; }

    /// <summary>
    /// Raised with one line when a flush first fails (not again while later flushes keep failing) and
    /// when a flush succeeds after failing. Runs inside <see cref="Flush"/>.
    /// </summary>
    public event Action<string>? Problem;

    /// <summary>Test hook: runs after the temporary file is written and synced, before the rename.</summary>
    internal Action? AfterTemporaryWritten { get; set; }

    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>True while changes wait for a flush that succeeds.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Opens the store in <paramref name="directory"/>; the folder is created by the first flush.</summary>
    public static ProgressStore Open(string directory)
    {
        var store = new ProgressStore(directory);
        store.Load();
        return store;
    }

    /// <summary>The user's data folder, the system's usual one (see <see cref="DataFolder"/>).</summary>
    public static string DefaultDirectory() => DataFolder.Default();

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

    /// <summary>
    /// Writes the store to its file if anything changed since the last flush that succeeded. A failure
    /// (disk full, folder gone or read-only) keeps the changes in memory for the next flush and is
    /// reported once; nothing is thrown.
    /// </summary>
    public void Flush()
    {
        if (FilePath is null || !dirty)
        {
            return;
        }
        try
        {
            if (mustSetAside)
            {
                SetAside(FilePath);
                mustSetAside = false;
            }
            AtomicFile.Write(FilePath, Serialize(), AfterTemporaryWritten);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var line = OneLine($"progress store {FilePath} could not be saved ({e.Message}); kept in memory and tried again at the next save");
            if (FlushProblem is null)
            {
                Problem?.Invoke(line);
            }
            FlushProblem = line;
            return;
        }
        dirty = false;
        if (FlushProblem is not null)
        {
            FlushProblem = null;
            Problem?.Invoke(OneLine($"progress store {FilePath} saved again"));
        }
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
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            return;
        }
        string? problem;
        if (kind != FileKind.Regular)
        {
            // Never opened: a fifo would block the read for ever, a device would never end.
            problem = $"{FileKinds.Describe(kind)}, not a regular file";
        }
        else
        {
            try
            {
                problem = TryRead(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"could not be read: {e.Message}";
            }
        }
        if (problem is null)
        {
            return;
        }
        values.Clear();
        try
        {
            var aside = SetAside(path);
            LoadProblem = OneLine($"progress store {path} is damaged ({problem}); kept as {aside}, starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mustSetAside = true;
            LoadProblem = OneLine($"progress store {path} is damaged ({problem}) and could not be moved aside ({e.Message}); starting from defaults without writing over it");
            // Said once here: flushes that fail for the same reason stay quiet until one succeeds.
            FlushProblem = LoadProblem;
        }
    }

    private string? TryRead(string path)
    {
        var bytes = FileKinds.ReadBounded(path, MaxFileBytes);
        if (bytes is null)
        {
            return $"more than {MaxFileBytes} bytes";
        }
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith(utf8Bom))
        {
            json = json[utf8Bom.Length..];
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            return $"not JSON: {FirstSentence(e.Message)}";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return $"a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
            }
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    // Bytes that are not UTF-8, or an escaped half of a surrogate pair.
                    return $"key {index} is not valid text";
                }
                if (!IsWellFormed(name))
                {
                    return $"key {index} is not valid text";
                }
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    return $"key \"{Printable(name)}\" is not a 32-bit integer";
                }
                values[name] = v;
            }
        }
        return null;
    }

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(s[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static string SetAside(string path)
    {
        var aside = path + ".damaged";
        for (int i = 1; File.Exists(aside) || System.IO.Directory.Exists(aside); i++)
        {
            aside = $"{path}.damaged.{i}";
        }
        // A folder, or a link to one: the rename moves the entry itself, never what a link points at.
        if (System.IO.Directory.Exists(path))
        {
            System.IO.Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }
        return aside;
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message.TrimEnd('.');
    }

    private static string Printable(string s)
    {
        var sb = new StringBuilder();
        foreach (var ch in s.Length > 40 ? s[..40] : s)
        {
            sb.Append(char.IsControl(ch) || char.IsSurrogate(ch) ? '?' : ch);
        }
        return sb.ToString();
    }

    /// <summary>Any text as one line: line breaks and other control characters become spaces.</summary>
    public static string OneLine(string text) => Core.OneLine.Of(text);
}
