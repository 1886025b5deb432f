/*
 * Pins down when routines resume, in what order, and how they end. A test starts iterator methods
 * on a component, advances the world by hand through Frames, and compares what the iterators
 * recorded. The bodies are local functions that write to captured lists and flags, so the
 * assertions see exactly how far each one got. StartRoutine itself runs a body up to its first
 * yield, which the expected counts rely on.
 */
using System.Collections;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Core;

public class RoutineTests
{
    private readonly ManualClock _clock = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case begins its own
    /// world and the frame count starts again.
    /// </summary>
    public RoutineTests() => World.Begin(_clock);

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_null_waits_one_frame()
    {
        var host = Host.Make();
        var steps = new List<int>();
        host.StartRoutine(Body());
        // Frame 0 is recorded before a frame has run, which shows that StartRoutine ran the body
        // up to its first yield.
        Assert.Equal([0], steps);
        Frames.Step();
        Assert.Equal([0, 1], steps);
        Frames.Step();
        Assert.Equal([0, 1, 2], steps);

        IEnumerator Body()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void Timed_waits_resume_on_the_first_frame_at_or_past_their_time()
    {
        var host = Host.Make();
        float? resumedAt = null;
        host.StartRoutine(Body());
        // Four frames of 0.1 s reach 0.4 s, short of the 0.45 s wait; the fifth reaches 0.5 s, and
        // that frame's time is what the body records.
        Frames.Run(4, 0.1);
        Assert.Null(resumedAt);
        Frames.Step(0.1);
        Assert.Equal(0.5f, resumedAt!.Value, 3);

        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.45f);
            resumedAt = Time.Now;
        }
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_waits_but_not_real_time_waits()
    {
        var host = Host.Make();
        var game = false;
        var real = false;
        host.StartRoutine(Game());
        host.StartRoutine(Real());
        Time.TimeScale = 0f;
        // 120 frames of 1/60 s make two real seconds, enough for the one-second real-time wait,
        // while scaled time stands still.
        Frames.Run(120, 1.0 / 60);
        Assert.True(real);
        Assert.False(game);
        Time.TimeScale = 1f;
        // One frame more than the 60 that make a second, so a rounding error in the summed steps
        // cannot leave the wait just short.
        Frames.Run(61, 1.0 / 60);
        Assert.True(game);

        IEnumerator Game()
        {
            yield return new WaitForSeconds(1f);
            game = true;
        }

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            real = true;
        }
    }

    [Fact]
    public void End_of_frame_waits_run_after_late_update_and_conditions_after_update()
    {
        var journal = new List<string>();
        // The journal is set before the component is added, so even its first lifecycle lines go
        // to the shared list; the frame below gets them over with before the list is cleared.
        var p = new GameObject("x").AddComponent(new Probe { Journal = journal });
        Frames.Step();
        journal.Clear();
        var flag = false;
        p.StartRoutine(Eof());
        p.StartRoutine(Until());
        // Raised only after both routines have started, so Until really has to wait; its lambda
        // reads the captured variable and sees the change in the next frame.
        flag = true;
        Frames.Step();
        Assert.Equal(["p.Update", "until", "p.LateUpdate", "eof"], journal);

        IEnumerator Eof()
        {
            yield return WaitForEndOfFrame.Instance;
            journal.Add("eof");
        }

        IEnumerator Until()
        {
            yield return new WaitUntil(() => flag);
            journal.Add("until");
        }
    }

    [Fact]
    public void A_routine_waiting_for_another_resumes_when_that_one_ends_and_nested_enumerators_run_inline()
    {
        var host = Host.Make();
        var order = new List<string>();
        host.StartRoutine(Outer());
        Frames.Run(10, 0.1);
        Assert.Equal(["outer", "inner start", "inner end", "after inner", "nested", "after nested"], order);

        IEnumerator Inner()
        {
            order.Add("inner start");
            yield return new WaitForSeconds(0.3f);
            order.Add("inner end");
        }

        IEnumerator Nested()
        {
            yield return null;
            order.Add("nested");
        }

        IEnumerator Outer()
        {
            order.Add("outer");
            // Yielding the handle waits for a routine that was started separately, while yielding
            // Nested() below hands over a bare enumerator that runs as part of this routine.
            yield return host.StartRoutine(Inner());
            order.Add("after inner");
            yield return Nested();
            order.Add("after nested");
        }
    }

    [Fact]
    public void Routines_stop_by_handle_all_at_once_and_with_their_object()
    {
        var host = Host.Make();
        var a = 0;
        var b = 0;
        var r = host.StartRoutine(Loop(() => a++));
        host.StartRoutine(Loop(() => b++));
        Frames.Step();
        host.StopRoutine(r);
        Assert.True(r.IsDone);
        Frames.Step();
        // The start call ticks once and the first frame once more, so a stops at 2; b also gets
        // the second frame and reaches 3.
        Assert.Equal(2, a);
        Assert.Equal(3, b);
        host.StopAllRoutines();
        Frames.Step();
        Assert.Equal(3, b);

        var other = Host.Make("other");
        var c = 0;
        other.StartRoutine(Loop(() => c++));
        EngineObject.DestroyImmediate(other.GameObject);
        Frames.Run(3);
        Assert.Equal(1, c);
        // The count covers the whole world, so it also proves that the routines stopped earlier on
        // host are no longer held.
        Assert.Equal(0, World.Current.RoutineCount);

        static IEnumerator Loop(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        var log = Log.StartCapture();
        var host = Host.Make();
        var r = host.StartRoutine(Boom());
        Frames.Step();
        Log.StopCapture();
        Assert.True(r.IsDone);
        Assert.Single(log, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));

        static IEnumerator Boom()
        {
            // The yield moves the throw out of StartRoutine and into the next frame, where it must
            // end up in the log and not escape from Frames.Step.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
