/*
 * Turns a path or a JSON text into a LevelFile that has passed Check. Load tests the kind of file,
 * reads a bounded number of bytes, decodes them strictly and hands the text to Parse, which
 * deserializes and checks it. The failures handled on the way become a LevelFileException that
 * names the source.
 */
using System.Text;
using System.Text.Json;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Game.scenes;

public sealed partial class LevelFile
{
    /// <summary>Reads and checks a level file; <paramref name="source"/> names it in the error.</summary>
    public static LevelFile Parse(string json, string source)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize(json, LevelJson.Default.LevelFile);
        }
        catch (InvalidOperationException)
        {
            // Text that cannot be read as a string, such as half of an escaped surrogate pair.
            throw new LevelFileException(source, "not a valid level file: a text in it is not valid Unicode");
        }
        catch (JsonException e)
        {
            throw new LevelFileException(source, $"not a valid level file: {LevelJsonFault.Describe(e)}");
        }
        // The JSON text null is valid and deserializes to no object without throwing.
        if (level is null)
        {
            throw new LevelFileException(source, "the file holds null instead of a level");
        }
        var fault = level.Check();
        if (fault is not null)
        {
            throw new LevelFileException(source, fault);
        }
        return level;
    }

    public static LevelFile Load(string path)
    {
        try
        {
            var kind = FileKinds.Of(path);
            if (kind == FileKind.Missing)
            {
                throw new LevelFileException(path, "no such file");
            }
            if (kind != FileKind.Regular)
            {
                // Never opened: a fifo would block for ever, a device would never end.
                throw new LevelFileException(path, $"{FileKinds.Describe(kind)}, not a level file");
            }
            // A null from ReadBounded means the file exceeds MaxFileBytes, and is turned into a
            // refusal here.
            var bytes = FileKinds.ReadBounded(path, MaxFileBytes)
                ?? throw new LevelFileException(path, $"more than {MaxFileBytes} bytes is too large for a level file");
            string text;
            try
            {
                text = strictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                throw new LevelFileException(path, "not UTF-8 text");
            }
            // GetString keeps a leading byte order mark as a character, which the JSON reader
            // would refuse, so it is cut off first.
            return Parse(text.StartsWith('\uFEFF') ? text[1..] : text, path);
        }
        catch (IOException e)
        {
            throw new LevelFileException(path, e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new LevelFileException(path, e.Message);
        }
    }

    /// <summary>
    /// Throwing on invalid bytes is what makes Load's "not UTF-8 text" refusal possible;
    /// Encoding.UTF8 would silently put replacement characters in their place.
    /// </summary>
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
