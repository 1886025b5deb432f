namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>A table of cases run under Wine: skipped, with the reason, where wine64 is missing.</summary>
public sealed class WineTheoryAttribute : TheoryAttribute
{
    public WineTheoryAttribute() => Skip = Wine.Missing;
}
