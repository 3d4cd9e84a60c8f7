using System.Security.Cryptography;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Game.scenes;

/// <summary>The content hash that names a level's version: SHA-256 of its file, first 16 hex digits.</summary>
public static class LevelHash
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> shipped = new();

    /// <summary>The hash of a shipped level's resource, or of a level file on disk; null when it cannot be read.</summary>
    public static string? Of(string source, bool isFile)
    {
        if (isFile)
        {
            try
            {
                // A path named in a replay file: only a regular file of a level's size is read.
                return FileKinds.Of(source) == FileKind.Regular && FileKinds.ReadBounded(source, LevelFile.MaxFileBytes) is { } bytes ? Hex(bytes) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return null;
            }
        }
        return shipped.GetOrAdd(source, static r =>
        {
            using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream(r);
            if (stream is null)
            {
                return "";
            }
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return Hex(copy.ToArray());
        }) is { Length: > 0 } h ? h : null;
    }

    private static string Hex(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data), 0, 8);
}
