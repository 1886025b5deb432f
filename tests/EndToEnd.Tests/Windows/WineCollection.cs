namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>
/// The cases that run under Wine, in two strands beside each other (and beside every other case), each in a Wine
/// prefix of its own (<see cref="Wine.InWindowPrefix"/>): the console's cases here, the window's in
/// <see cref="WineWindowCollection"/>. The prefixes are removed when the test process ends.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WineCollection
{
    public const string Name = "Wine";
}

/// <summary>The cases that run the Windows game's window under Wine (see <see cref="WineCollection"/>).</summary>
[CollectionDefinition(Name)]
public sealed class WineWindowCollection
{
    public const string Name = "Wine window";
}
