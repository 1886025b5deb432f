using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Lines of a text label in its box: breaks at "\n", wraps at spaces (and inside a word that is wider than the
/// box), and with best fit shrinks the font until the lines fit the box in both directions, so text never
/// spills out. Keep one layout per label; it reuses its line list.
/// </summary>
public sealed class TextLayout
{
    private const float SmallestSize = 1f;

    /// <summary>The lines of the last layout.</summary>
    public List<TextLine> Lines { get; } = new();

    /// <summary>The font size chosen (the asked size, or smaller with best fit).</summary>
    public float FontSize { get; private set; }

    /// <summary>Height of all lines at <see cref="FontSize"/>.</summary>
    public float Height { get; private set; }

    /// <summary>Widest line at <see cref="FontSize"/>.</summary>
    public float Width { get; private set; }

    /// <summary>Lays out <paramref name="text"/> for a box of <paramref name="box"/> units.</summary>
    public void Compute(string text, float fontSize, Vector2 box, bool wrap, bool bestFit, IFontMetrics metrics)
    {
        fontSize = float.IsFinite(fontSize) && fontSize > 0f ? fontSize : SmallestSize;
        if (Fits(text, fontSize, box, wrap, metrics) || !bestFit)
        {
            return;
        }
        var lo = SmallestSize;
        var hi = fontSize;
        if (!Fits(text, lo, box, wrap, metrics))
        {
            return;
        }
        for (var i = 0; i < 12 && hi - lo > 0.25f; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(text, mid, box, wrap, metrics))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        Fits(text, lo, box, wrap, metrics);
    }

    private bool Fits(string text, float size, Vector2 box, bool wrap, IFontMetrics metrics)
    {
        Lay(text, size, wrap ? box.X : float.PositiveInfinity, metrics);
        FontSize = size;
        const float slack = 0.01f;
        return Height <= box.Y * (1f + slack) + slack && Width <= box.X * (1f + slack) + slack;
    }

    private void Lay(string text, float size, float maxWidth, IFontMetrics metrics)
    {
        Lines.Clear();
        Width = 0f;
        var lineStart = 0;
        var i = 0;
        var n = text.Length;
        while (i <= n)
        {
            if (i == n || text[i] == '\n')
            {
                WrapParagraph(text, lineStart, i, size, maxWidth, metrics);
                lineStart = i + 1;
            }
            i++;
        }
        Height = Lines.Count * metrics.LineHeight * size;
    }

    private void WrapParagraph(string text, int start, int end, float size, float maxWidth, IFontMetrics metrics)
    {
        var lineStart = start;
        var lineWidth = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        var i = start;
        while (i < end)
        {
            var c = text[i];
            var w = metrics.Advance(c) * size;
            if (c == ' ')
            {
                lastBreak = i;
                widthAtBreak = lineWidth;
            }
            if (lineWidth + w > maxWidth && c != ' ' && i > lineStart)
            {
                if (lastBreak >= lineStart)
                {
                    AddLine(text, lineStart, lastBreak, widthAtBreak);
                    i = lastBreak + 1;
                    while (i < end && text[i] == ' ')
                    {
                        i++;
                    }
                }
                else
                {
                    // a word wider than the box breaks where it must
                    AddLine(text, lineStart, i, lineWidth);
                }
                lineStart = i;
                lineWidth = 0f;
                lastBreak = -1;
                continue;
            }
            lineWidth += w;
            i++;
        }
        AddLine(text, lineStart, end, lineWidth, metrics, size);
    }

    private void AddLine(string text, int start, int end, float width, IFontMetrics? metrics = null, float size = 0f)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
            if (metrics is not null)
            {
                width -= metrics.Advance(' ') * size;
            }
        }
        if (end > start && text[end - 1] == '\r')
        {
            end--;
        }
        Lines.Add(new TextLine(start, end - start, width));
        Width = MathF.Max(Width, width);
    }
}
