using System.Text;

namespace Tovasko.Runtime;

/// Text from outside (a server's reply, a header) as the log may show it: the first
/// `MaxChars` characters, with control characters escaped, so binary bytes and forged log
/// lines ("\nERROR ...") stay on one honest line.
public static class LogText
{
    public const int MaxChars = 200;

    public static string Excerpt(string text, int maxChars = MaxChars)
    {
        var b = new StringBuilder(Math.Min(text.Length, maxChars) + 16);
        var n = Math.Min(text.Length, maxChars);
        for (var i = 0; i < n; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\\': b.Append("\\\\"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029')
                        b.Append($"\\u{(int)c:x4}");
                    else b.Append(c);
                    break;
            }
        }
        if (text.Length > maxChars) b.Append($"… ({text.Length - maxChars} more characters)");
        return b.ToString();
    }
}
