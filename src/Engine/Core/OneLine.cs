using System.Text;

namespace PedalBridge.Engine.Core;

/// <summary>Messages for the player's terminal are one line, whatever a path, an option or a file put in them.</summary>
public static class OneLine
{
    /// <summary><paramref name="text"/> with line breaks and every other control character turned into spaces.</summary>
    public static string Of(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            sb.Append(char.IsControl(ch) || ch is '\u2028' or '\u2029' ? ' ' : ch);
        }
        return sb.ToString();
    }
}
