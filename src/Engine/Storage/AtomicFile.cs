namespace PedalBridge.Engine.Storage;

/// <summary>
/// Writes a whole file through a temporary one that is synced and renamed over it, so a crash leaves
/// the old file or the new one, never half of either. Only a regular file is ever replaced: a rename
/// over a fifo or a device (a --record path of /dev/full, run as root) would put a file in its place.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>; <paramref name="beforeRename"/> runs
    /// once the temporary file is on disk. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>; the temporary file is removed on failure.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new IOException($"{path} is {FileKinds.Describe(kind)}, not a file to write over");
        }
        var temporary = TemporaryPath(path);
        bool created = false;
        try
        {
            // CreateNew never follows a link left on the temporary name into someone else's file.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temporary, path, overwrite: true);
        }
        catch when (created)
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary><paramref name="path"/>.tmp, cleared of what an interrupted write left there; another name when something that is not a file sits on it.</summary>
    private static string TemporaryPath(string path)
    {
        var temporary = path + ".tmp";
        var kind = FileKinds.Of(temporary);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            return $"{temporary}.{Environment.ProcessId}";
        }
        // A left-over file, or a link (dangling or not): the link itself goes, never what it points at.
        if (kind == FileKind.Regular || new FileInfo(temporary).LinkTarget is not null)
        {
            File.Delete(temporary);
        }
        return temporary;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write, which clears it.
        }
    }
}
