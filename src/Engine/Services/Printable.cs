using System.Globalization;
using System.Text;

namespace TwinFronts.Engine;

/// <summary>
/// Makes text from outside (a name typed on the command line, a line of a file) safe to echo in
/// a one-line message: control characters become escapes such as \n and \x1b, so a message stays
/// one line and cannot drive the terminal, and a long text is cut with an ellipsis.
/// </summary>
public static class Printable
{
    /// <summary>Characters of the text shown before it is cut.</summary>
    public const int MaxEcho = 80;

    /// <summary>The text escaped and cut at <paramref name="max"/> characters.</summary>
    public static string Text(string? text, int max = MaxEcho)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        var b = new StringBuilder(Math.Min(text.Length, max) + 8);
        int shown = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (shown >= max)
            {
                b.Append('…');
                break;
            }
            char c = text[i];
            switch (c)
            {
                case '\n':
                    b.Append("\\n");
                    break;
                case '\r':
                    b.Append("\\r");
                    break;
                case '\t':
                    b.Append("\\t");
                    break;
                case var _ when char.IsHighSurrogate(c) && IsPair(text, i):
                    b.Append(c).Append(text[++i]);
                    break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' || char.IsSurrogate(c))
                        b.Append(c <= 0xFF ? "\\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture) : "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        b.Append(c);
                    break;
            }
            shown++;
        }
        return b.ToString();
    }

    /// <summary>The text escaped, cut and put in double quotes.</summary>
    public static string Quote(string? text, int max = MaxEcho) => "\"" + Text(text, max) + "\"";

    /// <summary>A whole message made one line: its control characters escaped, nothing cut.</summary>
    public static string Line(string? message) => Text(message, int.MaxValue);

    private static bool IsPair(string text, int i) => i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
}
