namespace Tugtown.Engine;

/// <summary>One laid-out line: a span of the text and its width at the chosen size.</summary>
/// <param name="Start">Index of the first character.</param>
/// <param name="Length">Number of characters (trailing spaces and the line break excluded).</param>
/// <param name="Width">Width in the units of the box.</param>
public readonly record struct TextLine(int Start, int Length, float Width);
