namespace Tugtown.Tests.Engine.Window;

/// <summary>
/// The cases that open the window inside the test process itself. The window library keeps its state in the
/// process and is not safe beside other work on other threads while it sets up its graphics (a window opened
/// while other cases ran beside it once called a graphics function that was never loaded), so these cases run
/// alone, after the cases that run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowInThisProcess
{
    public const string Name = "the window in this process";
}
