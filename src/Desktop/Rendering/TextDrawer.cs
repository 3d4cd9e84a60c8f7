using System.Numerics;
using Raylib_cs;

namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// Draws text with a smooth system font when the machine has one (DejaVu Sans Bold on Debian), else
/// with Raylib's built-in pixel font. The game ships no font files of its own.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private static readonly string[] candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        .. OperatingSystem.IsWindows() ? [Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "arialbd.ttf")] : Array.Empty<string>(),
    ];

    /// <summary>Printable ASCII and the few other letters the game writes: the middle dot between a banner's parts, the true minus sign of a time gap.</summary>
    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), 0x00B7, 0x2212];

    private readonly Font font;
    private readonly bool loaded;
    private bool disposed;

    public TextDrawer()
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }
            var f = Raylib.LoadFontEx(path, 64, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(f) && f.Texture.Id != Rlgl.GetTextureIdDefault())
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                font = f;
                loaded = true;
                return;
            }
        }
        font = Raylib.GetFontDefault();
    }

    /// <summary>Letter spacing relative to the size: the pixel font needs a gap, the system font does not.</summary>
    private float Spacing(float size) => loaded ? 0f : size / 10f;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(size));

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(font, text, position, size, Spacing(size), color);

    /// <summary>
    /// Draws possibly several lines in a rectangle: each line aligned left, centre or right (0, 0.5, 1),
    /// the block centred vertically.
    /// </summary>
    public void DrawBlock(string text, Rectangle rect, float size, float align, Raylib_cs.Color color, bool shadow)
    {
        if (text.Length == 0 || size < 1)
        {
            return;
        }
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }
        float lineHeight = size * 1.1f;
        float y = rect.Y + (rect.Height - lineHeight * lines) / 2 + (lineHeight - size) / 2;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }
            // Lines with no break are the common case; they are drawn without a copy.
            var line = start == 0 && end == text.Length ? text : text[start..end];
            var width = Measure(line, size).X;
            var pos = new Vector2(MathF.Round(rect.X + (rect.Width - width) * align), MathF.Round(y));
            if (shadow)
            {
                var offset = MathF.Max(1f, size / 16f);
                Draw(line, pos + new Vector2(offset, offset), size, new Raylib_cs.Color(0, 0, 0, (int)(color.A * 0.45f)));
            }
            Draw(line, pos, size, color);
            y += lineHeight;
            start = end + 1;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (loaded)
        {
            Raylib.UnloadFont(font);
        }
    }
}
