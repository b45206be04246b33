namespace Tovasko.Runtime.UI;

/// Line breaking for labels; the backend supplies the width of a piece of text in pixels.
public static class TextLayout
{
    /// The lines of `text`: its own line breaks, and with `maxWidth` > 0 a break at the last space
    /// that keeps a line within it. A single word wider than the line stays whole.
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || measure(raw) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }
            var line = "";
            foreach (var word in raw.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    /// Where a block of `lineCount` lines starts, and each line's x, inside a box, for an alignment.
    public static float BlockTop(TextAlignment a, float boxTop, float boxHeight, float blockHeight) => a switch
    {
        TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => boxTop,
        TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => boxTop + (boxHeight - blockHeight) / 2,
        _ => boxTop + boxHeight - blockHeight,
    };

    public static float LineLeft(TextAlignment a, float boxLeft, float boxWidth, float lineWidth) => a switch
    {
        TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => boxLeft,
        TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => boxLeft + (boxWidth - lineWidth) / 2,
        _ => boxLeft + boxWidth - lineWidth,
    };
}
