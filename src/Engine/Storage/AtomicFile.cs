using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace PedalBridge.Engine.Storage;

/// <summary>
/// The one way the game writes a file: the bytes go to a fresh temporary file beside the target
/// (created new, so nothing already there, a link least of all, is ever opened), are synced, and the
/// temporary is renamed over the target, so a crash leaves the old file or the new one, never half of
/// either. Only a regular file (or nothing) is ever replaced: a rename over a fifo, a folder or a
/// device would put a file in its place. A write that fails (a full disk) removes its temporary.
/// </summary>
public static class AtomicFile
{
    private const int NameTries = 8;

    private static readonly AsyncLocal<Func<Stream, Stream>?> wrapTemporary = new();

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>, creating its folder when missing;
    /// <paramref name="beforeRename"/> runs once the temporary file is on disk. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> with the target's old
    /// content untouched and no temporary left behind.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        var full = Path.GetFullPath(path);
        var kind = FileKinds.Of(full);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new IOException($"{path} is {FileKinds.Describe(kind)}, not a file to write over");
        }
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var (temporary, stream) = CreateTemporary(full);
        try
        {
            using (stream)
            {
                using var written = wrapTemporary.Value?.Invoke(stream) ?? stream;
                written.Write(bytes);
                written.Flush();
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        ClearLeftovers(full);
    }

    /// <summary>
    /// Test seam: while the returned handle lives, writes made by this flow of control (and no other
    /// thread's) go through <paramref name="wrap"/>, such as a stream that runs out of disk.
    /// </summary>
    internal static IDisposable WrapTemporaryStream(Func<Stream, Stream> wrap)
    {
        var before = wrapTemporary.Value;
        wrapTemporary.Value = wrap;
        return new Restore(() => wrapTemporary.Value = before);
    }

    /// <summary>The name a temporary of <paramref name="path"/> takes: the target's, this process's id, a random part.</summary>
    internal static bool IsTemporaryOf(string path, string candidate) =>
        TemporaryOwner(Path.GetFileName(path), Path.GetFileName(candidate)) is not null;

    private static (string Path, FileStream Stream) CreateTemporary(string full)
    {
        for (int attempt = 1; ; attempt++)
        {
            var temporary = $"{full}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}.tmp";
            try
            {
                // CreateNew is O_CREAT|O_EXCL: it fails on anything that exists, a link included, and never follows one.
                return (temporary, new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None));
            }
            catch (IOException) when (attempt < NameTries && Path.Exists(temporary))
            {
                // Someone took this name between drawing it and creating it: draw another.
            }
        }
    }

    /// <summary>Removes the temporaries that writers killed mid-write left beside <paramref name="full"/>; a live writer's are kept.</summary>
    private static void ClearLeftovers(string full)
    {
        var name = Path.GetFileName(full);
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(full)!, name + ".*.tmp").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var candidate in candidates)
        {
            if (TemporaryOwner(name, Path.GetFileName(candidate)) is not int pid || IsRunning(pid))
            {
                continue;
            }
            // A file or a link, never a folder; deleting a link removes the link, not what it points at.
            if (FileKinds.Of(candidate) != FileKind.Directory || new FileInfo(candidate).LinkTarget is not null)
            {
                TryDelete(candidate);
            }
        }
    }

    private static int? TemporaryOwner(string name, string candidate)
    {
        if (candidate.Length <= name.Length + 5 || !candidate.StartsWith(name + ".", StringComparison.Ordinal) || !candidate.EndsWith(".tmp", StringComparison.Ordinal))
        {
            return null;
        }
        var middle = candidate[(name.Length + 1)..^4];
        int dash = middle.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && middle.Length - dash - 1 == 12 && int.TryParse(middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for a later write, which clears it once this process has ended.
        }
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        public void Dispose() => restore();
    }
}
