namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>How a run under Wine ended: its exit code (null when it was stopped at its time limit) and output.</summary>
internal sealed record WineRun(int? Exit, string Out, string Err, string[] Args)
{
    /// <summary>The exit code and the last lines, for a failing assertion's message.</summary>
    public override string ToString()
    {
        var tail = (Err + Out).Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(12);
        return $"tugtown.exe {string.Join(' ', Args)}: {(Exit is { } code ? "exit " + code : "did not finish in time")}\n{string.Join('\n', tail)}";
    }
}
