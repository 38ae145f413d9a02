using System.Globalization;
using System.Text;

namespace Springbell.Engine;

/// <summary>
/// Texts from outside (files, the network, links, the command line) made safe to write as one line of a log,
/// of standard error or of a driver answer: no line break or terminal escape of theirs reaches the reader.
/// </summary>
public static class LogText
{
    /// <summary>
    /// <paramref name="text"/> with every control character written out: a line break as "\n", a carriage return
    /// as "\r", a tab as "\t", any other (the escape that starts a terminal sequence, the C1 controls, the line
    /// and paragraph separators) as "\u" and four hex digits. A backslash is doubled only with
    /// <paramref name="backslashes"/> (the driver's answers, which must read back exactly).
    /// </summary>
    public static string Escape(string? text, bool backslashes = false)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i], backslashes)) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c, backslashes)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// A text from outside as it is shown inside a message: escaped, and cut to <paramref name="max"/> characters
    /// with the length it had ("...(102400 characters)"), so a huge value can't flood the line.
    /// </summary>
    public static string Shown(string? text, int max = 120, bool backslashes = false)
    {
        text ??= "";
        if (text.Length <= max) return Escape(text, backslashes);
        return Escape(text[..max], backslashes) + "...(" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }

    static bool NeedsEscape(char c, bool backslashes) =>
        c < 0x20 || c == 0x7F || (c >= 0x80 && c <= 0x9F) || c == '\u2028' || c == '\u2029' || (backslashes && c == '\\');
}
