using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Core;

/// <summary>
/// Which world a thread sees: none until it enters one (asking then is an error that says how to enter one, not
/// an empty world made on the spot), and the handing world's on the threads that work is handed to.
/// </summary>
public class WorldThreadTests
{
    private static readonly TimeSpan Guard = TimeSpan.FromMinutes(1);

    public WorldThreadTests() => World.Begin();

    [Fact]
    public void A_thread_that_never_entered_a_world_has_none_and_is_told_how_to_enter_one()
    {
        using var world = new World();
        Exception? before = null;
        Exception? viaLog = null;
        Exception? after = null;
        World? inside = null;
        var thread = new Thread(() =>
        {
            before = Record.Exception(() => World.Current);
            // the static views ask the same question: a line logged here is not written into a world made for it
            viaLog = Record.Exception(() => Log.Info("from a thread without a world"));
            using (world.Enter())
            {
                inside = World.Current;
            }
            after = Record.Exception(() => World.Current);
        });
        thread.Start();
        Assert.True(thread.Join(Guard), "the thread did not end");

        var e = Assert.IsType<InvalidOperationException>(before);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Contains("World.Begin()", e.Message, StringComparison.Ordinal);
        Assert.Contains("world.Enter()", e.Message, StringComparison.Ordinal);
        Assert.Contains("world.Run(...)", e.Message, StringComparison.Ordinal);
        Assert.Equal(e.Message, Assert.IsType<InvalidOperationException>(viaLog).Message);
        Assert.Same(world, inside);
        // leaving the world leaves the thread as it was: with none
        Assert.IsType<InvalidOperationException>(after);
    }

    [Fact]
    public void Run_does_the_work_inside_its_world_and_leaves_the_callers_as_it_was()
    {
        var caller = World.Current;
        var callerLog = Log.StartCapture();
        using var other = new World();
        List<LogEntry> otherLog;
        using (other.Enter())
        {
            otherLog = Log.StartCapture();
        }

        var seen = other.Run(() => World.Current);
        var logged = other.Run(() => Log.Info("from the worker"));
        var own = caller.Run(() => World.Current);

        Assert.Same(other, Wait(seen));
        Wait(logged);
        Assert.Contains(otherLog, l => l.Message == "from the worker");
        Assert.DoesNotContain(callerLog, l => l.Message == "from the worker");
        Assert.Same(caller, Wait(own));
        Assert.Same(caller, World.Current);
    }

    [Fact]
    public void A_fault_in_the_work_ends_its_task_with_that_fault_for_the_caller()
    {
        var world = World.Current;

        var plain = world.Run(static () => throw new InvalidOperationException("broken on the worker"));
        var withResult = world.Run<int>(static () => throw new FormatException("no number on the worker"));

        Assert.Equal("broken on the worker", Assert.IsType<InvalidOperationException>(Fault(plain)).Message);
        Assert.Equal("no number on the worker", Assert.IsType<FormatException>(Fault(withResult)).Message);
    }

    [Fact]
    public void A_thread_of_its_own_runs_in_the_world_that_started_it_in_the_background_under_its_name()
    {
        var world = World.Current;
        World? seen = null;
        string? name = null;
        var background = false;

        var thread = world.RunOnOwnThread("a probe", () =>
        {
            seen = World.Current;
            name = Thread.CurrentThread.Name;
            background = Thread.CurrentThread.IsBackground;
        });

        Assert.True(thread.Join(Guard), "the thread did not end");
        Assert.True(background);
        Assert.Equal("a probe", name);
        Assert.Same(world, seen);
    }

    // the task's end, waited for here: the test's own thread must stay the one whose world it checks
    private static T Wait<T>(Task<T> task)
    {
        Wait((Task)task);
        return task.Result;
    }

    private static void Wait(Task task)
    {
        Assert.True(((IAsyncResult)task).AsyncWaitHandle.WaitOne(Guard), "the work did not end");
        Assert.Null(task.Exception);
    }

    private static Exception Fault(Task task)
    {
        Assert.True(((IAsyncResult)task).AsyncWaitHandle.WaitOne(Guard), "the work did not end");
        return Assert.Single(Assert.IsType<AggregateException>(task.Exception).InnerExceptions);
    }
}
