using System.Text;

namespace Timberline.Core.Diagnostics;

/// <summary>Text from outside (file contents, names, driver and library messages) made safe to print on one line.</summary>
public static class SafeText
{
    /// <summary>Longest piece of echoed input kept in a message.</summary>
    public const int EchoLength = 80;

    /// <summary>
    /// The text on one line: line breaks become " / ", other control characters are escaped (\e, \x07),
    /// and anything past <paramref name="max"/> characters is cut with an ellipsis and the full length.
    /// </summary>
    public static string OneLine(string? text, int max = EchoLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        int i = 0;
        for (; i < text.Length && sb.Length < max; i++)
        {
            char c = text[i];
            if (c == '\r' || c == '\n')
            {
                while (i + 1 < text.Length && text[i + 1] is '\r' or '\n') i++;
                if (i + 1 < text.Length && sb.Length > 0) sb.Append(" / ");
            }
            else if (c == '\t') sb.Append(' ');
            else if (c == '\x1b') sb.Append("\\e");
            else if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u200e' or '\u200f' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069'))
                sb.Append(c <= '\xff' ? $"\\x{(int)c:x2}" : $"\\u{(int)c:x4}");
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { sb.Append(c).Append(text[++i]); }
            else if (char.IsSurrogate(c)) sb.Append('\ufffd');
            else sb.Append(c);
        }
        if (i < text.Length) sb.Append($"… ({text.Length} characters)");
        return sb.ToString();
    }
}
