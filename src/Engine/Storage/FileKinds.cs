using System.Runtime.InteropServices;

namespace PedalBridge.Engine.Storage;

/// <summary>What a path names once links are followed.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Fifo,
    Device,
    Socket,
    Other,
}

/// <summary>
/// Tells a regular file from a folder, a fifo or a device without opening it: opening a fifo for
/// reading blocks until someone writes to it, and a device such as /dev/zero never ends.
/// </summary>
public static class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxBufferBytes = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;

    private static bool statxMissing;

    /// <summary>The kind of <paramref name="path"/>, links followed; a dangling link is <see cref="FileKind.Missing"/>.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && !statxMissing && TryStatx(path, out var kind))
        {
            return kind;
        }
        // Elsewhere .NET tells folders from files; the bounded read covers the rest.
        if (System.IO.Directory.Exists(path))
        {
            return FileKind.Directory;
        }
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, or null when it holds more than
    /// <paramref name="limit"/>, whatever its size claims. A file whose size is already over the limit
    /// is refused before a byte is read; otherwise the bytes land in one array of the file's size, so
    /// reading costs the file once, not the doublings of a growing buffer. Check <see cref="Of"/>
    /// first: a fifo blocks here.
    /// </summary>
    public static byte[]? ReadBounded(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long claimed = stream.CanSeek ? stream.Length : 0;
        if (claimed > limit)
        {
            return null;
        }
        var bytes = new byte[claimed];
        int got = 0;
        while (got < bytes.Length && stream.Read(bytes, got, bytes.Length - got) is var n and > 0)
        {
            got += n;
        }
        if (got < bytes.Length)
        {
            // Shrunk while read: what is there is the file.
            return bytes[..got];
        }
        // Grown while read, or a file whose size says nothing (those of /proc): read on, still bounded.
        var more = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (stream.Read(chunk, 0, chunk.Length) is var n and > 0)
        {
            if (bytes.Length + more.Length + n > limit)
            {
                return null;
            }
            more.Write(chunk, 0, n);
        }
        return more.Length == 0 ? bytes : [.. bytes, .. more.ToArray()];
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        _ => "a special file",
    };

    private static bool TryStatx(string path, out FileKind kind)
    {
        kind = FileKind.Missing;
        var buffer = new byte[StatxBufferBytes];
        int result;
        try
        {
            result = statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            statxMissing = true;
            return false;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR, ELOOP: nothing readable there. Anything else: let .NET say.
            if (errno is 2 or 20 or 40)
            {
                return true;
            }
            if (errno == 38)
            {
                statxMissing = true;
            }
            return false;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        return true;
    }

    // struct statx has the same layout on every Linux architecture: stx_mode is the u16 at byte 28.
    [DllImport("libc", SetLastError = true)]
#pragma warning disable SYSLIB1054 // A plain DllImport keeps this free of unsafe code and source generators.
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}
