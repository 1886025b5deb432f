namespace Tugtown.Tests.EndToEnd.Window;

/// <summary>
/// The cases that time real clicks against the window's real frames: beside the other cases' game processes the
/// window's frames slow to a crawl and a click can come before its screen is there, so these run alone, after
/// the cases that run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneOnTheMachine
{
    public const string Name = "alone on the machine";
}
