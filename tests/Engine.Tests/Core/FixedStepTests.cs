/*
 * Checks how frame time is cut into fixed steps of 0.02 s, how the rest is carried over, and how
 * game time adds up. A second class checks that a fixed-step system which throws on every call
 * does not stop the frame. Frames supplies the frame times, so each case can work out its expected
 * counts.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Core;

public class FixedStepTests
{
    public FixedStepTests() => World.Begin();

    private sealed class StepCounter : Component
    {
        public int Steps;
        public List<float> Deltas = new();

        protected override void FixedUpdate()
        {
            Steps++;
            // Inside a fixed step DeltaTime reads the step length and not the frame's, which the
            // first case checks.
            Deltas.Add(Time.DeltaTime);
        }
    }

    [Fact]
    public void A_frame_of_five_hundredths_runs_two_fixed_steps_and_carries_one_hundredth()
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        // Gets the first frame over with; any step it runs is dropped from the count by the reset
        // that follows.
        Frames.Step(0.001);
        c.Steps = 0;
        var carryBefore = World.Current.FixedStepCarry;
        // 0.05 s holds two steps of 0.02 s and leaves 0.01 s, which is added to the carry.
        Frames.Step(0.05);
        Assert.Equal(2, c.Steps);
        Assert.Equal(carryBefore + 0.01, World.Current.FixedStepCarry, 6);
        Assert.All(c.Deltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void After_a_long_stall_the_steps_per_frame_stay_capped()
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        Frames.Step(0.001);
        c.Steps = 0;
        Frames.Step(5.0);
        // Five seconds would be 250 steps. The frame's delta is held to a third of a second, and
        // 0.333 / 0.02 leaves 16 whole steps.
        Assert.Equal(16, c.Steps);
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        c.Steps = 0;
        Frames.Step(0.02);
        // The rest of the stall is dropped and not caught up, so a normal frame runs its own step
        // and at most one more from the carry.
        Assert.InRange(c.Steps, 1, 2);
    }

    [Fact]
    public void Game_time_is_the_sum_of_scaled_deltas()
    {
        // 600 frames make 10 s, so a default frame is a sixtieth of a second. At half scale, 60 of
        // them add 0.5 s.
        Frames.Run(600);
        Assert.Equal(10.0, Time.NowDouble, 6);
        Assert.Equal(600, Time.FrameCount);
        Time.TimeScale = 0.5f;
        Frames.Run(60);
        Assert.Equal(10.5, Time.NowDouble, 6);
    }
}

public class FailingSystemTests
{
    public FailingSystemTests() => World.Begin();

    private sealed class Broken : IFixedStepSystem
    {
        public int Order => 0;

        public int Calls;

        /// <summary>
        /// Counts before it throws, so Calls shows how often the world tried.
        /// </summary>
        public void FixedStep(float dt)
        {
            Calls++;
            throw new ArithmeticException("not a number");
        }
    }

    [Fact]
    public void A_fixed_step_system_that_throws_keeps_the_frame_going_and_is_logged_without_flooding()
    {
        var broken = World.Current.Systems.Add(new Broken());
        var updates = 0;
        var probe = new GameObject("p").AddComponent(new Probe { OnUpdate = _ => updates++ });
        var log = Log.StartCapture();
        Frames.Run(120, 0.02);
        Log.StopCapture();
        // 120 frames of 0.02 s give about one step each; 100 leaves room for rounding and the
        // first frame.
        Assert.True(broken.Calls >= 100, $"a component that throws is still called every step ({broken.Calls} calls)");
        Assert.True(updates >= 119, "Update goes on every frame");
        // Over a hundred failures must leave a single error in the log.
        Assert.Single(log, e => e.Level == LogLevel.Error);
    }
}
