namespace Tugtown.Engine;

/// <summary>Widths of a font's glyphs, per unit of font size.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after the character, per unit of font size.</summary>
    float Advance(char c);

    /// <summary>Distance between baselines, per unit of font size.</summary>
    float LineHeight { get; }
}
