namespace Tugtown.Tests.Engine.Physics;

/// <summary>
/// The same scene stepped in two processes comes to the same poses, velocities and contact notices, to the bit. The
/// physics library keeps its pairs in a table hashed with a seed drawn anew in every process; a step that solved the
/// pairs in that table's order, or sent its notices in it, would part the two runs within a few hundred steps.
/// </summary>
public class RepeatableStepTests
{
    [Fact]
    public void A_crowded_scene_stepped_in_two_processes_comes_to_the_same_poses_and_notices()
    {
        var child = typeof(Tugtown.TestChild.Program).Assembly.Location;
        using var first = ChildProcess.Start(ChildProcess.Prepare(["dotnet", child, "physics-poses", "2000"]));
        using var second = ChildProcess.Start(ChildProcess.Prepare(["dotnet", child, "physics-poses", "2000"]));
        var a = first.WaitForExit(TimeSpan.FromMinutes(3)).Expect(0);
        var b = second.WaitForExit(TimeSpan.FromMinutes(3)).Expect(0);

        var linesA = a.Out.Trim().Split('\n');
        var linesB = b.Out.Trim().Split('\n');
        Assert.Equal(8, linesA.Length);
        for (var i = 0; i < linesA.Length; i++)
        {
            Assert.True(linesA[i] == linesB[i], $"the runs part by {linesA[i].Split(' ')[1]} steps:\n{a.Out}\n{b.Out}");
        }
        // the heap is a crowd: hundreds of thousands of notices, not a scene where nothing touches
        var notices = long.Parse(linesA[^1][(linesA[^1].LastIndexOf('(') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(notices > 100_000, a.Out);
    }
}
