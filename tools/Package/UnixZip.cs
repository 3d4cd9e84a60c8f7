using System.IO.Compression;

namespace PedalBridge.Package;

/// <summary>
/// Writes zip archives whose entries carry Unix file modes, so a program unpacked on macOS or Linux
/// keeps its executable bit (Archive Utility and unzip both honour the mode). Entries are written in
/// name order with a fixed time, so the same files make the same archive.
/// </summary>
public static class UnixZip
{
    public const int Executable = 0b111_101_101;
    public const int Plain = 0b110_100_100;
    private const int RegularFile = 0x8000;
    private const int Folder = 0x4000;

    private static readonly DateTimeOffset Stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Adds every file under <paramref name="source"/> below <paramref name="prefix"/> ("a/b/"); <paramref name="executable"/> picks the files given mode 755.</summary>
    public static void AddTree(ZipArchive zip, string source, string prefix, Func<string, bool> executable)
    {
        var files = Directory.GetFiles(source, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(source, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);
        foreach (var name in files)
        {
            AddFile(zip, Path.Combine(source, name), prefix + name, executable(name));
        }
    }

    public static void AddFile(ZipArchive zip, string file, string name, bool executable)
    {
        using var from = File.OpenRead(file);
        AddBytes(zip, name, from, executable);
    }

    public static void AddBytes(ZipArchive zip, string name, Stream data, bool executable)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
        entry.LastWriteTime = Stamp;
        entry.ExternalAttributes = ((executable ? Executable : Plain) | RegularFile) << 16;
        using var to = entry.Open();
        data.CopyTo(to);
    }

    /// <summary>An entry's Unix mode bits (rwx for owner, group, others), 0 when it has none.</summary>
    public static int ModeOf(ZipArchiveEntry entry) => (entry.ExternalAttributes >> 16) & 0b111_111_111;

    /// <summary>True when the entry is marked a folder in its Unix mode.</summary>
    public static bool IsFolder(ZipArchiveEntry entry) => ((entry.ExternalAttributes >> 16) & Folder) != 0 && ((entry.ExternalAttributes >> 16) & RegularFile) == 0;
}
