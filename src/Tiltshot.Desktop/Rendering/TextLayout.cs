namespace Tiltshot.Desktop;

/// <summary>How far the pen moves for a character at a line height.</summary>
internal interface IGlyphWidths
{
    float Advance(char c, float sizePx);
}

/// <summary>
/// Breaks a text into lines: at every newline, and, with a width, at the last space that keeps
/// a line inside it (a single word too long for the width stays whole). Reused for every text, so
/// laying out allocates nothing once the line buffers are big enough.
/// </summary>
internal sealed class TextLayout
{
    private int[] starts = new int[16], ends = new int[16];
    private float[] widths = new float[16];

    public int LineCount { get; private set; }
    public int Start(int line) => starts[line];
    public int End(int line) => ends[line];
    public float Width(int line) => widths[line];

    /// <summary>Multiplies the line height to give the distance between lines.</summary>
    public const float LineSpacing = 1.1f;

    /// <summary>The widest line laid out.</summary>
    public float Widest()
    {
        float w = 0f;
        for (int l = 0; l < LineCount; l++) w = MathF.Max(w, widths[l]);
        return w;
    }

    /// <summary>From the top of the first line to the bottom of the last, at a line height.</summary>
    public float BlockHeight(float sizePx) => sizePx + (LineCount - 1) * sizePx * LineSpacing;

    public void Layout(IGlyphWidths font, string text, float sizePx, float maxWidth)
    {
        LineCount = 0;
        int n = text.Length;
        int i = 0;
        while (true)
        {
            int lineStart = i, lastSpace = -1;
            float width = 0, widthAtSpace = 0;
            int j = i;
            bool broke = false;
            for (; j < n; j++)
            {
                char c = text[j];
                if (c == '\n')
                {
                    Add(lineStart, j, width);
                    i = j + 1;
                    broke = true;
                    break;
                }
                float adv = font.Advance(c, sizePx);
                // Break at the last space; a word wider than the line stays whole and overflows.
                if (width + adv > maxWidth && c != ' ' && lastSpace > lineStart)
                {
                    Add(lineStart, lastSpace, widthAtSpace);
                    i = lastSpace + 1;
                    broke = true;
                    break;
                }
                if (c == ' ')
                {
                    lastSpace = j;
                    widthAtSpace = width;
                }
                width += adv;
            }
            if (!broke)
            {
                Add(lineStart, n, width);
                return;
            }
        }
    }

    private void Add(int start, int end, float width)
    {
        if (LineCount == starts.Length)
        {
            Array.Resize(ref starts, starts.Length * 2);
            Array.Resize(ref ends, ends.Length * 2);
            Array.Resize(ref widths, widths.Length * 2);
        }
        starts[LineCount] = start;
        ends[LineCount] = end;
        widths[LineCount] = width;
        LineCount++;
    }
}
