namespace Tugtown.Tests.Engine.Platform;

/// <summary>How the tests run a program: what it wrote comes in whole, and a program it leaves behind does not hold the test.</summary>
public class ChildProcessTests
{
    [Fact]
    public void A_program_that_leaves_another_holding_its_output_open_still_ends_with_what_it_wrote()
    {
        // the shell goes; the sleep it started keeps the output pipes open long after
        using var child = ChildProcess.Start(ChildProcess.Prepare(["sh", "-c", "echo first; sleep 600 & echo $!; echo said >&2"]));
        var ended = new Thread(() => child.TryWaitForExit(TimeSpan.FromMinutes(1), outputAfterExit: TimeSpan.FromSeconds(1)));
        ended.Start();
        Assert.True(ended.Join(TimeSpan.FromMinutes(2)), $"the wait for the program's output did not end: {child.Describe()}");
        var lines = child.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        try
        {
            Assert.Equal(0, child.Process.ExitCode);
            Assert.Equal("first", lines[0]);
            Assert.Equal("said\n", child.Err);
        }
        finally
        {
            // the sleep the shell left behind
            if (lines.Length > 1 && int.TryParse(lines[1], out var sleeper))
            {
                try
                {
                    using var left = System.Diagnostics.Process.GetProcessById(sleeper);
                    left.Kill();
                }
                catch (ArgumentException)
                {
                    // gone already
                }
            }
        }
    }
}
