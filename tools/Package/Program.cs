using System.IO.Compression;

namespace PedalBridge.Package;

/// <summary>
/// The archive steps of scripts/package that need more than tar: the macOS bundle and the zips with
/// Unix modes. One line on stderr and status 2 for a bad call, 1 when a made bundle is faulty.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: mac-zip PUBLISH ICNS VERSION OUT.zip | check-mac ZIP VERSION | zip FOLDER OUT.zip (the folder becomes the archive's top folder)";

    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["mac-zip", var publish, var icns, var version, var output]:
                    MacBundle.WriteZip(publish, icns, version, output);
                    return Check(output, version);
                case ["check-mac", var zip, var version]:
                    return Check(zip, version);
                case ["zip", var folder, var output]:
                    WriteFolderZip(folder, output);
                    return 0;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine(e.Message.ReplaceLineEndings(" "));
            return 2;
        }
    }

    /// <summary>Zips <paramref name="folder"/> under its own name, keeping executables executable.</summary>
    public static void WriteFolderZip(string folder, string output)
    {
        var full = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        using var file = File.Create(output);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        UnixZip.AddTree(zip, full, Path.GetFileName(full) + "/", name =>
            name.EndsWith(".exe", StringComparison.Ordinal)
            || !OperatingSystem.IsWindows() && (File.GetUnixFileMode(Path.Combine(full, name)) & UnixFileMode.UserExecute) != 0);
    }

    private static int Check(string zipPath, string version)
    {
        using var zip = ZipFile.OpenRead(zipPath);
        var problems = MacBundle.Problems(zip, version);
        foreach (var p in problems)
        {
            Console.Error.WriteLine($"{zipPath}: {p}");
        }
        return problems.Count == 0 ? 0 : 1;
    }
}
