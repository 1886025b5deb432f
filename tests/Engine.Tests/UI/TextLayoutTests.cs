/*
 * Checks how text is broken into lines and how best fit picks a font size. A made-up font with one
 * fixed advance replaces real metrics, so expected breaks can be counted by hand. Compute fills a
 * TextLayout with lines, size, width and height, and the tests read these back.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.UI;

public class TextLayoutTests
{
    // every character is half as wide as the font is tall; lines are 1.2 sizes apart
    private sealed class Mono : IFontMetrics
    {
        public float Advance(char c) => 0.5f;

        public float LineHeight => 1.2f;
    }

    private static readonly Mono _mono = new();

    /// <summary>
    /// Lines hold only a start and a length into the source text, so this must be given the same
    /// string that was passed to Compute.
    /// </summary>
    private static string[] Lines(TextLayout layout, string text) =>
        layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();

    /// <summary>
    /// A break at a space drops the whole run of spaces there, and trailing spaces go too, but
    /// leading ones stay. A word longer than the box is cut at the tenth character, and empty text
    /// still gives one line.
    /// </summary>
    [Theory]
    // box width 100 at size 20 fits 10 characters a line
    [InlineData("hello world again", true, new[] { "hello", "world", "again" })]
    [InlineData("one two three", true, new[] { "one two", "three" })]
    [InlineData("abcdefghijklmno", true, new[] { "abcdefghij", "klmno" })]
    [InlineData("a\nb c", true, new[] { "a", "b c" })]
    [InlineData("  spaced   out  ", true, new[] { "  spaced", "out" })]
    [InlineData("one two three", false, new[] { "one two three" })]
    [InlineData("", true, new[] { "" })]
    public void Lines_break_at_newlines_and_wrap_at_spaces_or_inside_long_words(string text, bool wrap, string[] expected)
    {
        var layout = new TextLayout();
        layout.Compute(text, 20f, new Vector2(100f, 1000f), wrap, bestFit: false, _mono);
        Assert.Equal(expected, Lines(layout, text));
        Assert.Equal(20f, layout.FontSize);
        // Without wrap the filter leaves nothing to check, as a line may then run past the box:
        // "one two three" is 130 wide.
        Assert.All(layout.Lines.Where(_ => wrap), l => Assert.True(l.Width <= 100.01f, $"line width {l.Width}"));
    }

    /// <summary>
    /// The first row already fits, at 13 × 30 = 390 wide and 72 high, so its size may stay at 60.
    /// The last has five forced lines, so height limits it to about 100 / 6 = 16.7.
    /// </summary>
    [Theory]
    [InlineData("A short label", 60f, 400f, 80f)]
    [InlineData("A much longer label that cannot possibly fit on one line of this box", 60f, 400f, 80f)]
    [InlineData("Supercalifragilistic", 80f, 200f, 300f)]
    [InlineData("line\nline\nline\nline\nline", 50f, 1000f, 100f)]
    public void Best_fit_shrinks_the_font_until_the_text_fits_its_box(string text, float size, float w, float h)
    {
        var layout = new TextLayout();
        layout.Compute(text, size, new Vector2(w, h), wrap: true, bestFit: true, _mono);
        Assert.True(layout.FontSize <= size, $"a fitted text is never set larger than asked ({layout.FontSize} > {size})");
        Assert.True(layout.Height <= h * 1.011f, $"height {layout.Height} in {h} at size {layout.FontSize}");
        Assert.True(layout.Width <= w * 1.011f, $"width {layout.Width} in {w} at size {layout.FontSize}");

        var bigger = new TextLayout();
        bigger.Compute(text, layout.FontSize + 1f, new Vector2(w, h), wrap: true, bestFit: false, _mono);
        // Only a shrunken text is tested for being too small. One that kept the asked size is at
        // its ceiling, and a larger size might fit as well.
        if (layout.FontSize < size)
        {
            Assert.True(bigger.Height > h * 1.01f || bigger.Width > w * 1.01f, "one size larger would not fit: the fit is not needlessly small");
        }
    }

    /// <summary>
    /// One line alone is 60 high in a box of 20, yet the size is left as it was.
    /// </summary>
    [Fact]
    public void Without_best_fit_the_asked_size_stays()
    {
        var layout = new TextLayout();
        layout.Compute("far too long for this", 50f, new Vector2(50f, 20f), wrap: true, bestFit: false, _mono);
        Assert.Equal(50f, layout.FontSize);
    }
}
