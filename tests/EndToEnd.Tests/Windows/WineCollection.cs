namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>
/// The cases that run under Wine, in the test process's one Wine prefix, in two strands beside each other (and
/// beside every other case): the console's cases here, the window's in <see cref="WineWindowCollection"/>. The
/// prefix is removed when the test process ends.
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
