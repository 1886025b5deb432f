namespace Tugtown.Tests;

/// <summary>A program's run that has ended: its exit code and everything it wrote.</summary>
internal sealed record ChildRun(string Command, int Exit, string Out, string Err)
{
    /// <summary>The lines of output that a failure's message shows, from the end.</summary>
    public const int TailLines = 20;

    public void Deconstruct(out int exit, out string stdout, out string stderr)
    {
        exit = Exit;
        stdout = Out;
        stderr = Err;
    }

    /// <summary>Fails the test unless the run ended with <paramref name="exit"/>; the message shows the run.</summary>
    public ChildRun Expect(int exit, string? what = null)
    {
        Assert.True(Exit == exit, $"{(what is null ? "" : what + ": ")}expected exit {exit}, got {Describe()}");
        return this;
    }

    /// <summary>The command, its exit code and the last lines of its output.</summary>
    public string Describe() => $"{Command}: exit {Exit}{Tail("stderr", Err)}{Tail("stdout", Out)}";

    public override string ToString() => Describe();

    /// <summary>The last <see cref="TailLines"/> lines of one output, headed by its name; nothing when it is empty.</summary>
    public static string Tail(string name, string text)
    {
        var lines = text.TrimEnd('\n', '\r').Split('\n');
        if (lines is [""])
        {
            return $"; {name} empty";
        }
        var shown = lines.Length > TailLines ? lines[^TailLines..] : lines;
        var cut = lines.Length > TailLines ? $" (last {TailLines} of {lines.Length} lines)" : "";
        return $"\n--- {name}{cut}:\n{string.Join('\n', shown)}";
    }
}
