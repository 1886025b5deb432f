namespace Tugtown.Tests.Engine.Window;

/// <summary>
/// The cases that open the window inside the test process itself. The window library keeps one window and its
/// graphics state per process, so these cases run one at a time and alone (after the cases that run in parallel);
/// across processes they take the display as every window does (<see cref="DisplayLock"/>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowInThisProcess
{
    public const string Name = "the window in this process";
}
