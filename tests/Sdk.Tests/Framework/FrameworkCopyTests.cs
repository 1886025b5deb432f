/*
 * Exercises the SDK's Centralizer and HardData, and sets them beside the classes of the same names
 * in VARN. The plain names here mean the SDK's classes, while the game's are written with VARN in
 * front. Both copies live in one world and use one preference store, so the tests look at what is
 * shared, hub names and stored entries, and at what stays apart, queued actions and the keys each
 * cleaner removes. The constructor starts a world and captures the log before each case.
 */
using Tugtown.Engine;
using VeltoSDK;

namespace Tugtown.Tests.Sdk.Framework;

/// <summary>Where the SDK's copy of the persistent values and the hub differs from the game's, and that the two never meet.</summary>
public class FrameworkCopyTests
{
    private const string HubName = "Centralization Manager";
    private readonly List<LogEntry> _log;

    public FrameworkCopyTests()
    {
        World.Begin();
        _log = Log.StartCapture();
    }

    /// <summary>
    /// An empty component, there only to be the owner that a per-frame action is registered with.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    [Fact]
    public void Instance_makes_the_hub_on_first_use_and_a_set_replaces_it()
    {
        Assert.Null(GameObject.Find(HubName));
        var hub = Centralizer.Instance;
        Assert.Same(hub, Centralizer.Instance);
        Assert.Equal(HubName, hub.GameObject.Name);

        var other = new GameObject("host").AddComponent<Centralizer>();
        Centralizer.Instance = other;
        Assert.Same(other, Centralizer.Instance);

        EngineObject.DestroyImmediate(other.GameObject);
        // The replacement was destroyed, so the next read has to make a new hub instead of handing
        // back the dead one.
        var fresh = Centralizer.Instance;
        Assert.NotSame(other, fresh);
        Assert.True(fresh.IsAlive);
    }

    [Fact]
    public void The_hub_is_kept_across_a_scene_load_that_comes_before_its_first_frame()
    {
        SceneManager.SetBuildList([new SceneEntry("A", static _ => { }), new SceneEntry("B", static _ => { })]);
        var ran = false;
        // Queued before any frame has run, so the hub must already survive the load that follows
        // or the action would be lost with it.
        Centralizer.Add_DelayedAct(() => ran = true, 0.5f, false);
        SceneManager.LoadScene("B");
        Frames.RunSeconds(1);
        Assert.True(ran);
        Assert.True(Centralizer.Instance.GameObject.IsKeptAlive);
    }

    [Fact]
    public void A_throwing_delayed_action_logs_its_stack_trace_and_a_per_frame_action_its_message()
    {
        var owner = new GameObject("owner").AddComponent<Owner>();
        Centralizer.Add_DelayedAct(ThrowFromHere, 0f, false);
        Centralizer.Add_Update(owner, () => throw new InvalidOperationException("per-frame broke"), 0f, 0.01f);
        Frames.Run(2);

        var errors = _log.Where(e => e.Level == Tugtown.Engine.LogLevel.Error).Select(e => e.Message).ToList();
        // The per-frame action comes first although it was added second. The two are told apart by
        // content: one entry is the bare message, the other names the throwing method and leaves
        // the message out.
        Assert.Equal(2, errors.Count);
        Assert.Equal("per-frame broke", errors[0]);
        Assert.Contains(nameof(ThrowFromHere), errors[1]);
        Assert.DoesNotContain("delayed broke", errors[1]);
    }

    /// <summary>
    /// A named method and not a lambda, so that its name can be looked for in the logged stack
    /// trace.
    /// </summary>
    private static void ThrowFromHere() => throw new InvalidOperationException("delayed broke");

    [Fact]
    public void Each_copy_makes_its_own_hub_object_and_keeps_its_own_actions()
    {
        var ran = new List<string>();
        Centralizer.Add_DelayedAct(() => ran.Add("sdk"), 0f, false);
        VARN.Centralizer.Add_DelayedAct(() => ran.Add("game"), 0f, false);
        Frames.Run(2);

        // Both hubs carry the same object name, so counting by name finds two, while counting by
        // type finds one of each.
        Assert.Equal(2, World.Current.RootObjects().Count(o => o.Name == HubName));
        Assert.Single(World.Current.FindAll<Centralizer>());
        Assert.Single(World.Current.FindAll<VARN.Centralizer>());
        Assert.Equal(["sdk", "game"], ran);
    }

    [Fact]
    public void The_copies_share_store_entries_but_never_see_each_others_keys()
    {
        var sdk = new HardData<int>("shared", 1);
        var game = new VARN.HardData<int>("shared", 2);
        Assert.Empty(_log);
        // The SDK's value was created first and stored 1, so the game's reads that entry and its
        // own default of 2 is not used.
        Assert.Equal(1, game.value);

        game.value = 7;
        // The SDK's cleaner removes the stored entry although the game wrote it last, because the
        // SDK registered that key too; the game's object goes on reading 7.
        HardDataCleaner.Clean();
        Assert.False(PlayerPrefs.HasKey("shared"));
        Assert.Equal(7, game.value);

        _ = new HardData<bool>("flag", true);
        // The flag was registered only with the SDK's copy, so the game's cleaner leaves it. The
        // SDK's own number still reads 1, untouched by the 7 written through the game's object.
        VARN.HardDataCleaner.Clean();
        Assert.True(PlayerPrefs.HasKey("flag"));
        Assert.Equal(1, sdk.value);
    }
}
