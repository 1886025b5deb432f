/*
 * Pins down the hub that runs work for other components: repeated per-frame actions, registered
 * under integer keys, and one-off delayed actions, with or without an owner. World.Begin in the
 * constructor gives a test a world with no hub and keys that start at zero, and the log capture
 * records what the hub reports. The tests register actions that write to local lists or flags,
 * advance frames by a known amount and compare the record. Much of it concerns edges: work added
 * or removed during a pass, actions that throw, owners that are switched off or destroyed, and
 * scene loads.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Framework;

/// <summary>A component that only owns work registered with the hub.</summary>
internal sealed class Owner : Component
{
    /// <summary>
    /// The component needs a game object to live on, so each call makes a new one.
    /// </summary>
    public static Owner Make(string name = "owner") => new GameObject(name).AddComponent<Owner>();
}

public class CentralizerTests
{
    private const string HubName = "Centralization Manager";
    private readonly List<LogEntry> _log;

    public CentralizerTests()
    {
        World.Begin();
        _log = Log.StartCapture();
    }

    [Fact]
    public void Keys_count_up_from_zero_and_are_never_reused()
    {
        var owner = Owner.Make();
        // Removing before anything was registered returns false and must not bring the hub into
        // being, which the next check confirms.
        Assert.False(Centralizer.Remove_Update(0));
        Assert.Null(GameObject.Find(HubName));

        Assert.Equal(0, Centralizer.Add_Update(owner, () => { }, 1f, 1f));
        Assert.Equal(1, Centralizer.Add_Update(owner, () => { }, 1f, 1f));
        Assert.True(Centralizer.Remove_Update(0));
        // Key 0 is free again by now, yet the next registration gets 2, so an old key can never
        // remove somebody else's action.
        Assert.Equal(2, Centralizer.Add_Update(owner, () => { }, 1f, 1f));
        Assert.False(Centralizer.Remove_Update(0));
        Assert.True(Centralizer.Remove_Update(1));
    }

    [Fact]
    public void An_initial_gap_of_zero_runs_the_action_inside_the_registering_call()
    {
        var owner = Owner.Make();
        // The action records the variable while Add_Update is still running, before its result is
        // assigned. It therefore sees -99, and code run this way cannot rely on its own key.
        var key = -99;
        var seenDuringRun = new List<int>();
        key = Centralizer.Add_Update(owner, () => seenDuringRun.Add(key), 5f, 0f);
        Assert.Equal([-99], seenDuringRun);
        Assert.Equal(0, key);
    }

    [Fact]
    public void An_action_that_throws_at_registration_reaches_the_caller_and_is_not_registered()
    {
        var owner = Owner.Make();
        var ex = Assert.Throws<InvalidOperationException>(() => Centralizer.Add_Update(owner, () => throw new InvalidOperationException("boom"), 0f, 0f));
        Assert.Equal("boom", ex.Message);
        // The failed registration used up no key, so the next one still gets 0.
        Assert.Equal(0, Centralizer.Add_Update(owner, () => { }, 0f, 1f));
    }

    /// <summary>
    /// Each row holds the gap between runs, the gap before the first run and the expected times. In
    /// the last row the run at 0 makes the next due at 0.6, which the frame at 0.75 serves. The one
    /// after is due at 0.75 + 0.6 = 1.35 and runs at 1.5, whereas counting from the due time would
    /// give 1.2 and a run at 1.25.
    /// </summary>
    public static TheoryData<float, float, float[]> Schedules => new()
    {
        // frames of 0.25 s; run times in game seconds
        { 1f, 2f, [2f, 3f, 4f] },
        { 1f, 0.5f, [0.5f, 1.5f, 2.5f, 3.5f] },
        { 0f, 0f, [0f, 0.25f, 0.5f, 0.75f, 1f] },
        // a late frame pushes the schedule back: the next run is a whole gap after the run, not after the due time
        { 0.6f, 0f, [0f, 0.75f, 1.5f, 2.25f, 3f] },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Per_frame_actions_run_first_after_the_initial_gap_then_a_gap_after_each_run(float timeGap, float initialGap, float[] expected)
    {
        var owner = Owner.Make();
        var runs = new List<float>();
        Centralizer.Add_Update(owner, () => runs.Add(Time.Now), timeGap, initialGap);
        // 18 frames of 0.25 s reach 4.5 s, past the last expected time of every row.
        Frames.Run(18, 0.25);
        Assert.Equal(expected, runs.Take(expected.Length));
        var last = expected[^1];
        // NaN stands for no further run. Where there is one, it must still keep the gap, so a
        // burst after the listed times would be caught.
        var next = runs.Skip(expected.Length).FirstOrDefault(float.NaN);
        Assert.True(float.IsNaN(next) || next >= last + timeGap, $"run at {next} came less than {timeGap} s after {last}");
    }

    [Theory]
    [InlineData("component disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    public void A_switched_off_owner_keeps_its_action_which_resumes_when_it_is_back(string how)
    {
        var parent = new GameObject("parent");
        var owner = new GameObject("owner", parent.Transform).AddComponent<Owner>();
        var runs = 0;
        var key = Centralizer.Add_Update(owner, () => runs++, 0.5f, 0.5f);
        // The frames fall at 0.25, 0.5 and 0.75 s, and only the one at 0.5 is due.
        Frames.Run(3, 0.25);
        Assert.Equal(1, runs);

        SwitchOff(true);
        Frames.Run(8, 0.25);
        Assert.Equal(1, runs);

        SwitchOff(false);
        // Two seconds passed while the owner was off, enough for four runs, but only one follows
        // on the first frame back: missed runs are not made up.
        Frames.Step(0.25);
        Assert.Equal(2, runs);
        Assert.True(Centralizer.Remove_Update(key));

        void SwitchOff(bool off)
        {
            switch (how)
            {
                case "component disabled": owner.Enabled = !off; break;
                case "object inactive": owner.GameObject.SetActive(!off); break;
                // Here the owner's own switches stay on and only its parent is off, so the hub has
                // to respect the state of the whole hierarchy.
                default: parent.SetActive(!off); break;
            }
        }
    }

    [Fact]
    public void A_destroyed_owner_drops_its_action_at_the_end_of_the_next_pass()
    {
        var owner = Owner.Make();
        var runs = 0;
        var key = Centralizer.Add_Update(owner, () => runs++, 0f, 0f);
        Frames.Step();
        // One run came inside the registering call, because the initial gap is zero, and one on
        // the frame.
        Assert.Equal(2, runs);
        EngineObject.DestroyImmediate(owner.GameObject);
        // Destroying the owner does not unregister anything by itself, so the key can still be
        // removed here.
        Assert.True(Centralizer.Remove_Update(key), "still registered until the hub's next pass");
        Centralizer.Add_Update(Owner.Make(), () => { }, 0f, 1f);
        Frames.Step();
        Assert.Equal(2, runs);
        Assert.False(Centralizer.Remove_Update(key));
    }

    [Fact]
    public void A_per_frame_action_that_throws_is_logged_once_and_dropped_while_the_others_go_on()
    {
        var owner = Owner.Make();
        var order = new List<string>();
        // The small initial gap matters: with zero the action would run inside Add_Update, and its
        // exception would reach the test instead of the pass.
        Centralizer.Add_Update(owner, () => order.Add("a"), 0f, 0.01f);
        var bad = Centralizer.Add_Update(owner, () => { order.Add("bad"); throw new InvalidOperationException("it broke"); }, 0f, 0.01f);
        Centralizer.Add_Update(owner, () => order.Add("c"), 0f, 0.01f);

        Frames.Run(3);

        // The first frame runs the three in the order added, and the next two frames only a and c.
        // The throw stops neither c in the same pass nor later passes.
        Assert.Equal(["a", "bad", "c", "a", "c", "a", "c"], order);
        Assert.Equal(["it broke"], _log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.False(Centralizer.Remove_Update(bad));
    }

    [Fact]
    public void Registrations_and_removals_made_inside_the_pass_take_effect_without_disturbing_it()
    {
        var owner = Owner.Make();
        var runs = new List<string>();
        var late = -1;
        var victim = -1;
        // The gap of 0.01 also delays this action until victim has its key. Run inside the
        // registering call, it would try to remove -1.
        Centralizer.Add_Update(owner, () =>
        {
            runs.Add("first");
            // Only the first run changes the registrations, as late holds a key from then on.
            if (late < 0)
            {
                late = Centralizer.Add_Update(owner, () => runs.Add("late"), 0f, 0.01f);
                Assert.True(Centralizer.Remove_Update(victim));
                Assert.False(Centralizer.Remove_Update(victim));
            }
        }, 0f, 0.01f);
        victim = Centralizer.Add_Update(owner, () => runs.Add("victim"), 0f, 0.01f);

        Frames.Step();
        // The victim stood later in the same pass and is skipped at once, while the newcomer waits
        // for the next frame.
        Assert.Equal(["first"], runs);
        Frames.Step();
        Assert.Equal(["first", "first", "late"], runs);
        Assert.Equal(2, late);
    }

    [Theory]
    [InlineData("null owner", "Tried to add null mono behaviour on unified update manager!")]
    [InlineData("destroyed owner", "Tried to add null mono behaviour on unified update manager!")]
    [InlineData("null action", "Tried to add null action on unified update manager!")]
    public void Add_Update_refuses_a_missing_owner_or_action_with_minus_one(string what, string message)
    {
        var owner = Owner.Make();
        if (what == "destroyed owner")
        {
            // Only the component is destroyed. The C# reference is still there, but the hub treats
            // it like a null owner.
            EngineObject.DestroyImmediate(owner);
        }
        var key = what switch
        {
            "null action" => Centralizer.Add_Update(owner, null, 0f, 0f),
            "null owner" => Centralizer.Add_Update(null, () => { }, 0f, 0f),
            _ => Centralizer.Add_Update(owner, () => { }, 0f, 0f),
        };
        Assert.Equal(-1, key);
        Assert.Equal([message], _log.Select(e => e.Message));
        // A refused call returns before the hub is needed, so no hub object is made.
        Assert.Null(GameObject.Find(HubName));
    }

    [Fact]
    public void A_delayed_action_without_a_callback_is_refused()
    {
        Centralizer.Add_DelayedAct(null, 0f, false);
        Centralizer.Add_DelayedMonoAct(Owner.Make(), null, 0f, true);
        Assert.Equal(2, _log.Count(e => e.Message == "Tried to add null action on delayed act manager!"));
        Assert.Null(GameObject.Find(HubName));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Real_time_delays_run_while_game_time_is_stopped_and_game_time_delays_wait(bool useRealTime, bool runsWhileStopped)
    {
        var ran = false;
        // With a time scale of 0 the frames go on but game time stands still, so only a delay
        // measured in real time can run out.
        Time.TimeScale = 0f;
        Centralizer.Add_DelayedAct(() => ran = true, 1f, useRealTime);
        Frames.RunSeconds(0.9);
        Assert.False(ran);
        Frames.RunSeconds(1.2);
        Assert.Equal(runsWhileStopped, ran);

        Time.TimeScale = 1f;
        // The game-time delay has used up none of its second so far, so it needs the full 1.1 s
        // from here.
        Frames.RunSeconds(1.1);
        Assert.True(ran);
    }

    [Fact]
    public void Delayed_actions_run_on_the_first_frame_at_or_past_their_time_in_the_order_added()
    {
        var order = new List<(string, float)>();
        Centralizer.Add_DelayedAct(() => order.Add(("b", Time.Now)), 0.5f, false);
        Centralizer.Add_DelayedAct(() => order.Add(("a", Time.Now)), 0.25f, false);
        Centralizer.Add_DelayedAct(() => order.Add(("c", Time.Now)), 0.5f, false);
        // Steps of 0.125 s are exact in binary, so the times can be compared for equality. The
        // second frame is at 0.25 and the fourth at 0.5, where b and c are both due and run in the
        // order added.
        Frames.Run(4, 0.125);
        Assert.Equal([("a", 0.25f), ("b", 0.5f), ("c", 0.5f)], order);
    }

    [Fact]
    public void A_delayed_action_added_inside_the_pass_waits_for_the_next_frame_even_with_no_delay()
    {
        var frames = new List<int>();
        Centralizer.Add_DelayedAct(() =>
        {
            frames.Add(Time.FrameCount);
            Centralizer.Add_DelayedAct(() => frames.Add(Time.FrameCount), 0f, false);
        }, 0f, false);
        Frames.Run(3);
        // The inner action runs on frame 2, although it was due at once. Without that rule, an
        // action that keeps adding itself with no delay would never let the pass end.
        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public void A_throwing_delayed_action_logs_its_message_and_the_rest_of_the_pass_runs()
    {
        var ran = new List<string>();
        Centralizer.Add_DelayedAct(() => throw new InvalidOperationException("delayed broke"), 0f, false);
        Centralizer.Add_DelayedAct(() => ran.Add("next"), 0f, false);
        // The second frame shows that the failed action is not tried again: its message is logged
        // once.
        Frames.Run(2);
        Assert.Equal(["next"], ran);
        Assert.Equal(["delayed broke"], _log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    /// <summary>
    /// Unlike per-frame actions, which pause while their owner is off, a delayed action asks only
    /// whether the owner exists. A null owner counts as one that is gone, so its action never runs.
    /// </summary>
    [Theory]
    [InlineData("destroyed before due", false)]
    [InlineData("disabled", true)]
    [InlineData("inactive", true)]
    [InlineData("none", false)]
    public void An_owned_delayed_action_runs_only_if_its_owner_still_exists(string owner, bool runs)
    {
        var o = Owner.Make();
        var ran = false;
        Centralizer.Add_DelayedMonoAct(owner == "none" ? null : o, () => ran = true, 0.5f, false);
        Frames.Run(2);
        switch (owner)
        {
            case "destroyed before due": EngineObject.Destroy(o.GameObject); break;
            case "disabled": o.Enabled = false; break;
            case "inactive": o.GameObject.SetActive(false); break;
        }
        Frames.RunSeconds(1);
        Assert.Equal(runs, ran);
    }

    [Fact]
    public void The_first_use_makes_exactly_one_hub_object()
    {
        var owner = Owner.Make();
        Centralizer.Add_DelayedAct(() => { }, 1f, false);
        Centralizer.Add_Update(owner, () => { }, 0f, 1f);
        Centralizer.Add_DelayedMonoAct(owner, () => { }, 1f, true);
        Frames.Run(2);
        var hub = Assert.Single(World.Current.FindAll<Centralizer>());
        Assert.Equal(HubName, hub.GameObject.Name);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_hub_survives_scene_loads_only_from_its_first_frame_on(bool frameBeforeLoad, bool survives)
    {
        // Two empty scenes are enough, since only the load itself matters: it clears away what has
        // not been marked to outlive its scene.
        SceneManager.SetBuildList([new SceneEntry("A", static _ => { }), new SceneEntry("B", static _ => { })]);
        var ran = false;
        Centralizer.Add_DelayedAct(() => ran = true, 0.5f, false);
        if (frameBeforeLoad)
        {
            Frames.Step();
        }
        SceneManager.LoadScene("B");
        Frames.RunSeconds(1);

        Assert.Equal(survives, ran);
        Assert.Equal(survives, World.Current.FindAll<Centralizer>().Count == 1);

        // a hub that went with its scene is made again by the next use
        Centralizer.Add_DelayedAct(() => ran = true, 0f, false);
        Frames.Run(2);
        Assert.True(ran);
        Assert.Single(World.Current.FindAll<Centralizer>());
    }
}
